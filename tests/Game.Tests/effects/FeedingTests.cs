/*
 * Plays the feeding level from its scene: the selected field decides which of three troughs
 * accepts the feed, and feeding there leads to the level-complete panel and on to the farm map.
 * Level stores the field and loads the scene. After that a test either places the feed straight
 * into a trough with Hold, or goes through the input device with DragOnto or the Enter key.
 * Feeding shows its marker at once, but the panel and the stored values follow about two seconds
 * later, so the waits on either side of that delay matter.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Game.Tests.Ui;

namespace SixFields.Game.Tests.Effects;

public class FeedingTests
{
    private static GameFixture Level(string slot, Action<SixFields.Engine.Storage.PreferenceStore>? prefs = null)
    {
        var f = new GameFixture(prefs: prefs);
        // The field is static and outlives a fixture, so it is set on each call, and before the
        // load so that the level starts with it. Preferences go in even earlier, through the
        // fixture's constructor.
        selectionOfField.field = slot;
        f.Runtime.LoadNow(GameScenes.FeedingLevel);
        f.Frames(2);
        return f;
    }

    private static Drag3d Feed(GameFixture f) => f.Find("feed").Get<Drag3d>()!;

    /// <summary>Puts the feed inside a trough's accepting space (the middle of its box).</summary>
    private static void Hold(GameFixture f, SceneObject trough)
    {
        // The box centre is given in the trough's own space, so it has to pass through the
        // trough's transform to become a world position.
        var box = trough.Get<BoxCollider>()!;
        f.Find("feed").Transform.Position = trough.Transform.TransformPoint(box.Center);
    }

    /// <summary>Presses the sack, drags it over the trough's opening in twenty frames and lets go there.</summary>
    private static void DragOnto(GameFixture f, SceneObject trough)
    {
        var cam = Camera.Main!;
        var dev = f.Device();
        var from = cam.WorldToScreen(f.Find("feed").Transform.Position);
        var to = cam.WorldToScreen(trough.Transform.Position + new Vector3(0, 0.8f, 0));
        dev.Pointer = new Vector2(from.X, from.Y);
        // The pointer rests on the sack for a frame before the press, so that the press lands on
        // it.
        f.Frames(1);
        dev.PointerHeld = true;
        // Step 0 keeps the pointer at the start while the press registers; the twenty steps after
        // it do the moving.
        for (int i = 0; i <= 20; i++)
        {
            dev.Pointer = Vector2.Lerp(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), i / 20f);
            f.Frames(1);
        }
        dev.PointerHeld = false;
        f.Frames(1);
    }

    private static void Away(GameFixture f) => f.Find("feed").Transform.Position = new Vector3(0, 3, -4);

    /// <summary>
    /// Two neighbouring slots share a trough, numbered from 0. The value -1 means that no trough
    /// accepts, which lets the tests compare i == accepting without a special case.
    /// </summary>
    public static TheoryData<string, int> Slots => new()
    {
        { "field1", 0 }, { "field2", 0 }, { "field3", 1 }, { "field4", 1 }, { "field5", 2 }, { "field6", 2 }, { "", -1 },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Only_the_selected_fields_trough_takes_the_feed(string slot, int accepting)
    {
        using var f = Level(slot);
        var d = Feed(f);
        var troughs = new[] { d.trough1!, d.trough2!, d.trough3! };
        var markers = new[] { d.greenPlane1!, d.greenPlane2!, d.greenPlane3! };
        for (int i = 0; i < 3; i++) Assert.Equal(i == accepting, troughs[i].Get<BoxCollider>()!.Enabled);
        Assert.Equal(new[] { "trough", "trough1", "trough2" }, troughs.Select(t => t.Tag));

        // The other troughs first: a sack let go over a closed one springs back to where it waited, with a bump.
        var feed = f.Find("feed");
        var home = feed.Transform.Position;
        // With accepting at -1 nothing is skipped, so the sack is turned away at all three
        // troughs.
        for (int i = 0; i < 3; i++)
        {
            if (i == accepting) continue;
            DragOnto(f, troughs[i]);
            // This is read right after the release, before the sack has sprung back; later it
            // would no longer be over the trough. The log line counts troughs from 1, hence i + 1.
            Assert.Equal(i, d.TroughUnder(feed.Transform.Position));
            Assert.Equal(1, f.LogCount($"feed turned away at trough {i + 1}"));
            f.Seconds(Drag3d.SpringBackSeconds + 0.1f);
            Assert.True(Vector3.Distance(home, feed.Transform.Position) < 0.01f, $"feed at {feed.Transform.Position}, home {home}");
        }
        // A refused sack must leave no trace: no marker is shown and the sack is still visible.
        Assert.All(markers, m => Assert.False(m.ActiveSelf));
        Assert.True(feed.Get<MeshRenderer>()!.Enabled);
        if (accepting < 0) return;

        Hold(f, troughs[accepting]);
        f.Frames(3);
        Assert.True(markers[accepting].ActiveSelf);
        Assert.False(f.Find("feed").Get<MeshRenderer>()!.Enabled);
        Assert.False(d.hand!.ActiveSelf);
        // The marker is on by now but the panel is not. It appears within the next 2.1 s.
        Assert.False(d.levelComplete!.ActiveSelf);
        f.Seconds(2.1f);
        Assert.True(d.levelComplete.ActiveSelf);
        Assert.Equal(1, markers.Count(m => m.ActiveSelf));
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void Enter_puts_the_sack_into_the_selected_fields_trough_and_feeds(string slot, int accepting)
    {
        using var f = Level(slot);
        var d = Feed(f);
        var markers = new[] { d.greenPlane1!, d.greenPlane2!, d.greenPlane3! };
        var key = SceneObject.Find("trough key");
        // The pattern is false for a missing object as well as for an inactive one, so either will
        // do when no trough accepts.
        Assert.Equal(accepting >= 0, key is { ActiveInTree: true });
        f.Device().SetKey(Engine.Input.Key.Enter, true);
        f.Frames(2);
        f.Device().SetKey(Engine.Input.Key.Enter, false);
        f.Seconds(Drag3d.DropSeconds + 0.2f);
        // The expected row is built from the index: accepting 1 gives false, true, false, and -1
        // gives false three times.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == accepting), markers.Select(m => m.ActiveSelf));
        if (accepting < 0) return;
        Assert.Equal(0, f.LogCount("feed turned away at trough 1") + f.LogCount("feed turned away at trough 2") + f.LogCount("feed turned away at trough 3"));
        f.Seconds(2.1f);
        Assert.True(d.levelComplete!.ActiveSelf);
    }

    [Fact]
    public void Resting_in_the_trough_for_many_steps_completes_once_and_a_tap_on_next_is_not_taken_by_the_card()
    {
        using var f = Level("field3");
        f.TipCardsDue();
        var d = Feed(f);
        // Routines already running in the scene are counted first, so that only those started by
        // feeding are compared.
        int before = f.Runtime.Timers.RoutineCount;
        Hold(f, d.trough2!);
        // The feed stays in the trough over several physics steps, yet just one completion routine
        // may start. A second one would finish the level twice.
        f.Runtime.RunFrames(3, 0.04f); // two physics steps a frame
        f.Frames(2);
        Assert.Equal(1, f.Runtime.Timers.RoutineCount - before);
        f.Seconds(2.1f);
        Assert.True(d.levelComplete!.ActiveSelf);
        Assert.Equal(0, f.LogCount("tip card for the interstitial waits for a quiet moment")); // 2 s after the panel
        // The request comes about 2 s after the panel, so it is absent before this wait and logged
        // once after it.
        f.Seconds(2.1f);
        // The interstitial is asked for once and waits under the panel, so the tap on Next reaches Next.
        Assert.Equal(1, f.LogCount("tip card for the interstitial waits for a quiet moment"));
        Assert.Null(TipCard.Current);
        f.Tap(UiKit.Button(nameof(buttons.levelCompletePressed)).SceneObject);
        Assert.Equal(GameScenes.FarmMap, f.Runtime.SceneIndex);
        // The held-back card turns up only after the farm map has loaded, where it no longer
        // covers the Next button.
        f.Seconds(1.1f);
        Assert.NotNull(TipCard.Current);
        Assert.Equal(0, f.LogCount("Interstitial is not ready yet"));
    }

    [Theory]
    [InlineData("field1", 0)]
    [InlineData("field4", 1)]
    [InlineData("field6", 2)]
    public void The_hint_arrow_points_at_the_accepting_trough(string slot, int accepting)
    {
        using var f = Level(slot);
        var d = Feed(f);
        var cam = Camera.Main!;
        var arrow = d.arrow!.Transform;
        var at = cam.WorldToScreen(arrow.Position);
        // The arrow points along its own Right axis. Projecting its position and a point one unit
        // along that axis gives the direction as the player sees it on screen.
        var tip = cam.WorldToScreen(arrow.Position + arrow.Right);
        var pointing = Vector2.Normalize(new Vector2(tip.X - at.X, tip.Y - at.Y));
        var troughs = new[] { d.trough1!, d.trough2!, d.trough3! };
        // Returns the cosine of the angle between the arrow and the line to trough i, so 1 means
        // dead on and a larger value is better. The limit of 0.99 allows about 8 degrees.
        float Off(int i)
        {
            var t = cam.WorldToScreen(troughs[i].Transform.Position + new Vector3(0, 1, 0));
            return Vector2.Dot(pointing, Vector2.Normalize(new Vector2(t.X - at.X, t.Y - at.Y)));
        }
        Assert.True(Off(accepting) > 0.99f, $"arrow off its trough: {Off(accepting)}");
        for (int i = 0; i < 3; i++)
            if (i != accepting) Assert.True(Off(i) < Off(accepting));
    }

    [Fact]
    public void The_back_button_and_esc_lead_to_the_farm_map()
    {
        // The block disposes the first fixture before the second one is created, so the two
        // runtimes do not overlap.
        using (var f = Level("field1"))
        {
            f.Tap(UiKit.Button(nameof(FeedingScene.backToFarm)).SceneObject);
            Assert.Equal(GameScenes.FarmMap, f.Runtime.SceneIndex);
        }
        using var g = Level("field1");
        g.Key(Engine.Input.Key.Escape);
        g.Frames(1);
        Assert.Equal(GameScenes.FarmMap, g.Runtime.SceneIndex);
    }

    // Between the two rows every one of the six keys holds a 4 once.
    [Theory]
    [InlineData(new[] { 4, 3, 0, 4, 1, 4 }, new[] { 0, 3, 0, 0, 1, 0 })]
    [InlineData(new[] { 2, 4, 4, -4, 4, 0 }, new[] { 2, 0, 0, -4, 0, 0 })]
    public void Only_a_stored_4_in_the_lower_case_keys_becomes_0(int[] before, int[] after)
    {
        var keys = Market.TallyTests.LowerCaseKeys;
        using var f = Level("field1", p =>
        {
            for (int i = 0; i < 6; i++) p.SetInt(keys[i], before[i]);
            // This key holds a 4 too and serves as the control: it must still be 4 after the
            // reset.
            p.SetInt("levelNumber", 4);
        });
        Hold(f, Feed(f).trough1!);
        f.Frames(2);
        // Taking the feed out again does not cancel the completion that has already begun.
        Away(f);
        f.Seconds(1.5f);
        // After about 1.5 s nothing has been written; by about 2.2 s each 4 has become 0. The test
        // is for equality, so 3 and -4 stay as they are.
        Assert.Equal(before, keys.Select(k => f.Prefs.GetInt(k)));
        f.Seconds(0.7f);
        Assert.Equal(after, keys.Select(k => f.Prefs.GetInt(k)));
        Assert.Equal(4, f.Prefs.GetInt("levelNumber")); // the capital-N family is not this level's
    }

    [Fact]
    public void The_dragged_feed_stays_127_units_in_front_of_the_camera_under_the_finger()
    {
        using var f = Level("field1");
        var feed = f.Find("feed");
        var cam = Camera.Main!;
        Assert.Equal(127f, Feed(f).distance);
        var dev = f.Device();
        // The press has to start on the feed itself, otherwise nothing would be dragged.
        dev.Pointer = new Vector2(cam.WorldToScreen(feed.Transform.Position).X, cam.WorldToScreen(feed.Transform.Position).Y);
        f.Frames(1);
        dev.PointerHeld = true;
        f.Frames(1);
        foreach (var p in new[] { new Vector2(300, 200), new Vector2(1000, 420), new Vector2(640, 100) })
        {
            dev.Pointer = p;
            f.Frames(1);
            var s = cam.WorldToScreen(feed.Transform.Position);
            // Z is the depth in front of the camera. It must hold at each pointer position, while
            // X and Y follow the finger to within half a pixel.
            Assert.Equal(127f, s.Z, 2);
            Assert.True(Vector2.Distance(p, new Vector2(s.X, s.Y)) < 0.5f, $"feed at {s}, finger at {p}");
        }
        dev.PointerHeld = false;
        f.Frames(1);
    }

    [Fact]
    public void Dragging_the_feed_onto_the_trough_completes_the_level_and_next_goes_to_the_farm_map()
    {
        using var f = Level("field5");
        var d = Feed(f);
        var cam = Camera.Main!;
        var dev = f.Device();
        // Unlike the tests that use Hold, this one covers the whole path by pointer, from the
        // press on the sack to the tap on Next.
        DragOnto(f, d.trough3!);
        Assert.True(d.greenPlane3!.ActiveSelf);
        f.Seconds(2.2f);
        f.Tap(UiKit.Button(nameof(buttons.levelCompletePressed)).SceneObject);
        Assert.Equal(GameScenes.FarmMap, f.Runtime.SceneIndex);
    }
}
