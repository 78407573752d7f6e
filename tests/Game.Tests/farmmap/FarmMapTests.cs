/*
 * Plays the farm map scene through the FarmMap helper, which starts the real scene with chosen
 * preferences and turns world points into finger positions. Stored stage and unlock values go in
 * before the scene starts, since the map reads them during set-up; the tests then drag icons, tap
 * fields and buttons, and read the results from preferences, object state, the log and the scene
 * index. One group covers set-up, one planting by drag, and one choosing a field and leaving the
 * map. The chosen field is static, so it outlives a scene load, and the barn test depends on that.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;

namespace SixFields.Game.Tests.Farmmap;

public class FarmMapSetUpTests
{
    /// <summary>Slots 2 … 6: the unlock key, the crop lock and the field lock the map shows for it.</summary>
    public static readonly TheoryData<int, string, string, string> Lockable = new()
    {
        { 2, "cornUnlocked", "cornLock", "cornFieldLock" },
        { 3, "riceUnlocked", "riceLock", "riceFieldLock" },
        { 4, "pumpkinUnlocked", "pumpkinLock", "pumpkinFieldLock" },
        { 5, "sunflowerUnlocked", "sunflowerLock", "sunflowerFieldLock" },
        { 6, "cabbageUnlocked", "cabbageLock", "cabbageFieldLock" },
    };

    [Fact]
    public void A_fresh_install_shows_every_lock_and_the_first_hint_with_only_the_wheat_draggable()
    {
        using var map = new FarmMap();
        // A row enumerates as an object array in the order of the type arguments: 0 the slot, 1
        // the unlock key, 2 the crop lock, 3 the field lock. Reordering the columns would break
        // these casts at run time, not at compile time.
        foreach (var row in Lockable)
        {
            Assert.True(map.Any((string)row[2]).ActiveInTree);
            Assert.True(map.Any((string)row[3]).ActiveInTree);
        }
        for (int slot = 1; slot <= 6; slot++)
        {
            Assert.False(FarmMap.Touchable(map.Button(slot)));
            Assert.Equal(Art.FarmMapArt.BareLook, FarmMap.Look(map.Button(slot)));
            Assert.Equal($"field{slot}", map.Button(slot).Tag);
            // Slot 1 has no row among the lockable crops, so its icon alone can be dragged from
            // the start. The others still carry their Drag component and are held back by a
            // disabled collider.
            Assert.Equal(slot == 1, FarmMap.Touchable(map.Icon(slot)));
            Assert.NotNull(map.Icon(slot).Get<Drag>());
            Assert.NotNull(map.Find(FieldSlots.All[slot - 1].DropArea).Get<Renderer>());
        }
        Assert.True(map.Any("hand").ActiveInTree);
        Assert.False(map.Any("hand1").ActiveInTree);
        Assert.False(map.Any("loadingPanel").ActiveInTree);
        Assert.Equal("backButton", map.Find("backButton").Tag);
        Assert.Empty(map.Prefs.Ints); // looking changes nothing
    }

    [Fact]
    public void The_map_is_seen_from_the_origin_with_world_units_as_reference_pixels_and_the_carousel_on_show()
    {
        using var map = new FarmMap();
        var cam = Camera.Main!;
        Assert.True(cam.Orthographic);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        Assert.Equal(new Vector2(640, 360), map.Screen(Vector2.Zero));
        // World y points up and screen y points down, so 100 units up from the centre gives 360 -
        // 100 = 260, while x grows to 640 + 100 = 740.
        Assert.Equal(new Vector2(740, 260), map.Screen(new Vector2(100, 100)));
        // Scripts and bots can aim at the icons, which lie on the camera's own plane.
        Assert.True(map.Runtime.Input.TryLocate(map.Icon(1), out var wheatOnScreen));
        Assert.Equal(map.Screen(FarmMapScene.IconPosition(1)), wheatOnScreen);
        Assert.Equal(-350f, map.Find("vehicle0").Transform.Position.X);
        for (int i = 1; i < 4; i++) Assert.NotEqual(-350f, map.Find($"vehicle{i}").Transform.Position.X);
        Assert.NotNull(map.Any("previousButton"));
        Assert.NotNull(map.Any("nextButton"));
    }

    [Theory]
    [InlineData(960, 720)]
    [InlineData(1920, 720)]
    [InlineData(1280, 1024)]
    public void In_a_window_of_another_shape_the_whole_map_shows_and_the_carousel_buttons_stay_by_the_garage(int width, int height)
    {
        using var map = new FarmMap();
        // The renderer and the input device each keep a screen size, and both must change
        // together, or finger positions and drawn positions would be measured against different
        // windows. Two frames then let camera and layout follow.
        map.Runtime.Rendering.HeadlessWidth = width;
        map.Runtime.Rendering.HeadlessHeight = height;
        map.Finger.ScreenWidth = width;
        map.Finger.ScreenHeight = height;
        map.Frames(2);
        foreach (var corner in new[] { new Vector2(-640, -360), new Vector2(640, 360) })
        {
            var s = map.Screen(corner);
            Assert.InRange(s.X, -0.5f, width + 0.5f);
            Assert.InRange(s.Y, -0.5f, height + 0.5f);
        }
        var rect = map.Any("nextButton").Get<Engine.UI.UIRect>()!.ScreenRect;
        // The button is a UI element, while the garage lies in the world. Projecting the garage
        // offset through the camera and comparing it with the UI rectangle shows that the two stay
        // aligned; the tap then proves it for input too.
        var expected = map.Screen(FarmMapScene.GaragePosition + new Vector2(120f, -165f));
        Assert.Equal(expected.X, rect.Center.X, 0.5f);
        Assert.Equal(expected.Y, rect.Center.Y, 0.5f);
        map.Tap(FarmMapScene.GaragePosition + new Vector2(120f, -165f));
        Assert.True(map.Runtime.Log.Contains("allOnNextPressed"));
    }

    [Theory]
    [MemberData(nameof(Lockable))]
    public void An_unlock_key_of_1_opens_its_crop_and_field_and_any_other_value_leaves_them_locked(int slot, string key, string cropLock, string fieldLock)
    {
        // 2 and -1 are there because the rule is equality with 1, not "non-zero" or "at least 1".
        // Each value gets a new map, as the locks are set while the scene starts.
        foreach (int stored in new[] { 1, 2, -1 })
        {
            using var map = new FarmMap(p => p.SetInt(key, stored));
            bool open = stored == 1;
            Assert.Equal(!open, map.Any(cropLock).ActiveInTree);
            Assert.Equal(!open, map.Any(fieldLock).ActiveInTree);
            Assert.Equal(open, FarmMap.Touchable(map.Icon(slot)));
            // Opening any one of the crops 2 to 6 is enough to take the first hint away.
            Assert.Equal(!open, map.Any("hand").ActiveInTree);
            // The other crops stay as they were.
            foreach (var row in Lockable)
                if ((int)row[0] != slot) Assert.True(map.Any((string)row[2]).ActiveInTree);
            Assert.False(FarmMap.Touchable(map.Button(slot)));
        }
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 14, true)]
    [InlineData(2, 24, true)]
    [InlineData(3, 5, true)]
    [InlineData(4, 1, true)] // harvested, not sold: touchable for its selling run, the scene's look
    [InlineData(7, 1, false)]
    public void Each_stage_code_gives_every_field_its_look_and_touchability(int code, int look, bool inProgress)
    {
        for (int slot = 1; slot <= 6; slot++)
        {
            using var map = new FarmMap(p =>
            {
                p.SetInt(Keys.Stage[slot - 1], code);
                // Unlock keys begin at slot 2, hence the index slot - 2: slot 2 uses entry 0 and
                // slot 6 entry 4. Without the unlock the icon would stay untouchable for codes 0
                // and 7 as well, and the planting check below would fail.
                if (slot > 1) p.SetInt(Keys.Unlock[slot - 2], 1);
            });
            Assert.Equal(look, FarmMap.Look(map.Button(slot)));
            Assert.Equal(inProgress, FarmMap.Touchable(map.Button(slot)));
            // A field in progress cannot be planted again.
            Assert.Equal(!inProgress, FarmMap.Touchable(map.Icon(slot)));
            Assert.Equal(inProgress ? IconShade.Idle : Color.White, map.Icon(slot).Get<SpriteRenderer>()!.Color);
            for (int other = 1; other <= 6; other++)
                if (other != slot) Assert.False(FarmMap.Touchable(map.Button(other)));
            // Both hands depend on field 1 here: a stage in progress there swaps the first for
            // hand1. Progress in another field never shows hand1.
            if (slot == 1)
            {
                Assert.Equal(!inProgress, map.Any("hand").ActiveInTree);
                Assert.Equal(inProgress, map.Any("hand1").ActiveInTree);
            }
            else Assert.False(map.Any("hand1").ActiveInTree);
        }
    }
}

public class PlantingTests
{
    /// <summary>Field slots 1 … 6.</summary>
    public static readonly TheoryData<int> Slots = new() { 1, 2, 3, 4, 5, 6 };

    private static void UnlockAll(Engine.Storage.PreferenceStore p)
    {
        // 1 is the only stored value that opens a crop, see the set-up tests.
        foreach (var k in Keys.Unlock) p.SetInt(k, 1);
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void Dragging_a_crop_onto_its_field_plants_it_and_the_icon_snaps_back(int slot)
    {
        // Wheat is planted from a fresh install, with the first hand showing the way; the others with every crop
        // unlocked and field 1 in progress, where hand1 shows.
        using var map = new FarmMap(p =>
        {
            if (slot == 1) return;
            UnlockAll(p);
            p.SetInt("levelNumber", 3);
        });
        Assert.Equal(slot == 1, map.Any("hand").ActiveInTree);
        Assert.Equal(slot != 1, map.Any("hand1").ActiveInTree);
        // Home is read before the drag, as the icon's position changes while it is carried.
        var home = map.Icon(slot).Transform.Position;

        map.DragIcon(slot, FarmMapScene.FieldCentre(slot));

        Assert.Equal(1, map.Prefs.GetInt(Keys.Stage[slot - 1]));
        Assert.Equal(14, FarmMap.Look(map.Button(slot)));
        Assert.True(FarmMap.Touchable(map.Button(slot)));
        Assert.False(map.Any("hand").ActiveInTree);
        // Planting wheat leads on to the second hint. For the other crops hand1 was showing
        // because field 1 is in progress, and planting one of them clears it.
        Assert.Equal(slot == 1, map.Any("hand1").ActiveInTree);
        var icon = map.Icon(slot);
        Assert.Equal(home, icon.Transform.Position);
        // A planted icon returns at sorting order -10; one that comes back without planting keeps
        // 0.
        Assert.Equal(-10, icon.Get<SpriteRenderer>()!.SortingOrder);
        // The other fields must keep their stored codes. That is 0, except field 1, which was
        // preset to 3 whenever the crop under test is not wheat.
        for (int other = 1; other <= 6; other++)
            if (other != slot) Assert.Equal(slot != 1 && other == 1 ? 3 : 0, map.Prefs.GetInt(Keys.Stage[other - 1]));
    }

    [Fact]
    public void A_harvest_not_yet_sold_cannot_be_planted_over_by_a_drag_or_a_planting_call()
    {
        using var map = new FarmMap(p => { UnlockAll(p); p.SetInt("levelNumber2", 4); p.SetInt("levelNumber", 4); });
        map.Press(FarmMapScene.IconPosition(2));
        map.MoveTo(FarmMapScene.FieldCentre(2));
        // Waiting over the field with the finger down gives a per-frame drop check 30 chances to
        // plant by mistake.
        map.Frames(30);
        map.Release();
        var selection = map.Any("selection").Get<selectionOfField>()!;
        // These calls go around the icon and its disabled collider, so the planting methods
        // themselves have to refuse a field at stage 4.
        selection.cornPlanting();
        selection.wheatPlacing();
        map.Frames(1);
        Assert.Equal(4, map.Prefs.GetInt("levelNumber2"));
        Assert.Equal(4, map.Prefs.GetInt("levelNumber"));
        Assert.Equal(1, FarmMap.Look(map.Button(2)));
    }

    [Fact]
    public void The_cotton_icon_plants_field_4_only_over_the_object_named_feld4()
    {
        using var map = new FarmMap(UnlockAll);
        // Over another field: nothing.
        map.DragIcon(4, FarmMapScene.FieldCentre(5));
        Assert.Equal(0, map.Prefs.GetInt("levelNumber4"));
        Assert.Equal(0, map.Prefs.GetInt("levelNumber5"));

        // An area renamed "field4" is not its target either; the drag says so once.
        map.Find("feld4").Name = "field4";
        map.DragIcon(4, FarmMapScene.FieldCentre(4));
        Assert.Equal(0, map.Prefs.GetInt("levelNumber4"));
        Assert.Equal(1, map.Runtime.Log.CountOf("drag of \"cotton\": no object named \"feld4\"; the drop does nothing"));

        // With the old name back the same icon plants without a reload, so the target is looked up
        // by name again and not kept from an earlier drag.
        map.Find("field4").Name = "feld4";
        map.DragIcon(4, FarmMapScene.FieldCentre(4));
        Assert.Equal(1, map.Prefs.GetInt("levelNumber4"));
        Assert.True(FarmMap.Touchable(map.Button(4)));
    }

    [Fact]
    public void A_drop_exactly_on_the_edge_of_the_field_does_not_count_and_one_inside_it_does()
    {
        using var map = new FarmMap();
        var centre = FarmMapScene.FieldCentre(1);
        map.Press(FarmMapScene.IconPosition(1));
        map.MoveTo(centre + new Vector2(-150f, 0f)); // left of field 1, still outside
        Assert.Equal(0, map.Prefs.GetInt("levelNumber"));
        // The icon was gripped at its centre, so its x follows the finger. The field is moved to
        // this value, and not the finger to the field, because the projection to the screen and
        // back would round it.
        float x = map.Icon(1).Transform.Position.X;

        // Slide the field under the held icon until its left edge is exactly the icon's x.
        var area = map.Find("field1");
        var r = area.Get<Renderer>()!;
        float ax = x + Art.FarmMapArt.PlotWidth / 2f;
        area.Transform.Position = new Vector3(ax, centre.Y, area.Transform.Position.Z);
        // The edge is computed from centre and width, so rounding can leave it a few float steps
        // away from x. Each turn moves the centre by the smallest possible step towards it; the
        // cap of 64 ends the loop, and the assertion after it reports a miss.
        for (int i = 0; i < 64 && r.WorldBounds.Min.X != x; i++)
        {
            ax = r.WorldBounds.Min.X < x ? MathF.BitIncrement(ax) : MathF.BitDecrement(ax);
            area.Transform.Position = new Vector3(ax, centre.Y, area.Transform.Position.Z);
        }
        Assert.Equal(x, r.WorldBounds.Min.X);
        map.Frames(3);
        Assert.Equal(0, map.Prefs.GetInt("levelNumber"));

        // Half a unit to the left puts the icon just inside the edge. One frame is enough to
        // plant, with the finger still down.
        area.Transform.Position = new Vector3(ax - 0.5f, centre.Y, area.Transform.Position.Z);
        map.Frames(1);
        Assert.Equal(1, map.Prefs.GetInt("levelNumber"));
        map.Release();
    }

    [Fact]
    public void A_drag_that_ends_outside_plants_nothing_and_comes_back_at_depth_0()
    {
        using var map = new FarmMap();
        var icon = map.Icon(1);
        var home = FarmMapScene.IconPosition(1);
        // The icon starts at depth 4 so that a return to depth 0 can be told apart from a return
        // to where it was.
        icon.Transform.Position = new Vector3(home, 4f);
        map.Press(home);
        map.MoveTo(new Vector2(-200f, -120f));
        // Shows that the icon really was picked up; otherwise the check on its return would pass
        // for an icon that never moved.
        Assert.NotEqual(home.X, icon.Transform.Position.X);
        map.Release();
        Assert.Equal(new Vector3(home, 0f), icon.Transform.Position);
        Assert.Equal(0, map.Prefs.GetInt("levelNumber"));
        Assert.Equal(0, icon.Get<SpriteRenderer>()!.SortingOrder);
        Assert.True(map.Any("hand").ActiveInTree);
    }

    [Fact]
    public void A_crop_carried_across_its_field_and_out_has_planted_and_returns_with_the_planted_order()
    {
        using var map = new FarmMap();
        var home = FarmMapScene.IconPosition(1);
        map.Press(home);
        map.MoveTo(FarmMapScene.FieldCentre(1));
        // Planting happens while the icon passes over the field, so carrying it out again before
        // letting go does not undo it.
        map.MoveTo(new Vector2(-200f, 300f));
        map.Release();
        Assert.Equal(1, map.Prefs.GetInt("levelNumber"));
        Assert.Equal(new Vector3(home, 0f), map.Icon(1).Transform.Position);
        Assert.Equal(-10, map.Icon(1).Get<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void The_icon_follows_the_finger_exactly_where_it_was_grabbed()
    {
        using var map = new FarmMap();
        var home = FarmMapScene.IconPosition(1);
        // The grip offset of (20, -10) is kept for the whole drag: with the finger at (-100, -100)
        // the icon lies at (-100 - 20, -100 + 10) = (-120, -90).
        map.Press(home + new Vector2(20f, -10f)); // off centre
        map.MoveTo(new Vector2(-100f, -100f));
        var p = map.Icon(1).Transform.Position;
        Assert.Equal(-120f, p.X, 0.01f);
        Assert.Equal(-90f, p.Y, 0.01f);
        map.Release();
    }

    [Fact]
    public void An_icon_with_a_name_outside_the_drop_table_only_follows_the_finger()
    {
        using var map = new FarmMap();
        // The drop table is keyed by the object's name, so the rename cuts the icon off from its
        // field. Following the finger and going home do not need the table.
        map.Icon(1).Name = "barley";
        map.Press(FarmMapScene.IconPosition(1));
        map.MoveTo(FarmMapScene.FieldCentre(1));
        Assert.Equal(FarmMapScene.FieldCentre(1).X, map.Find("barley").Transform.Position.X, 0.01f);
        map.Release();
        Assert.Equal(0, map.Prefs.GetInt("levelNumber"));
        Assert.Equal(new Vector3(FarmMapScene.IconPosition(1), 0f), map.Find("barley").Transform.Position);
        Assert.Equal(0, map.Find("barley").Get<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void A_locked_crop_cannot_be_picked_up()
    {
        using var map = new FarmMap();
        map.DragIcon(2, FarmMapScene.FieldCentre(2));
        Assert.Equal(0, map.Prefs.GetInt("levelNumber2"));
        Assert.Equal(new Vector3(FarmMapScene.IconPosition(2), 0f), map.Icon(2).Transform.Position);
    }
}

public class FieldSelectionTests
{
    /// <summary>
    /// Only code 3 asks for a harvester: with none stored it leads to the store, while "bought",
    /// "rented" or "lent" lets the field load. Codes 1, 2 and 4 go to the field with no harvester
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "", GameScenes.FieldLevel)]
    [InlineData(1, 3, "", GameScenes.HarvesterStore)]
    [InlineData(2, 2, "", GameScenes.FieldLevel)]
    [InlineData(3, 3, "bought", GameScenes.FieldLevel)]
    [InlineData(4, 3, "", GameScenes.HarvesterStore)]
    [InlineData(4, 3, "rented", GameScenes.FieldLevel)]
    [InlineData(5, 3, "lent", GameScenes.FieldLevel)]
    [InlineData(6, 1, "", GameScenes.FieldLevel)]
    [InlineData(2, 4, "", GameScenes.FieldLevel)] // an unsold harvest: its selling run, no harvester needed
    public void Touching_a_field_in_progress_stores_its_slot_shows_the_loading_panel_and_loads_its_scene(int slot, int code, string harvester, int scene)
    {
        using var map = new FarmMap(p =>
        {
            p.SetInt(Keys.Stage[slot - 1], code);
            p.SetString("Harvester", harvester);
        });
        // Panel and ad service are fetched before the tap, since the tap loads another scene and a
        // search by name afterwards would look through the new one.
        var panel = map.Any("loadingPanel");
        var ads = AdService.Named("Admob")!;
        // Start-up may already have logged this line, so the later check counts one more than now
        // and not a fixed total.
        int notReady = map.Runtime.Log.CountOf("Interstitial is not ready yet");
        map.Tap(FarmMapScene.FieldCentre(slot));
        Assert.Equal($"field{slot}", selectionOfField.field);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(scene, map.Scene);
        Assert.Equal(code, map.Prefs.GetInt(Keys.Stage[slot - 1]));
        // The interstitial is asked for (still loading this early); only the lower row hides the native view.
        Assert.Equal(notReady + 1, map.Runtime.Log.CountOf("Interstitial is not ready yet"));
        Assert.Equal(slot >= 4 ? 1 : 0, ads.HideRequests);
    }

    [Fact]
    public void Without_an_ad_object_a_field_is_still_chosen_and_loaded()
    {
        using var map = new FarmMap(p => p.SetInt("levelNumber5", 2));
        // The ad object is found by name, so renaming it is enough to make the lookup come up
        // empty. Choosing and loading must not depend on it.
        map.Find("Admob").Name = "no ads here";
        map.Tap(FarmMapScene.FieldCentre(5));
        Assert.Equal("field5", selectionOfField.field);
        Assert.Equal(GameScenes.FieldLevel, map.Scene);
        Assert.Equal(0, map.Runtime.Log.CountOf("Interstitial is not ready yet"));
    }

    [Fact]
    public void The_map_asks_for_an_interstitial_when_it_starts()
    {
        using var map = new FarmMap();
        int requests = 0;
        // Either wording counts, because the test is about how often an interstitial is asked for
        // and not whether the request goes out.
        foreach (var line in map.Runtime.Log.Recent)
            if (line.StartsWith("interstitial requested", StringComparison.Ordinal) || line.StartsWith("interstitial not requested", StringComparison.Ordinal))
                requests++;
        Assert.Equal(2, requests); // the map's own and the button controller's
    }

    [Fact]
    public void The_carousel_buttons_bring_the_next_vehicle_into_the_garage_door_and_back()
    {
        using var map = new FarmMap();
        var prev = FarmMapScene.GaragePosition + new Vector2(-120f, -165f);
        var next = FarmMapScene.GaragePosition + new Vector2(120f, -165f);
        Assert.False(map.Any("previousButton").ActiveSelf); // nothing before the first vehicle
        map.Tap(next);
        Assert.True(map.Runtime.Log.Contains("allOnNextPressed"));
        map.Runtime.RunSeconds(8f);
        // The garage door is at x = -350. One step forward moves vehicle 0 on by 300 to -650 and
        // brings vehicle 1 there; one step back returns it to its waiting place at -166. Eight
        // seconds let the movement finish before each reading.
        Assert.Equal(-650f, map.Find("vehicle0").Transform.Position.X, 0.5f);
        Assert.Equal(-350f, map.Find("vehicle1").Transform.Position.X, 0.5f);
        map.Tap(prev);
        map.Runtime.RunSeconds(8f);
        Assert.Equal(-350f, map.Find("vehicle0").Transform.Position.X, 0.5f);
        Assert.Equal(-166f, map.Find("vehicle1").Transform.Position.X, 0.5f);
        Assert.Equal(GameScenes.FarmMap, map.Scene);
    }

    [Fact]
    public void An_empty_field_a_locked_field_and_bare_grass_take_no_touch()
    {
        using var map = new FarmMap();
        map.Tap(FarmMapScene.FieldCentre(1));
        map.Tap(FarmMapScene.FieldCentre(5));
        map.Tap(new Vector2(-600f, -330f));
        Assert.Equal(GameScenes.FarmMap, map.Scene);
        Assert.Equal("", selectionOfField.field);
        Assert.False(map.Any("loadingPanel").ActiveInTree);
    }

    [Fact]
    public void A_field_planted_in_this_visit_can_be_touched_at_once()
    {
        // The scene is not reloaded between drag and tap, so planting itself must switch on the
        // field's collider.
        using var map = new FarmMap();
        map.DragIcon(1, FarmMapScene.FieldCentre(1));
        map.Tap(FarmMapScene.FieldCentre(1));
        Assert.Equal("field1", selectionOfField.field);
        Assert.Equal(GameScenes.FieldLevel, map.Scene);
    }

    [Fact]
    public void What_a_touch_would_reach_grows_under_the_pointer_and_an_untouchable_field_does_not()
    {
        using var map = new FarmMap(p => p.SetInt("levelNumber", 2));
        // The pointer is placed but not held, so the growth comes from hovering alone. Field 2 is
        // empty and its collider is off, so it keeps scale 1 even with the pointer on it.
        map.Finger.Pointer = map.Screen(FarmMapScene.FieldCentre(1));
        map.Frames(1);
        Assert.Equal(1.06f, map.Button(1).Transform.LocalScale.X, 0.001f);
        map.Finger.Pointer = map.Screen(FarmMapScene.FieldCentre(2));
        map.Frames(1);
        Assert.Equal(1f, map.Button(1).Transform.LocalScale.X, 0.001f);
        Assert.Equal(1f, map.Button(2).Transform.LocalScale.X, 0.001f);
    }

    [Fact]
    public void The_back_button_goes_to_the_main_menu_without_choosing_a_field()
    {
        using var map = new FarmMap(p => p.SetInt("levelNumber", 1));
        map.Tap(FarmMapScene.BackPosition);
        Assert.Equal(GameScenes.MainMenu, map.Scene);
        Assert.Equal("", selectionOfField.field);
    }

    [Fact]
    public void The_barn_opens_the_feeding_level_only_once_a_field_has_been_chosen()
    {
        // Each half has its own map, and the first is disposed before the second starts, so the
        // two runtimes never overlap.
        using (var map = new FarmMap())
        {
            Assert.Equal(Art.FarmMapArt.BarnClosed, map.Find("barn").Get<SpriteRenderer>()!.SpriteId);
            map.Tap(FarmMapScene.BarnPosition);
            Assert.Equal(GameScenes.FarmMap, map.Scene);
            Assert.False(map.Any("loadingPanel").ActiveSelf);
            Assert.True(map.Runtime.Log.Contains("barn closed: choose a field first"));
        }
        using (var map = new FarmMap(p => p.SetInt("levelNumber2", 2)))
        {
            map.Tap(FarmMapScene.FieldCentre(2));
            Assert.Equal(GameScenes.FieldLevel, map.Scene);
            // The field chosen by the tap is static and survives this reload; the new map
            // therefore starts with the barn open. The frame after it runs the set-up that picks
            // the barn's sprite.
            map.Runtime.LoadNow(GameScenes.FarmMap);
            map.Frames(1);
            Assert.Equal(Art.FarmMapArt.BarnOpen, map.Find("barn").Get<SpriteRenderer>()!.SpriteId);
            // The panel is looked up after the reload, because the objects of the earlier map are
            // gone. It must start hidden again although the tap on the field had shown it.
            var loading = map.Any("loadingPanel");
            Assert.False(loading.ActiveSelf);
            map.Tap(FarmMapScene.BarnPosition);
            Assert.True(loading.ActiveSelf);
            Assert.Equal(GameScenes.FeedingLevel, map.Scene);
            Assert.Equal("field2", selectionOfField.field);
        }
    }
}
