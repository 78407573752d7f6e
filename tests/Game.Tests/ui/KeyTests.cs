/*
 * Plays keys and gamepad buttons into the scenes and checks where they lead: which scene runs,
 * which panel shows, which button has the ring. Start builds a fixture in a scene with field1
 * selected at a given stage, RunScript feeds it a small input script, and the assertions then read
 * the runtime, the stored preferences and the buttons component. Most cases are rows of Table,
 * whose last column picks a check in the switch of the table test. The tests after it cover what
 * needs several steps or checks in between.
 */
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.UI;

namespace SixFields.Game.Tests.Ui;

/// <summary>Keys and the gamepad on every scene, through the input script's key commands and the real builders.</summary>
public class KeyTests
{
    private static buttons Controller() => SceneObject.Find("buttons")!.Get<buttons>()!;
    /// <summary>
    /// An object that does not exist counts as not shown, the same as one hidden by itself or by a
    /// parent.
    /// </summary>
    internal static bool Shown(string name) => SceneObject.Find(name) is { } o && o.ActiveInTree;
    /// <summary>
    /// Gives "(none)" when nothing is ringed, so a failed comparison prints something readable.
    /// </summary>
    internal static string Ringed(GameFixture f) => f.Runtime.Navigation.Ring?.Name ?? "(none)";

    /// <summary>A scene to start in: its index, the stored stage of field1 (selected) and what to do before the keys.</summary>
    internal static GameFixture Start(int scene, int field1Stage = 0, Action? before = null, Action<Engine.Storage.PreferenceStore>? prefs = null)
    {
        // The caller's own preferences are applied last and can therefore override the scheme and
        // the stage set here.
        var f = new GameFixture(prefs: p =>
        {
            p.SetString(Keys.Control, Keys.ControlArrow);
            p.SetInt("levelNumber", field1Stage);
            prefs?.Invoke(p);
        });
        AdService.NoAdsThisRun = true;
        selectionOfField.field = "field1";
        f.Runtime.LoadNow(scene);
        f.Frames(2);
        // Runs once the scene has had two frames, so it can find objects built by then; the frame
        // after it lets the change take effect before any key arrives.
        before?.Invoke();
        f.Frames(1);
        return f;
    }

    /// <summary>
    /// Turns a one-line script into the parser's line form: "key Tab 0.1; key Enter 0.1" becomes
    /// two lines. The separator is a semicolon with a space, so a semicolon alone does not split.
    /// </summary>
    internal static void RunScript(GameFixture f, string script)
    {
        var runner = InputScriptRunner.Attach(f.Runtime, InputScript.Parse(script.Replace("; ", "\n"), "keys.txt"));
        // Runs until the script ends, up to 3000 frames. It stops on a quit request too, since
        // some rows end by leaving the game.
        for (int i = 0; i < 3000 && !runner.Finished && !f.Runtime.QuitRequested; i++) f.Frames(1);
        Assert.Null(runner.Failure);
        // Two more frames let a load or panel change caused by the last key go through before the
        // caller looks.
        f.Frames(2);
    }

    /// <summary>
    /// The first column is a title for the test report, apart from the prefix "panel:", which the
    /// test acts on. The last column must match a case of the switch below, and several rows may
    /// share one. The stage is the number stored for field1; 2, for instance, is Seeded.
    /// </summary>
    public static TheoryData<string, int, int, string, string> Table => new()
    {
        // case, scene, field1 stage, keys, what must hold afterwards
        { "menu: Esc asks to quit", GameScenes.MainMenu, 0, "key Escape 0.1", "quit question" },
        { "menu: Esc twice takes the question back", GameScenes.MainMenu, 0, "key Escape 0.1; key Escape 0.1", "menu" },
        { "menu: the question's No is ringed first", GameScenes.MainMenu, 0, "key Escape 0.1; key Enter 0.1", "menu" },
        { "menu: Right moves the ring to Yes", GameScenes.MainMenu, 0, "key Escape 0.1; key Right 0.1; key Right 0.1; key Enter 0.1", "quit" },
        { "menu: Enter presses Play", GameScenes.MainMenu, 0, "key Enter 0.1", "farm map" },
        { "menu: Tab twice rings Settings, Space opens it", GameScenes.MainMenu, 0, "key Tab 0.1; key Tab 0.1; key Space 0.1", "settings" },
        { "settings: Esc back to the menu", GameScenes.MainMenu, 0, "tap handler:settingsPressed; key Escape 0.1", "menu" },
        { "controls page: Esc back to the settings", GameScenes.MainMenu, 0,
            "tap handler:settingsPressed; wait 0.5; tap handler:showControls; wait 0.5; key Escape 0.1", "settings" },
        { "farm map: Esc to the main menu", GameScenes.FarmMap, 0, "key Escape 0.1", "main menu" },
        { "store: Esc to the main menu", GameScenes.HarvesterStore, 3, "key Escape 0.1", "main menu" },
        { "barn: Esc to the farm map", GameScenes.FeedingLevel, 0, "key Escape 0.1", "farm map" },
        { "tally: Esc to the main menu", GameScenes.ScoreTally, 0, "key Escape 0.1", "main menu" },
        { "field: Esc pauses", GameScenes.FieldLevel, 1, "key Escape 0.1", "paused" },
        { "field: Esc again resumes", GameScenes.FieldLevel, 1, "key Escape 0.1; key Escape 0.1", "driving" },
        { "field: Space lowers the plough", GameScenes.FieldLevel, 1, "key Space 0.1", "plough down" },
        { "field: the arrows drive and leave the ring", GameScenes.FieldLevel, 1, "key Tab 0.1; key Left 0.3", "ring on plough" },
        { "pause: Settings, then Esc back to the pause panel", GameScenes.FieldLevel, 1,
            "key Escape 0.1; tap handler:open; key Escape 0.1", "paused" },
        { "watering: Space held waters", GameScenes.FieldLevel, 2, "key Space 2", "watered 2 s" },
        { "panel: Esc twice does nothing over a level-complete panel", GameScenes.FieldLevel, 1, "key Escape 0.1; key Escape 0.1", "complete" },
        { "farm map: Enter plants wheat on the empty first field", GameScenes.FarmMap, 0, "key Enter 0.1", "planted" },
        { "farm map: Enter again opens the field just planted", GameScenes.FarmMap, 0, "key Enter 0.1; key Enter 0.1", "field level" },
        { "farm map: Enter on a seeded field opens it and plants nothing", GameScenes.FarmMap, 2, "key Enter 0.1", "seeded, opened" },
        { "farm map: a ready harvest with no harvester goes to the store", GameScenes.FarmMap, 3, "key Space 0.1", "store" },
        { "farm map: the ring passes the locked fields to the barn", GameScenes.FarmMap, 0, "key Tab 0.1; key Tab 0.1; key Enter 0.1", "barn" },
        { "farm map: Left from the first field leaves the fields", GameScenes.FarmMap, 0, "key Tab 0.1; key Left 0.1; key Enter 0.1", "empty" },
        { "market: Enter sells the harvest", GameScenes.Market, 4, "key Enter 0.1", "sold" },
        { "market: the sale's Next after the banner", GameScenes.Market, 4, "key Enter 0.1; wait 2.5; key Enter 0.1", "tally" },
        { "barn: Space puts the sack in the trough", GameScenes.FeedingLevel, 0, "key Space 0.1; wait 2.3", "fed" },
        { "barn: Tab rings the back button, Enter leaves", GameScenes.FeedingLevel, 0, "key Tab 0.1; key Tab 0.1; key Enter 0.1", "farm map" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_key_does_what_the_scene_says(string what, int scene, int stage, string keys, string expect)
    {
        // Rows titled "panel:" need the level-complete panel open before the keys, so it is
        // switched on through the plough's collider script once the scene is up.
        using var f = Start(scene, stage, what.StartsWith("panel:") ? () => SceneObject.Find("Plough")!.Get<ColliderDetectionForMesh>()!.levelComplete.SetActive(true) : null);
        RunScript(f, keys);
        switch (expect)
        {
            case "quit question": Assert.True(Shown("quitQuestion")); Assert.False(f.Runtime.QuitRequested); break;
            // Asks for more than the right scene: question and settings panel must both be gone,
            // and no quit requested, as the rows come here by backing out of one or the other.
            case "menu":
                Assert.False(Shown("quitQuestion"));
                Assert.False(Shown(SettingsScreen.PanelName));
                Assert.True(Shown("MainPanel"));
                Assert.False(f.Runtime.QuitRequested);
                break;
            case "quit": Assert.True(f.Runtime.QuitRequested); break;
            // The settings panel must show without the Controls page, so an Esc that failed to
            // leave that page is caught.
            case "settings":
                Assert.True(Shown(SettingsScreen.PanelName));
                Assert.False(Shown(SettingsScreen.ControlsPageName));
                break;
            case "farm map": Assert.Equal(GameScenes.FarmMap, f.Runtime.SceneIndex); break;
            // Enter must plant without leaving the map; the text then names the field's next job.
            case "planted":
                Assert.Equal(GameScenes.FarmMap, f.Runtime.SceneIndex);
                Assert.Equal(Stage.Planted, f.Prefs.GetInt("levelNumber"));
                Assert.Equal("Field 1: Seed", f.Find("need").Get<UIText>()!.Text);
                break;
            case "field level": Assert.Equal(GameScenes.FieldLevel, f.Runtime.SceneIndex); break;
            // Checks the stage as well as the scene: a press that planted on the way in would have
            // changed Seeded.
            case "seeded, opened":
                Assert.Equal(GameScenes.FieldLevel, f.Runtime.SceneIndex);
                Assert.Equal(Stage.Seeded, f.Prefs.GetInt("levelNumber"));
                break;
            case "store": Assert.Equal(GameScenes.HarvesterStore, f.Runtime.SceneIndex); break;
            case "barn": Assert.Equal(GameScenes.FeedingLevel, f.Runtime.SceneIndex); break;
            case "empty":
                // The carousel's arrow took the press: the field and the scene are as they were.
                Assert.Equal(GameScenes.FarmMap, f.Runtime.SceneIndex);
                Assert.Equal(Stage.Empty, f.Prefs.GetInt("levelNumber"));
                Assert.Equal(0, f.Find("need").Get<UIText>()!.Text.Length);
                break;
            case "sold":
                Assert.Equal(Stage.Empty, f.Prefs.GetInt("levelNumber"));
                Assert.False(f.Runtime.Objects.All.First(o => o.Name == "WheatSell").ActiveSelf);
                Assert.True(f.Find("Particles").ActiveSelf);
                break;
            case "tally": Assert.Equal(GameScenes.ScoreTally, f.Runtime.SceneIndex); break;
            case "fed":
                Assert.True(f.Find("greenPlane1").ActiveSelf);
                Assert.True(f.Find("levelComplete").ActiveSelf);
                break;
            case "main menu": Assert.Equal(GameScenes.MainMenu, f.Runtime.SceneIndex); break;
            // A pause means that the clock is stopped as well as the panel shown. The settings
            // panel must be closed, for the row that comes back from it.
            case "paused":
                Assert.True(Controller().pausePanel!.ActiveSelf);
                Assert.False(Shown(SettingsScreen.PanelName));
                Assert.Equal(0f, f.Runtime.Clock.Scale);
                break;
            case "driving":
                Assert.False(Controller().pausePanel!.ActiveSelf);
                Assert.True(Controller().control2!.ActiveSelf);
                Assert.Equal(1f, f.Runtime.Clock.Scale);
                break;
            case "plough down":
                Assert.True(buttons.tractorOn);
                Assert.False(Controller().plowButton!.ActiveSelf);
                Assert.True(f.Logged("Plough In"));
                break;
            // Tab put the ring on the plough button and Left must steer instead of moving it. The
            // key is already up when the axis is read, so it may be back at 0, but it must not
            // point right.
            case "ring on plough":
                Assert.Same(Controller().plowButton!.Get<UIButton>(), f.Runtime.Navigation.Ring);
                Assert.True(f.Runtime.Input.GetAxis("Horizontal") <= 0f);
                break;
            // The key is held for two seconds; a tenth either way allows for the frames at the
            // start and end of the press.
            case "watered 2 s": Assert.InRange(wateringPlants.counter, 1.9f, 2.1f); break;
            // With the level over, Esc must not bring up the pause panel, and steering, pause
            // button, watering button and hint must stay hidden.
            case "complete":
                Assert.False(Controller().pausePanel!.ActiveSelf);
                Assert.False(Controller().control1!.ActiveSelf || Controller().control2!.ActiveSelf);
                Assert.False(Shown(FieldLevelScene.PauseButton));
                Assert.False(Shown(FieldLevelScene.WateringButtonName));
                Assert.False(Shown(FieldLevelScene.InstructionToTapName));
                break;
            // A misspelt expectation in the table fails here instead of passing without a check.
            default: throw new Xunit.Sdk.XunitException($"no check named {expect}");
        }
    }

    /// <summary>
    /// Starts on a watered field with 600 coins and the level's store open, so that Tab and Enter
    /// can rent. The ring must then move by itself to the button leading to the field, or a player
    /// on keys alone would have to search for it.
    /// </summary>
    [Fact]
    public void After_a_rent_by_key_in_the_levels_store_the_ring_goes_on_to_the_way_to_the_field()
    {
        using var f = Start(GameScenes.FieldLevel, Stage.Watered, () => Controller().storeOpen(), p => p.SetInt(Keys.TotalCoins, 600));
        RunScript(f, "key Tab 0.1; key Enter 0.1");
        Assert.Equal(Keys.HarvesterRented, f.Prefs.GetString(Keys.Harvester));
        var onward = Controller().rentSuccessful!.FindChild("toField")!.Get<UIButton>();
        Assert.Same(onward, f.Runtime.Navigation.Ring);
        // Loads are counted because a reload of the same level would leave the scene index as it
        // was.
        int loads = f.Runtime.SceneLoads;
        RunScript(f, "key Enter 0.1");
        Assert.True(f.Runtime.SceneLoads > loads, "Enter on the ringed way to the field did not start the harvest");
    }

    /// <summary>
    /// Goes from Play to Settings and back, then once more backwards past the start.
    /// </summary>
    [Fact]
    public void Shift_Tab_moves_the_ring_back_the_way_Tab_came_and_wraps_round()
    {
        using var f = Start(GameScenes.MainMenu);
        RunScript(f, "key Tab 0.1");
        Assert.Equal("Play", Ringed(f));
        RunScript(f, "key Tab 0.1");
        Assert.Equal("Settings", Ringed(f));
        // Shift is held by its own commands around the Tab, so both are down together when Tab
        // arrives.
        RunScript(f, "keydown Shift; key Tab 0.1; keyup Shift");
        Assert.Equal("Play", Ringed(f));
        // Back from the first goes round to the last, and on from there comes to the first again.
        RunScript(f, "keydown Shift; key Tab 0.1; keyup Shift");
        // The last button's name is left open, so the menu can gain or reorder buttons; it only
        // has to differ from Play.
        var last = Ringed(f);
        Assert.NotEqual("Play", last);
        RunScript(f, "key Tab 0.1");
        Assert.Equal("Play", Ringed(f));
    }

    [Fact]
    public void The_gamepad_presses_with_A_backs_out_with_B_and_pauses_with_Start()
    {
        using var f = Start(GameScenes.FieldLevel, 1);
        var d = f.Device();
        // The pad is marked as connected before any of its buttons is pressed.
        d.PadConnected = true;
        // Holds the button for two frames and leaves it up for two, so that pressing Start twice
        // is seen as two presses.
        void Pad(PadButton b)
        {
            d.PadButtons[(int)b] = true;
            f.Frames(2);
            d.PadButtons[(int)b] = false;
            f.Frames(2);
        }

        Pad(PadButton.Start);
        Assert.True(Controller().pausePanel!.ActiveSelf);
        Pad(PadButton.Start);
        Assert.False(Controller().pausePanel!.ActiveSelf);
        // With nothing open to back out of, East pauses the level; pressed again it backs out of
        // the pause. That leaves the level running, so South reaches the plough.
        Pad(PadButton.East);
        Assert.True(Controller().pausePanel!.ActiveSelf);
        Pad(PadButton.East);
        Pad(PadButton.South);
        Assert.True(buttons.tractorOn);
    }

    [Fact]
    public void While_paused_or_completed_the_watering_button_and_texts_are_hidden_and_a_held_watering_stops()
    {
        using var f = Start(GameScenes.FieldLevel, 2);
        var d = f.Device();
        // Space stays down across the pause, so the water has to be stopped by the pause and not
        // by a release of the key.
        d.SetKey(Key.Space, true);
        f.Frames(10);
        Assert.True(buttons.waterPressed);
        Controller().pausePressed();
        f.Frames(1);
        Assert.False(buttons.waterPressed);
        Assert.False(Shown(FieldLevelScene.WateringButtonName));
        Assert.False(Shown(FieldLevelScene.InstructionToTapName));
        Assert.False(Shown(FieldLevelScene.PauseButton));
        // Released before the resume, so that what follows is checked with no key held.
        d.SetKey(Key.Space, false);
        f.Frames(1);

        Controller().resumePressed();
        f.Frames(1);
        Assert.True(Shown(FieldLevelScene.WateringButtonName));
        // The watering level had neither the main panel nor steering before the pause.
        Assert.False(Controller().MainPanel!.ActiveSelf);
        Assert.False(Controller().control1!.ActiveSelf || Controller().control2!.ActiveSelf);
    }

    [Fact]
    public void The_key_hint_shows_in_the_first_field_only_and_the_setting_turns_it_off()
    {
        // The hint and the plough button name what lowering the implement does in the stage.
        foreach (var (stage, hint, word) in new[] { (1, KeyHint.DrivingSeeding, "Seed"), (3, KeyHint.DrivingHarvest, "Harvest") })
            using (var f = Start(GameScenes.FieldLevel, stage))
            {
                // The stage decides both texts: stage 1 names seeding and stage 3 harvesting, in
                // the hint and on the button alike.
                Assert.Equal(hint, f.Find(FieldLevelScene.KeyHintName).Get<UIText>()!.Text);
                Assert.Equal(word, f.Find(FieldLevelScene.PloughButton).FindChild("label")!.Get<UIText>()!.Text);
                // Once the plough is down its button is gone, and so is its key from the hint.
                Controller().pressedPlough();
                // The hint is compared a frame after the plough went down, which gives it time to
                // change.
                f.Frames(1);
                Assert.Equal(KeyHint.DrivingPloughDown, f.Find(FieldLevelScene.KeyHintName).Get<UIText>()!.Text);
            }
        // Each stage needs its own fixture, since the stage is stored before the level is built.
        using (var f = Start(GameScenes.FieldLevel, 2))
            Assert.Equal(KeyHint.Watering, f.Find(FieldLevelScene.KeyHintName).Get<UIText>()!.Text);
        using (var f = Start(GameScenes.FieldLevel, 4))
            Assert.Equal(KeyHint.SellingRun, f.Find(FieldLevelScene.KeyHintName).Get<UIText>()!.Text);
        using (var f = Start(GameScenes.FieldLevel, 1))
        {
            // Turned off in the pause panel's settings: gone when the level goes on.
            Controller().pausePressed();
            f.Frames(1);
            UiKit.Button(nameof(SettingsPanel.open)).Click();
            f.Frames(1);
            UiKit.Button(nameof(SettingsPanel.toggleKeyHints)).Click();
            // The setting changes at the click, while the hint is looked at only after the resume.
            // It is then an empty text on an object that still exists, so Find succeeds.
            Assert.False(GameSettings.Current.KeyHints);
            UiKit.Button(nameof(SettingsPanel.back)).Click();
            Controller().resumePressed();
            f.Frames(1);
            Assert.Equal("", f.Find(FieldLevelScene.KeyHintName).Get<UIText>()!.Text);
        }
    }
}
