/*
 * Checks that a choice made on the settings screens reaches the stored settings, the running game
 * and the text on screen, and that a bad stored value falls back to its default. The tests start a
 * game on a data directory, load a scene, click buttons by handler name or set keys on the device,
 * and step frames by hand before looking at the result. A restart is played by disposing one game
 * and starting a second on the same directory. Much of what is asserted is static
 * (GameSettings.Current, buttons.waterPressed, wateringPlants.counter), so a check speaks for the
 * game and scene running at that moment.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.UI;

namespace SixFields.Game.Tests.Ui;

/// <summary>The UI scale and reduced motion: what each does, at once and after a restart.</summary>
public sealed class ComfortSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each theory row, so a row gets its own empty
    /// directory, and a choice saved by one row cannot reach another. Within a row both games share
    /// it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sixfields-comfort-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using blocks have already disposed the
    /// games that wrote here; the deletion is recursive because they leave files behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Prefers the object named "Canvas" and falls back to the first object that carries a canvas,
    /// so a scene that names its canvas otherwise can still be measured.
    /// </summary>
    private static Canvas MenuCanvas() => SceneObject.Find("Canvas")?.Get<Canvas>() ?? FirstCanvas();

    /// <summary>
    /// Throws instead of returning null, so a scene without a canvas fails with a readable message
    /// and callers need no null check.
    /// </summary>
    private static Canvas FirstCanvas()
    {
        foreach (var o in Runtime.Current.Objects.All)
            if (o.Get<Canvas>() is { } c) return c;
        throw new Xunit.Sdk.XunitException("the scene has no canvas");
    }

    // handler clicked (with the key pressed after it, for a key cap), how often, then what must hold: the UI
    // scale in percent, reduced motion, "tap" or "hold" watering, or a slot's new key
    [Theory]
    [InlineData(nameof(SettingsPanel.uiScaleUp), 1, "scale 125")]
    [InlineData(nameof(SettingsPanel.uiScaleUp), 2, "scale 150")]
    [InlineData(nameof(SettingsPanel.uiScaleUp), 6, "scale 200")] // stops at the largest
    [InlineData(nameof(SettingsPanel.uiScaleDown), 3, "scale 75")] // and at the smallest
    [InlineData(nameof(SettingsPanel.toggleReduceMotion), 1, "motion on")]
    [InlineData(nameof(SettingsPanel.toggleReduceMotion), 2, "motion off")]
    [InlineData(nameof(SettingsPanel.toggleWatering), 1, "watering tap")]
    [InlineData(nameof(SettingsPanel.toggleWatering), 2, "watering hold")]
    [InlineData("pickAction K", 1, "key Action K")]
    [InlineData("pickForward I", 1, "key Forward I")]
    [InlineData("pickScreenshot P", 1, "key Screenshot P")]
    public void Each_setting_takes_effect_at_once_and_survives_a_restart(string handler, int clicks, string expect)
    {
        // The first game is disposed before the second is created, and both get _dir, which is how
        // the choice is carried over the restart.
        using (var g = new DataDirGame(dir: _dir))
        {
            g.Runtime.LoadNow(GameScenes.MainMenu);
            g.Runtime.RunFrames(2);
            UiKit.Button(nameof(buttons.settingsPressed)).Click();
            g.Runtime.RunFrames(2);
            // A key row such as "pickForward I" splits into the handler and the key to press; the
            // other rows give one part. The count of parts is what marks a key row from here on.
            var parts = handler.Split(' ');
            if (parts.Length == 2)
            {
                // The key caps are on the Keys page, so that page has to be open before a pick
                // handler can be clicked.
                UiKit.Button(nameof(SettingsPanel.showKeys)).Click();
                g.Runtime.RunFrames(2);
            }
            // No frame runs between clicks, so two clicks on uiScaleUp must go from 100 to 125 to
            // 150 by the click handlers alone.
            for (int i = 0; i < clicks; i++) UiKit.Button(parts[0]).Click();
            if (parts.Length == 2)
            {
                Assert.True(KeyNames.TryParse(parts[1], out var key));
                // The pick waits for a key, so the press has to come through the device and last
                // over some frames. The cap is read next, while the Keys page is still open.
                Press(g, key, 3);
                Assert.Equal(KeyBindings.Label(key), SceneObject.Find("key " + KeyBindings.Names[(int)Enum.Parse<KeySlot>(expect.Split(' ')[1])])!
                    .FindChild("label")!.Get<UIText>()!.Text);
                UiKit.Button(nameof(KeysPage.closeKeys)).Click();
            }
            g.Runtime.RunFrames(2);
            // Names the object that shows the new value on the settings page. Key rows give null,
            // since their cap has been checked already.
            string? shown = expect.Split(' ')[0] switch
            {
                "scale" => "ui scale value", "motion" => "reduce motion toggle", "watering" => "watering toggle", _ => null,
            };
            if (shown != null)
            {
                var label = SceneObject.Find(shown)!;
                // The list pattern takes strings that begin with 's', here the scale rows: "scale
                // 125" cut from index 6 gives "125", and so "125%". "watering hold" is what is
                // left for the last arm.
                string want = expect switch
                {
                    ['s', ..] => expect[6..] + "%", "motion on" => "On", "motion off" => "Off", "watering tap" => "Tap", _ => "Hold",
                };
                // The scale's value is a text in its own right, while a toggle holds its text in a
                // child named "label"; the first lookup that succeeds is used.
                Assert.Equal(want, (label.Get<UIText>() ?? label.FindChild("label")!.Get<UIText>())!.Text);
            }
            // The panel is left first because AssertApplied measures the menu and may go on to
            // load a level or press the menu's own buttons.
            UiKit.Button(nameof(SettingsPanel.back)).Click();
            g.Runtime.RunFrames(2);
            AssertApplied(g, expect);
        }
        using (var again = new DataDirGame(dir: _dir))
        {
            // No click is made here: the same checks must pass with nothing but the directory left
            // by the first game.
            again.Runtime.LoadNow(GameScenes.MainMenu);
            again.Runtime.RunFrames(2);
            AssertApplied(again, expect);
        }
    }

    /// <summary>
    /// Holds the key for the given number of frames, then runs two more with it up, so the release
    /// is seen before the caller checks or presses again. Those two frames count towards times
    /// measured afterwards.
    /// </summary>
    private static void Press(DataDirGame g, Key key, int frames)
    {
        g.Device.SetKey(key, true);
        g.Runtime.RunFrames(frames);
        g.Device.SetKey(key, false);
        g.Runtime.RunFrames(2);
    }

    /// <summary>
    /// Checks the changed setting and also that the others kept their defaults: "scale 150" expects
    /// 150 percent, motion not reduced, the default keys and hold to water. The watering and key
    /// checks come last because they can load a level, which replaces the menu whose canvas is
    /// measured before them.
    /// </summary>
    private static void AssertApplied(DataDirGame g, string expect)
    {
        var words = expect.Split(' ');
        int percent = words[0] == "scale" ? int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture) : 100;
        bool still = expect == "motion on";
        Assert.Equal(percent, GameSettings.Current.UiScale);
        Assert.Equal(still, GameSettings.Current.ReduceMotion);
        // The runtime keeps the plain factor, 2 at 200 %, while the canvas checked below is capped
        // at 1280 / 750, about 1.71. At 75, 125 and 150 % the two are equal.
        Assert.Equal(percent / 100f, g.Runtime.UiScale);
        Assert.Equal(still, g.Runtime.ReduceMotion);
        // The menu's canvas at 1280 x 720 is drawn at that size, as far as its row of three buttons (750 wide at
        // 100 %) still fits across the window.
        Assert.Equal(MathF.Min(percent / 100f, 1280f / 750f), MenuCanvas().Scale, 0.01f);
        // The expected keys are built from a fresh default set with the one new key bound to it,
        // so the comparison also catches a change to any other slot.
        var keys = new KeyBindings();
        if (words[0] == "key") Assert.True(keys.TryBind(Enum.Parse<KeySlot>(words[1]), Enum.Parse<Key>(words[2]), out _));
        Assert.True(keys.SameAs(g.Runtime.Input.Bindings), "the running keys are not the chosen ones");
        Assert.Equal(expect == "watering tap", GameSettings.Current.TapToWater);
        if (words[0] == "watering") AssertWatering(g, tap: words[1] == "tap");
        if (words[0] == "key") AssertKey(g, Enum.Parse<KeySlot>(words[1]), Enum.Parse<Key>(words[2]));
    }

    /// <summary>The first field's level at a stage, field1 selected.</summary>
    private static void Level(DataDirGame g, int stage)
    {
        // Preferences, the ad switch and the selected field are set before the load so that the
        // level is built from them; the frames after it let the scene start before keys are
        // pressed.
        Preferences.SetString(Keys.Control, Keys.ControlArrow);
        Preferences.SetInt("levelNumber", stage);
        AdService.NoAdsThisRun = true;
        selectionOfField.field = "field1";
        g.Runtime.LoadNow(GameScenes.FieldLevel);
        g.Runtime.RunFrames(3);
    }

    // A short press of the action key on the watering level: held, it waters only while down; tapped, it waters
    // on until the next tap, and a pause stops it.
    private static void AssertWatering(DataDirGame g, bool tap)
    {
        Level(g, Stage.Seeded);
        Press(g, Key.Space, 6);
        // At 60 frames a second the press lasts 0.1 s, which is what the hold setting should
        // count. With tap, watering runs on through the 6 + 2 + 60 frames, about 1.13 s, hence the
        // range 1 to 1.2.
        g.Runtime.RunFrames(60);
        if (!tap)
        {
            Assert.False(buttons.waterPressed);
            Assert.InRange(wateringPlants.counter, 0.05f, 0.2f);
            return;
        }
        Assert.True(buttons.waterPressed);
        Assert.InRange(wateringPlants.counter, 1f, 1.2f);
        Press(g, Key.Space, 6);
        // Read after the second tap has been released; the exact comparison 30 frames later shows
        // that the counter stands still, not just that it has slowed.
        float stopped = wateringPlants.counter;
        g.Runtime.RunFrames(30);
        Assert.False(buttons.waterPressed);
        Assert.Equal(stopped, wateringPlants.counter);
        Assert.Contains("Tap Space", SceneObject.Find(FieldLevelScene.KeyHintName)!.Get<UIText>()!.Text);

        // A third tap starts the water again, so that the pause has something to stop.
        Press(g, Key.Space, 6);
        Assert.True(buttons.waterPressed);
        SceneObject.Find("buttons")!.Get<buttons>()!.pausePressed();
        g.Runtime.RunFrames(2);
        Assert.False(buttons.waterPressed);
    }

    // The new key does the slot's work and the old one no longer does; the hint and the Controls page name it.
    private static void AssertKey(DataDirGame g, KeySlot slot, Key key)
    {
        // The slot's default is its old key, as the tests bind one slot on top of the default set.
        var old = KeyBindings.Defaults[(int)slot];
        switch (slot)
        {
            case KeySlot.Action:
                Level(g, Stage.Seeded);
                Assert.Equal("Hold K to water  \u00b7  Esc: pause", SceneObject.Find(FieldLevelScene.KeyHintName)!.Get<UIText>()!.Text);
                // The old key is held first, while the counter is still 0, so any effect of it
                // would show. The new key's 30 frames are half a second, inside 0.45 to 0.6.
                Press(g, old, 30);
                Assert.Equal(0f, wateringPlants.counter);
                Press(g, key, 30);
                Assert.InRange(wateringPlants.counter, 0.45f, 0.6f);
                break;
            case KeySlot.Forward:
                Level(g, Stage.Planted);
                Assert.StartsWith("I Left Down Right drive", SceneObject.Find(FieldLevelScene.KeyHintName)!.Get<UIText>()!.Text);
                // The Controls page names both sets of driving keys, the second left as it was.
                Assert.Equal("I Left Down Right / W A S D", SettingsScreen.ControlsList(GameSettings.Current.Bindings, tapToWater: false)[0].Keys);
                // The keys are held by hand instead of through Press, because the axis has to be
                // read while the key is down.
                g.Device.SetKey(old, true);
                g.Runtime.RunFrames(20);
                Assert.Equal(0f, g.Runtime.Input.GetAxis("Vertical"));
                g.Device.SetKey(old, false);
                g.Device.SetKey(key, true);
                g.Runtime.RunFrames(20);
                Assert.True(g.Runtime.Input.GetAxis("Vertical") > 0.5f);
                g.Device.SetKey(key, false);
                break;
            case KeySlot.Screenshot:
                // Directory.GetFiles throws on a missing folder, so it is created first. Counting
                // from "before" keeps the check right when the folder already holds shots, as it
                // can after the restart.
                Directory.CreateDirectory(g.Shots);
                int before = Directory.GetFiles(g.Shots).Length;
                Press(g, old, 2);
                Assert.Equal(before, Directory.GetFiles(g.Shots).Length);
                Press(g, key, 2);
                Assert.Equal(before + 1, Directory.GetFiles(g.Shots).Length);
                // This slot loads no level, so the menu is still up and its Settings button can
                // lead to the Controls page. "P / F11" shows that only the first of the two
                // screenshot keys was replaced.
                UiKit.Button(nameof(buttons.settingsPressed)).Click();
                UiKit.Button(nameof(SettingsPanel.showControls)).Click();
                g.Runtime.RunFrames(1);
                Assert.Contains(Runtime.Current.Objects.All, o => o.Name == "keys" && o.Get<UIText>()?.Text == "P / F11");
                break;
        }
    }

    /// <summary>
    /// Takes 60 samples, five frames apart, of the camera's position and the Play button's pulse.
    /// Stilled, they must collapse into one pose; otherwise more than 30 of the 60 must differ.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_stills_the_menu_camera_and_the_play_buttons_pulse(bool still)
    {
        // With two dollar signs only double braces are filled in, so the single ones stay as JSON.
        // The bool is spelled out by hand because C# would print "True", which JSON does not
        // accept.
        using var g = new DataDirGame($$"""{"reduceMotion": {{(still ? "true" : "false")}}}""");
        g.Runtime.LoadNow(GameScenes.MainMenu);
        g.Runtime.RunFrames(2);
        var camera = Runtime.Current.Objects.All.First(o => o.Get<Engine.Rendering.Camera>() != null).Transform;
        var play = SceneObject.Find("Play")!.Get<Art.ButtonFeel>()!;
        // The set compares poses exactly, so even a tiny drift of the camera or the button adds an
        // entry.
        var seen = new HashSet<(Vector3, float)>();
        for (int i = 0; i < 60; i++)
        {
            g.Runtime.RunFrames(5);
            seen.Add((camera.Position, play.Extra));
        }
        if (still) Assert.Single(seen);
        else Assert.True(seen.Count > 30, $"only {seen.Count} different poses in 5 s");
    }

    /// <summary>
    /// A row is a settings.json and part of the line it must log. Keys are accepted or refused as a
    /// set: with "pause" unreadable, the valid "action": "K" is dropped too. A key that clashes
    /// with another slot's default, such as W for Action, is refused like one given twice.
    /// </summary>
    [Theory]
    [InlineData("""{"uiScale": 110}""", "\"uiScale\" should be one of 75, 125")]
    [InlineData("""{"uiScale": "150"}""", "\"uiScale\" should be one of")]
    [InlineData("""{"uiScale": 150.5}""", "\"uiScale\" should be one of")]
    [InlineData("""{"reduceMotion": "yes"}""", "\"reduceMotion\" should be true or false; keeping false")]
    [InlineData("""{"replayBuffer": 1}""", "\"replayBuffer\" should be true or false; keeping true")]
    [InlineData("""{"watering": "toggle"}""", "\"watering\" should be \"hold\" or \"tap\"; keeping \"hold\"")]
    [InlineData("""{"keys": {"action": "W"}}""", "\"keys\" cannot be used (Drive forward: W is already used for Action); keeping the default keys")]
    [InlineData("""{"keys": {"forward": "Up", "back": "Up"}}""", "\"keys\" cannot be used (Drive forward: Up is already used for Drive back)")]
    [InlineData("""{"keys": {"pause": "Banana", "action": "K"}}""", "\"keys\" \"pause\" is not a key name; keeping the default keys")]
    [InlineData("""{"keys": {"action": "Enter"}}""", "(Action: Enter is kept for pressing the ringed button)")]
    [InlineData("""{"keys": ["K"]}""", "\"keys\" should be an object of key names")]
    public void A_bad_value_keeps_the_default_with_one_log_line(string json, string line)
    {
        using var g = new DataDirGame(json);
        g.Runtime.LoadNow(GameScenes.MainMenu);
        // All settings are checked in each row, so that a bad value cannot disturb its neighbours
        // either.
        Assert.Equal(100, GameSettings.Current.UiScale);
        Assert.False(GameSettings.Current.ReduceMotion);
        Assert.True(GameSettings.Current.ReplayBuffer);
        Assert.False(GameSettings.Current.TapToWater);
        Assert.True(new KeyBindings().SameAs(g.Runtime.Input.Bindings));
        Assert.Equal(1f, g.Runtime.UiScale);
        // The replacement touches the first row only and completes its list of sizes to "75, 100,
        // 125". Exactly one line may match, so a warning logged twice fails as well.
        Assert.Single(g.Runtime.Log.Recent, l => l.StartsWith("settings.json: ", StringComparison.Ordinal) && l.Contains(line.Replace("75, 125", "75, 100, 125")));
    }
}

/// <summary>The replay buffer's settings row and key: read at start, switched at once, kept in settings.json.</summary>
public sealed class ReplayBufferSettingTests
{
    /// <summary>
    /// Walks the buffer through off, on but not yet usable, recording, and off again, trying to
    /// save in each state.
    /// </summary>
    [Fact]
    public void The_replay_buffer_row_switches_the_buffer_at_once_and_the_choice_is_stored()
    {
        using var g = new DataDirGame("""{"replayBuffer": false}""");
        // The command line is empty, so the stored false decides the state of the buffer. The
        // recorder exists all the same, which lets the row switch it later.
        var cl = SixFields.App.CommandLine.Parse([], out _)!;
        Assert.True(SixFields.App.Replays.Attach(g.Runtime, cl, null, [], out var error), error);
        var recorder = g.Runtime.Recorder!;
        string folder = Path.Combine(g.Dir, "replays"), settings = Path.Combine(g.Dir, GameSettings.FileName);
        Assert.False(recorder.RingOn);
        g.Runtime.LoadNow(GameScenes.MainMenu);
        g.Runtime.RunFrames(2);
        UiKit.Button(nameof(buttons.settingsPressed)).Click();
        g.Runtime.RunFrames(1);

        // Gives the file name on success and the reason on failure, so either outcome can be
        // compared as one string.
        string? Save() => recorder.SaveRing(folder, out var problem) ?? problem;
        Assert.Equal("the replay buffer is off", Save());
        UiKit.Button(nameof(SettingsPanel.toggleReplayBuffer)).Click();
        Assert.True(recorder.RingOn);
        // Read straight after the click with no frame between, so the handler itself has to write
        // the file.
        Assert.Contains("\"replayBuffer\": true", File.ReadAllText(settings));
        // Switched on part way through a scene, it can replay from the next load on.
        Assert.Equal("the replay buffer starts at the next scene load", Save());
        // This load is where recording can begin; the saved file must then hold the 30 frames run
        // since, and none from the menu.
        g.Runtime.LoadNow(GameScenes.FarmMap);
        g.Runtime.RunFrames(30);
        Assert.Equal("replay1.txt", Save());
        Assert.Equal(30, SixFields.Engine.Input.Replay.ReplayFile.Load(Path.Combine(folder, "replay1.txt")).Frames.Count);

        g.Runtime.LoadNow(GameScenes.MainMenu);
        g.Runtime.RunFrames(2);
        UiKit.Button(nameof(buttons.settingsPressed)).Click();
        g.Runtime.RunFrames(1);
        UiKit.Button(nameof(SettingsPanel.toggleReplayBuffer)).Click();
        Assert.False(recorder.RingOn);
        Assert.Equal("the replay buffer is off", Save());
        Assert.Contains("\"replayBuffer\": false", File.ReadAllText(settings));
        // One file in the folder means that the refused saves wrote nothing.
        Assert.Single(Directory.GetFiles(folder));
    }
}

/// <summary>The Keys page's pick: refused keys, Esc, and the bot under either watering setting.</summary>
public sealed class KeyPickAndWateringBotTests
{
    private static string Cap(KeySlot slot) =>
        SceneObject.Find("key " + KeyBindings.Names[(int)slot])!.FindChild("label")!.Get<UIText>()!.Text;

    [Fact]
    public void A_key_another_action_has_is_refused_naming_it_and_Esc_takes_the_pick_back_then_closes_the_page()
    {
        using var g = new DataDirGame();
        g.Runtime.LoadNow(GameScenes.MainMenu);
        g.Runtime.RunFrames(2);
        UiKit.Button(nameof(buttons.settingsPressed)).Click();
        g.Runtime.RunFrames(1);
        UiKit.Button(nameof(SettingsPanel.showKeys)).Click();
        g.Runtime.RunFrames(1);
        var message = SceneObject.Find("message")!.Get<UIText>()!;
        var page = SceneObject.Find(SettingsScreen.KeysPageName)!;
        // The key is let go for two frames, so that the next press, a second Esc for instance,
        // counts as a new one.
        void Press(Key key)
        {
            g.Device.SetKey(key, true);
            g.Runtime.RunFrames(2);
            g.Device.SetKey(key, false);
            g.Runtime.RunFrames(2);
        }

        // Starts one pick that has to outlast the four refused keys below; it is not clicked again
        // between them.
        UiKit.Button(KeysPage.PickHandler(KeySlot.Forward)).Click();
        g.Runtime.RunFrames(1);
        Assert.Equal(KeysPage.PressAKey, Cap(KeySlot.Forward));
        // (key pressed, the message), the pick still waiting after each
        foreach (var (key, said) in new[]
                 {
                     (Key.S, "S is already used for Drive back"),
                     (Key.Space, "Space is already used for Action"), // the action key presses nothing while picking
                     (Key.F9, "F9 is already used for Screenshot"),
                     (Key.Enter, "Enter is kept for pressing the ringed button"),
                 })
        {
            Press(key);
            Assert.Equal(said, message.Text);
            Assert.Equal(KeysPage.PressAKey, Cap(KeySlot.Forward));
        }
        // Checks the running keys and then the stored ones, loaded anew from the directory, since
        // a refused key must reach neither.
        Assert.True(new KeyBindings().SameAs(g.Runtime.Input.Bindings));
        Assert.True(new KeyBindings().SameAs(GameSettings.Load(g.Dir, null).Bindings));

        // The first Esc ends the pick only: the cap shows "Up" again and the page stays. With no
        // pick waiting, the second closes the page and leaves the settings panel open.
        Press(Key.Escape);
        Assert.Equal("Up", Cap(KeySlot.Forward));
        Assert.True(page.ActiveInTree);
        Press(Key.Escape);
        Assert.False(page.ActiveInTree);
        Assert.True(SceneObject.Find(SettingsScreen.PanelName)!.ActiveInTree);
        Assert.True(new KeyBindings().SameAs(g.Runtime.Input.Bindings));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bot_waters_the_first_field_under_either_watering_setting(bool tap)
    {
        using var g = new GameFixture(prefs: p =>
        {
            p.SetString(Keys.Control, Keys.ControlArrow);
            p.SetInt(Keys.Stage[0], Stage.Seeded);
        });
        // Set on the current settings after the fixture is made and before the level loads, so the
        // bot meets the chosen way of watering from its first frame.
        GameSettings.Current.Watering = tap ? GameSettings.WateringTap : GameSettings.WateringHold;
        AdService.NoAdsThisRun = true;
        selectionOfField.field = "field1";
        SixFields.Game.Autoplay.AutoplayBot.Attach(g.Runtime);
        g.Runtime.LoadNow(GameScenes.FieldLevel);
        // Stops as soon as the stored stage leaves Seeded, or after 1500 frames, 25 s of play, so
        // a bot that gets stuck fails the next check instead of hanging the run.
        for (int i = 0; i < 60 * 25 && g.Prefs.GetInt(Keys.Stage[0]) == Stage.Seeded; i++) g.Frames(1);
        Assert.Equal(Stage.Watered, g.Prefs.GetInt(Keys.Stage[0]));
        // With tap, water runs on after the key is released, so a further second is run to show
        // that it really was stopped.
        g.Frames(60);
        Assert.False(buttons.waterPressed);
    }
}
