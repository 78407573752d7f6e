using System.Diagnostics;
using System.Numerics;
using SixFields.Engine.Desktop;
using SixFields.Engine.UI;
using SixFields.Game.Tests.Robustness;

namespace SixFields.Game.Tests.EndToEnd;

/// <summary>A session played by hand in the real window, recorded, and replayed headless to the same end.</summary>
[Collection("window")]
public class WindowReplayTests
{
    /// <summary>The pause panel's save button on a 1280 × 720 window, from the real field level built headless.</summary>
    private static Vector2 SaveReplayButton()
    {
        using var g = new GameFixture(GameScenes.FieldLevel, p => { p.SetInt("levelNumber", 1); p.SetString("control", "arrow"); });
        selectionOfField.field = "field1";
        g.Frames(2);
        var panel = g.Runtime.Objects.All.First(o => o.Name == FieldLevelScene.PausePanel);
        panel.SetActive(true);
        g.Frames(1);
        var button = panel.FindChild("pause card")!.FindChild("save replay")!;
        foreach (var layer in g.Runtime.Input.Layers)
            if (layer is Canvas c && c.SceneObject.Name == "PauseCanvas") c.Layout(1280, 720);
        return button.Get<UIRect>()!.ScreenRect.Center;
    }

    private static string[] SceneLog(string logFile) => File.ReadAllLines(logFile).Where(l => l.StartsWith("scene ", StringComparison.Ordinal)).ToArray();

    [DrivenWindowFact]
    public void A_window_session_played_with_xdotool_replays_headless_to_the_same_store_and_scene_log()
    {
        var display = XDisplay.Acquire(out var why);
        Assert.True(display != null, why);
        var (play, wheat, drop, field) = WindowPlayTests.Layout();
        var save = SaveReplayButton();
        var root = Directory.CreateTempSubdirectory("sixfields-window-replay-").FullName;
        string data = Directory.CreateDirectory(Path.Combine(root, "d")).FullName, file = Path.Combine(root, "session.txt");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ChildGame.GameDll);
        foreach (var a in new[] { "--data-dir", data, "--trace", "--no-ads", "--no-sound", "--record", file }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var game = Process.Start(psi)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var log = Path.Combine(data, "log.txt");
        var x = new WindowPlayTests.Xdo(display!);
        try
        {
            Assert.True(WindowPlayTests.WaitForLine(log, "scene 0", game, TimeSpan.FromSeconds(60)), "the main menu never loaded");
            string wid = x.Run("search", "--sync", "--pid", game.Id.ToString()).Split('\n')[0];
            x.Run("windowfocus", "--sync", wid);
            Thread.Sleep(1500);
            void Click(Vector2 p)
            {
                x.Run("mousemove", "--window", wid, ((int)p.X).ToString(), ((int)p.Y).ToString());
                x.Run("mousedown", "1", "sleep", "0.1", "mouseup", "1");
            }
            Click(play);
            Assert.True(WindowPlayTests.WaitForLine(log, "scene 1", game, TimeSpan.FromSeconds(20)), "play did not open the farm map");
            Thread.Sleep(1500);
            x.Run("mousemove", "--window", wid, ((int)wheat.X).ToString(), ((int)wheat.Y).ToString());
            x.Run("mousedown", "1");
            for (int i = 1; i <= 12; i++)
            {
                var p = Vector2.Lerp(wheat, drop, i / 12f);
                x.Run("mousemove", "--window", wid, ((int)p.X).ToString(), ((int)p.Y).ToString(), "sleep", "0.05");
            }
            x.Run("sleep", "0.2", "mouseup", "1");
            Thread.Sleep(800);
            Click(field);
            Assert.True(WindowPlayTests.WaitForLine(log, "scene 2", game, TimeSpan.FromSeconds(20)), "the planted field did not open the field level");
            Thread.Sleep(1500);
            x.Run("keydown", "Up", "sleep", "2", "keydown", "Right", "sleep", "1", "keyup", "Right", "keyup", "Up");
            x.Run("keydown", "Escape", "sleep", "0.2", "keyup", "Escape");
            Thread.Sleep(800);
            Click(save);
            Assert.True(WindowPlayTests.WaitForLine(log, $"replay saved: {Path.Combine(data, "replays", "replay1.txt")}", game, TimeSpan.FromSeconds(10)),
                "the pause panel's button saved no replay");
            x.Run("keydown", "F9", "sleep", "0.2", "keyup", "F9");
            Thread.Sleep(800);
        }
        finally
        {
            if (!game.HasExited) Process.Start("kill", new[] { "-TERM", game.Id.ToString() })!.WaitForExit();
            game.WaitForExit(30_000);
        }
        try
        {
            Assert.True(game.HasExited && game.ExitCode == 0, output.Result);
            var scenes = SceneLog(log);
            Assert.Equal(new[] { "scene 0", "scene 1", "scene 2" }, scenes);
            var store = File.ReadAllText(Path.Combine(data, "preferences.json"));
            foreach (var (replay, dir) in new[] { (file, "r1"), (Path.Combine(data, "replays", "replay1.txt"), "r2") })
            {
                var (exit, run) = ChildGame.RunToEnd(Path.Combine(root, dir), TimeSpan.FromSeconds(120), "--replay", replay);
                using (run)
                {
                    Assert.True(exit == 0, run.Output + run.Errors);
                    Assert.Contains("frames replayed", run.Output);
                    Assert.Equal(scenes, SceneLog(Path.Combine(root, dir, "log.txt")));
                    Assert.Equal(store, File.ReadAllText(Path.Combine(root, dir, "preferences.json")));
                }
            }
        }
        finally { Directory.Delete(root, true); }
    }
}
