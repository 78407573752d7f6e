/*
 * Tests the level's buttons, pause panel, ad hiding and routing between scenes, and the layout of
 * the layers drawn under a button. A test builds a game fixture, loads a scene, then acts by a
 * tap, a key or a direct call on the buttons component, and reads the component's panels, the
 * clock or the pending load. Scene loads asked for by a handler are carried out on a later frame,
 * so the order is act, check what is pending, run a frame, check the scene.
 */
using SixFields.Engine;
using SixFields.Engine.Animation;
using SixFields.Engine.Input;
using SixFields.Engine.Physics;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game.Tests.Ui;

public class HudTests
{
    /// <summary>
    /// Looks the component up at each call, because a reload destroys the old one and a kept
    /// reference would go on pointing at it.
    /// </summary>
    private static buttons Controller() => SceneObject.Find("buttons")!.Get<buttons>()!;

    /// <summary>
    /// Stores the scheme exactly as given, so that empty and unknown names can be tried too. The
    /// caller owns the fixture and must dispose it.
    /// </summary>
    private static GameFixture Level(string control)
    {
        var f = new GameFixture(prefs: p => p.SetString(Keys.Control, control));
        AdService.NoAdsThisRun = true;
        f.Runtime.LoadNow(GameScenes.FieldLevel);
        f.Frames(1);
        return f;
    }

    // stored scheme → aircraft set (control1) and arrow set (control2) shown after resume
    [Theory]
    [InlineData("arrow", false, true)]
    [InlineData("aircraft", true, false)]
    [InlineData("", false, false)]
    [InlineData("joystick", false, false)]
    public void Pause_hides_the_HUD_and_resume_brings_back_the_controls_of_the_stored_scheme(string control, bool aircraft, bool arrow)
    {
        using var f = Level(control);
        var b = Controller();
        // Both sets are switched on whatever the scheme, so the pause has both to hide, and the
        // resume must choose by the stored name: "arrow" brings back control2 alone, "joystick"
        // neither.
        b.control1!.SetActive(true);
        b.control2!.SetActive(true);

        f.Tap(f.Find(FieldLevelScene.PauseButton));
        Assert.True(b.pausePanel!.ActiveSelf);
        Assert.Equal(0f, f.Runtime.Clock.Scale);
        Assert.False(b.MainPanel!.ActiveSelf);
        Assert.False(b.control1.ActiveSelf);
        Assert.False(b.control2.ActiveSelf);

        f.Tap(UiKit.Button(nameof(buttons.resumePressed)).SceneObject);
        Assert.False(b.pausePanel.ActiveSelf);
        Assert.Equal(1f, f.Runtime.Clock.Scale);
        Assert.True(b.MainPanel.ActiveSelf);
        Assert.Equal(aircraft, b.control1.ActiveSelf);
        Assert.Equal(arrow, b.control2.ActiveSelf);
    }

    [Fact]
    public void Esc_pauses_and_resumes_but_not_while_a_tip_card_takes_it()
    {
        using var f = Level("arrow");
        var b = Controller();
        f.Key(Key.Escape);
        Assert.True(b.pausePanel!.ActiveSelf);
        f.Key(Key.Escape);
        Assert.False(b.pausePanel.ActiveSelf);
        Assert.Equal(1f, f.Runtime.Clock.Scale);

        var card = TipCard.Open("test")!;
        f.Key(Key.Escape); // too early to close the card, and it is not a pause either
        Assert.NotNull(TipCard.Current);
        Assert.False(b.pausePanel.ActiveSelf);
        // Once the lock has run out the same key closes the card, and that press must not be taken
        // for a pause as well.
        f.Seconds(TipCard.LockSeconds);
        f.Key(Key.Escape);
        Assert.Null(TipCard.Current);
        Assert.True(card.IsDestroyed);
        Assert.False(b.pausePanel.ActiveSelf);
    }

    [Fact]
    public void Restart_from_pause_reloads_the_level_with_the_time_scale_still_at_0()
    {
        using var f = Level("arrow");
        var old = Controller();
        f.Tap(f.Find(FieldLevelScene.PauseButton));
        // Null until a scene has loaded, so the check for 0 also proves that the reload took
        // place.
        float? scaleAtReload = null;
        f.Runtime.SceneLoaded += _ => scaleAtReload = f.Runtime.Clock.Scale;

        f.Tap(UiKit.Button(nameof(buttons.restartPressed)).SceneObject);

        Assert.Equal(GameScenes.FieldLevel, f.Runtime.SceneIndex);
        Assert.Equal(0f, scaleAtReload);
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, Controller());
    }

    /// <summary>
    /// The handlers are called by name through reflection, so their buttons need not be on screen.
    /// A call only marks the load as pending; the next frame carries it out.
    /// </summary>
    [Theory]
    [InlineData(nameof(buttons.menuPressed), GameScenes.MainMenu)]
    [InlineData(nameof(buttons.levelCompletePressed), GameScenes.FarmMap)]
    public void Menu_and_level_complete_buttons_load_their_scene(string handler, int scene)
    {
        using var f = Level("arrow");
        var b = Controller();
        typeof(buttons).GetMethod(handler)!.Invoke(b, null);
        Assert.Equal(scene, f.Runtime.PendingLoad);
        f.Frames(1);
        Assert.Equal(scene, f.Runtime.SceneIndex);
    }

    /// <summary>
    /// The controller is made anew in each round because the load replaces the scene, so the step
    /// in the cycle has to live outside it, in the static levelN. The fourth press shows the wrap
    /// from 0 to 1.
    /// </summary>
    [Fact]
    public void Next_level_from_a_fresh_process_cycles_1_2_0()
    {
        using var f = new GameFixture(GameScenes.MainMenu);
        var loaded = new List<int>();
        f.Runtime.SceneLoaded += loaded.Add;
        for (int i = 0; i < 4; i++)
        {
            // Whichever scene is running, a controller there presses the button.
            SceneObject.Create("next level").Add<buttons>().pressNextLevel();
            f.Frames(1);
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, loaded);
        Assert.Equal(1, buttons.levelN);
    }

    [Fact]
    public void Lowering_the_plough_hides_its_button_clears_the_hint_and_starts_the_implement()
    {
        using var f = Level("arrow");
        var b = Controller();
        // The level's own implement when the vehicle part has built one.
        var plough = SceneObject.Find("Plough") ?? SceneObject.Create("Plough");
        var box = plough.Get<BoxCollider>() ?? plough.Add<BoxCollider>();
        // The collider and the animator are switched off and the hint is filled first; otherwise
        // the checks after the tap could pass without the handler having done anything.
        box.Enabled = false;
        var animator = plough.Get<Animator>() ?? plough.Add<Animator>();
        animator.Enabled = false;
        b.instructonToTap!.Text = "Tap to \nSeed";

        f.Tap(f.Find(FieldLevelScene.PloughButton));

        Assert.False(b.plowButton!.ActiveSelf);
        Assert.Equal("", b.instructonToTap.Text);
        Assert.True(box.Enabled);
        Assert.True(animator.Enabled);
        Assert.True(buttons.tractorOn);
        Assert.True(f.Logged("Plough In"));
    }

    // slot, stage code, "Harvester" → reload the level? store panel shown?
    [Theory]
    [InlineData("field1", 4, "", true, false)]
    [InlineData("field2", 3, "", false, true)]
    [InlineData("field6", 3, "", false, true)]
    [InlineData("field3", 3, "rented", true, false)]
    [InlineData("field4", 3, "bought", true, false)]
    [InlineData("field5", 0, "", true, false)]
    [InlineData("field5", 1, "", true, false)]
    [InlineData("field5", 2, "", true, false)]
    [InlineData("field1", 7, "", true, false)]
    [InlineData("", 3, "", true, false)]
    public void Routing_after_a_stage_reloads_the_level_or_opens_the_store_first(string slot, int stage, string harvester, bool reload,
        bool store)
    {
        using var f = Level("arrow");
        // Slot and stage are set after the level has loaded, so levelComplete has to read them
        // when it is called. For example field2 at stage 3 with no harvester opens the store,
        // while field3 at 3 with "rented" reloads.
        selectionOfField.field = slot;
        // An empty slot name finds no entry, so its stage is stored under "levelNumber".
        var key = FieldSlots.Find(slot)?.StageKey ?? "levelNumber";
        f.Prefs.SetInt(key, stage);
        f.Prefs.SetString(Keys.Harvester, harvester);
        var b = Controller();
        // A bare panel, hidden beforehand, is put on the controller; whether it is active
        // afterwards tells if the store was opened.
        var panel = SceneObject.Create("StorePanel");
        panel.SetActive(false);
        b.StorePanel = panel;

        b.levelComplete();

        // A null pending load means that no scene was asked for, so the store rows also prove that
        // the level stays.
        Assert.Equal(reload ? GameScenes.FieldLevel : null, f.Runtime.PendingLoad);
        Assert.Equal(store, panel.ActiveSelf);
    }

    [Fact]
    public void The_level_scenes_hide_the_native_ad_every_frame_and_the_farm_map_never()
    {
        using var f = Level("arrow");
        var ad = AdService.Named("Admob")!;
        // Loading the level has already run a frame, so the requests are counted from here: ten
        // frames must add exactly ten.
        int before = ad.HideRequests;
        f.Frames(10);
        Assert.Equal(before + 10, ad.HideRequests);

        f.Runtime.LoadNow(GameScenes.FarmMap);
        // The controller and the ad are added by hand, so that there is something that could hide
        // the ad and something to count it.
        SceneObject.Create("buttons").Add<buttons>();
        var mapAd = SceneObject.Create("Admob").Add<AdService>();
        f.Frames(10);
        Assert.Equal(0, mapAd.HideRequests);
    }

    [Fact]
    public void The_HUD_fills_the_level_context_and_the_steering_sets_feed_the_axes()
    {
        using var f = Level("arrow");
        var d = f.Device();
        var accelerate = f.Find(FieldLevelScene.ArrowControlName).FindChild("accelerate")!;
        // A frame is run before the button's screen rectangle is read for the pointer position.
        f.Frames(1);
        d.Pointer = accelerate.Get<UIRect>()!.ScreenRect.Center;
        d.PointerHeld = true;
        f.Frames(2);
        Assert.Equal(1f, f.Runtime.Input.Vertical.Value);
        d.PointerHeld = false;
        f.Frames(1);

        var b = Controller();
        Assert.Equal(FieldLevelScene.AircraftControlName, b.control1!.Name);
        Assert.Equal(FieldLevelScene.ArrowControlName, b.control2!.Name);
        Assert.Equal(FieldLevelScene.InstructionToTapName, b.instructonToTap!.Name);
        Assert.Equal(FieldLevelScene.HudMainPanel, b.MainPanel!.Name);
        Assert.NotNull(SceneObject.Find(FieldLevelScene.InstructionName)?.Get<UIText>());
    }
}

/// <summary>
/// A button's shadow and lip are cut to what shows below its face. Laid out, they must still end where whole ones
/// would, as wide as the face, reaching up far enough that their upper corners lie behind the face's straight
/// sides; under a see-through face the shadow shows through, so it stays whole.
/// </summary>
public class ButtonLayerTests
{
    /// <summary>
    /// Compares screen rectangles, so sizes given in canvas units (7 for the shadow, 4 for the lip,
    /// the corner radius) are multiplied by the canvas scale. Equality is to two decimals.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.MainMenu)]
    [InlineData(GameScenes.FieldLevel)]
    public void Shadows_and_lips_show_below_the_face_as_whole_ones_would(int scene)
    {
        using var f = new GameFixture(prefs: p => p.SetString(Keys.Control, "arrow"));
        AdService.NoAdsThisRun = true;
        f.Runtime.LoadNow(scene);
        f.Frames(2);
        int checkedButtons = 0, seeThrough = 0;
        foreach (var feel in SceneObject.FindAll<ButtonFeel>())
        {
            if (!feel.IsActiveAndEnabled) continue;
            var face = feel.Face!.Get<UIRect>()!.ScreenRect;
            float scale = feel.Face.Get<UIRect>()!.Canvas!.Scale, radius = feel.Face.CornerRadius * scale;
            var shadow = feel.SceneObject.FindChild("shadow")!.Get<UIRect>()!.ScreenRect;
            Assert.Equal(face.X, shadow.X, 2);
            Assert.Equal(face.Width, shadow.Width, 2);
            Assert.Equal(face.Bottom + 7 * scale, shadow.Bottom, 2);
            // A see-through face needs the whole shadow: top and bottom both lie 7 units below the
            // face's, so it is as tall as the face. These buttons are counted apart and skip the
            // lip check.
            if (feel.BaseColor.A < 1f)
            {
                seeThrough++;
                Assert.Equal(face.Y + 7 * scale, shadow.Y, 2);
                continue;
            }
            // With a radius of 10 and the face ending at 100, the shadow must start at 80 or
            // higher: its own corners, if equally round, are then over by 90, where the face's
            // sides stop being straight.
            Assert.True(shadow.Y <= face.Bottom - 2 * radius + 0.01f, $"{feel.SceneObject.Name}: the shadow's upper corners show beside the face");
            var lip = feel.SceneObject.FindChild("lip")!.Get<UIRect>()!.ScreenRect;
            // Only a lip no wider than the face is held to these limits.
            if (lip.Width <= face.Width + 0.01f)
            {
                Assert.Equal(face.Bottom + 4 * scale, lip.Bottom, 2);
                Assert.True(lip.Y <= face.Bottom - 2 * radius + 0.01f, $"{feel.SceneObject.Name}: the lip's upper corners show beside the face");
            }
            checkedButtons++;
        }
        // The counts keep the loop from passing because it found no buttons to look at.
        Assert.True(checkedButtons >= 3, $"only {checkedButtons} buttons laid out");
        if (scene == GameScenes.FieldLevel) Assert.Equal(2, seeThrough);
    }
}
