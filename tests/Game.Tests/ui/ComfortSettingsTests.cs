using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.UI;

namespace SixFields.Game.Tests.Ui;

/// <summary>The UI scale and reduced motion: what each does, at once and after a restart.</summary>
public sealed class ComfortSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sixfields-comfort-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static Canvas MenuCanvas() => SceneObject.Find("Canvas")?.Get<Canvas>() ?? FirstCanvas();

    private static Canvas FirstCanvas()
    {
        foreach (var o in Runtime.Current.Objects.All)
            if (o.Get<Canvas>() is { } c) return c;
        throw new Xunit.Sdk.XunitException("the scene has no canvas");
    }

    // handler clicked, how often, then the UI scale in percent and reduced motion expected
    [Theory]
    [InlineData(nameof(SettingsPanel.uiScaleUp), 1, 125, false)]
    [InlineData(nameof(SettingsPanel.uiScaleUp), 2, 150, false)]
    [InlineData(nameof(SettingsPanel.uiScaleUp), 6, 200, false)] // stops at the largest
    [InlineData(nameof(SettingsPanel.uiScaleDown), 3, 75, false)] // and at the smallest
    [InlineData(nameof(SettingsPanel.toggleReduceMotion), 1, 100, true)]
    [InlineData(nameof(SettingsPanel.toggleReduceMotion), 2, 100, false)]
    public void Each_setting_takes_effect_at_once_and_survives_a_restart(string handler, int clicks, int percent, bool still)
    {
        using (var g = new DataDirGame(dir: _dir))
        {
            g.Runtime.LoadNow(GameScenes.MainMenu);
            g.Runtime.RunFrames(2);
            UiKit.Button(nameof(buttons.settingsPressed)).Click();
            g.Runtime.RunFrames(2);
            for (int i = 0; i < clicks; i++) UiKit.Button(handler).Click();
            g.Runtime.RunFrames(2);
            string shown = handler.StartsWith("uiScale", StringComparison.Ordinal) ? "ui scale value" : "reduce motion toggle";
            var label = SceneObject.Find(shown)!;
            Assert.Equal(shown == "ui scale value" ? percent + "%" : still ? "On" : "Off",
                (label.Get<UIText>() ?? label.FindChild("label")!.Get<UIText>())!.Text);
            UiKit.Button(nameof(SettingsPanel.back)).Click();
            g.Runtime.RunFrames(2);
            AssertApplied(g, percent, still);
        }
        using (var again = new DataDirGame(dir: _dir))
        {
            again.Runtime.LoadNow(GameScenes.MainMenu);
            again.Runtime.RunFrames(2);
            AssertApplied(again, percent, still);
        }
    }

    private static void AssertApplied(DataDirGame g, int percent, bool still)
    {
        Assert.Equal(percent, GameSettings.Current.UiScale);
        Assert.Equal(still, GameSettings.Current.ReduceMotion);
        Assert.Equal(percent / 100f, g.Runtime.UiScale);
        Assert.Equal(still, g.Runtime.ReduceMotion);
        // The menu's canvas at 1280 x 720 is drawn at that size, as far as its row of three buttons (750 wide at
        // 100 %) still fits across the window.
        Assert.Equal(MathF.Min(percent / 100f, 1280f / 750f), MenuCanvas().Scale, 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_stills_the_menu_camera_and_the_play_buttons_pulse(bool still)
    {
        using var g = new DataDirGame($$"""{"reduceMotion": {{(still ? "true" : "false")}}}""");
        g.Runtime.LoadNow(GameScenes.MainMenu);
        g.Runtime.RunFrames(2);
        var camera = Runtime.Current.Objects.All.First(o => o.Get<Engine.Rendering.Camera>() != null).Transform;
        var play = SceneObject.Find("Play")!.Get<Art.ButtonFeel>()!;
        var seen = new HashSet<(Vector3, float)>();
        for (int i = 0; i < 60; i++)
        {
            g.Runtime.RunFrames(5);
            seen.Add((camera.Position, play.Extra));
        }
        if (still) Assert.Single(seen);
        else Assert.True(seen.Count > 30, $"only {seen.Count} different poses in 5 s");
    }

    [Theory]
    [InlineData("""{"uiScale": 110}""", "\"uiScale\" should be one of 75, 125")]
    [InlineData("""{"uiScale": "150"}""", "\"uiScale\" should be one of")]
    [InlineData("""{"uiScale": 150.5}""", "\"uiScale\" should be one of")]
    [InlineData("""{"reduceMotion": "yes"}""", "\"reduceMotion\" should be true or false; keeping false")]
    [InlineData("""{"replayBuffer": 1}""", "\"replayBuffer\" should be true or false; keeping true")]
    public void A_bad_value_keeps_the_default_with_one_log_line(string json, string line)
    {
        using var g = new DataDirGame(json);
        g.Runtime.LoadNow(GameScenes.MainMenu);
        Assert.Equal(100, GameSettings.Current.UiScale);
        Assert.False(GameSettings.Current.ReduceMotion);
        Assert.True(GameSettings.Current.ReplayBuffer);
        Assert.Equal(1f, g.Runtime.UiScale);
        Assert.Single(g.Runtime.Log.Recent, l => l.StartsWith("settings.json: ", StringComparison.Ordinal) && l.Contains(line.Replace("75, 125", "75, 100, 125")));
    }
}

/// <summary>The replay buffer's settings row and key: read at start, switched at once, kept in settings.json.</summary>
public sealed class ReplayBufferSettingTests
{
    [Fact]
    public void The_replay_buffer_row_switches_the_buffer_at_once_and_the_choice_is_stored()
    {
        using var g = new DataDirGame("""{"replayBuffer": false}""");
        var cl = SixFields.App.CommandLine.Parse([], out _)!;
        Assert.True(SixFields.App.Replays.Attach(g.Runtime, cl, null, [], out var error), error);
        var recorder = g.Runtime.Recorder!;
        string folder = Path.Combine(g.Dir, "replays"), settings = Path.Combine(g.Dir, GameSettings.FileName);
        Assert.False(recorder.RingOn);
        g.Runtime.LoadNow(GameScenes.MainMenu);
        g.Runtime.RunFrames(2);
        UiKit.Button(nameof(buttons.settingsPressed)).Click();
        g.Runtime.RunFrames(1);

        string? Save() => recorder.SaveRing(folder, out var problem) ?? problem;
        Assert.Equal("the replay buffer is off", Save());
        UiKit.Button(nameof(SettingsPanel.toggleReplayBuffer)).Click();
        Assert.True(recorder.RingOn);
        Assert.Contains("\"replayBuffer\": true", File.ReadAllText(settings));
        // Switched on part way through a scene, it can replay from the next load on.
        Assert.Equal("the replay buffer starts at the next scene load", Save());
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
        Assert.Single(Directory.GetFiles(folder));
    }
}
