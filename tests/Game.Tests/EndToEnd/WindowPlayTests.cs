/*
 * Starts the built game as a separate process on an X display, plays it with xdotool and judges it
 * by the files it leaves. Layout builds the same scenes headless first to learn where to click;
 * the test then alternates input with WaitForLine, which polls the game's log for the next scene.
 * Only after the process has ended are exit code, log, screenshot and preferences checked. The
 * attribute skips such tests where they cannot run, and the collections keep tests that share a
 * display or the console from overlapping.
 */
using System.Diagnostics;
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Desktop;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;

namespace SixFields.Game.Tests.EndToEnd;

/// <summary>Skipped, with the reason, when there is no display and no Xvfb, or no xdotool to drive it.</summary>
public sealed class DrivenWindowFactAttribute : FactAttribute
{
    public override string Skip
    {
        get
        {
            // A reason set on the attribute itself wins over the environment checks.
            if (base.Skip != null) return base.Skip;
            // An unset DISPLAY alone does not skip: Xvfb on PATH is enough, as the tests get their
            // display from XDisplay.Acquire.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !XDisplay.XvfbOnPath())
                return "window test skipped: no display, and no Xvfb on PATH to start one";
            if (WindowPlayTests.OnPath("xdotool") == null) return "window test skipped: xdotool is not on PATH";
            // Null means "run the test" to xunit; the ! only quiets the nullable warning.
            return null!;
        }
        set => base.Skip = value;
    }
}

// Window tests share the one Xvfb display of the test process, and xdotool's pointer and focus are the display's:
// two played at once would click into each other's windows, so they take turns (headless tests run beside them).
[CollectionDefinition("window")]
[LongRun]
public sealed class WindowCollection;

// These swap the process's standard output and error to read what the program printed: nothing else may print meanwhile.
[CollectionDefinition("console", DisableParallelization = true)]
public sealed class ConsoleCollection;

/// <summary>The real program in a real window, started as the README starts it and played from outside with xdotool.</summary>
[Collection("window")]
public class WindowPlayTests
{
    /// <summary>
    /// Gives the first match in PATH order, or null when no directory holds the file. The split is
    /// on ':', the Unix separator.
    /// </summary>
    internal static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    internal sealed class Xdo(string display)
    {
        /// <summary>
        /// Runs one xdotool command to its end and gives its trimmed output. A command still
        /// running after 30 seconds is killed and gives an empty string, so callers see a timeout
        /// as "nothing found".
        /// </summary>
        public string Run(params string[] args)
        {
            var psi = new ProcessStartInfo(OnPath("xdotool")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using var p = Process.Start(psi)!;
            // Reading starts before the wait, since a child that fills the pipe would block and
            // never exit.
            var o = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(30_000)) { p.Kill(); return ""; }
            return o.Result.Trim();
        }
    }

    /// <summary>Where the map's objects stand on a 1280 × 720 window, from the real scene built headless.</summary>
    internal static (Vector2 play, Vector2 wheat, Vector2 field1Drop, Vector2 field1Button) Layout()
    {
        using var g = new GameFixture(GameScenes.MainMenu);
        g.Frames(2);
        Vector2 play = default;
        foreach (var layer in g.Runtime.Input.Layers)
            if (layer is Engine.UI.Canvas c && c.FindButton("playButton")?.Get<Engine.UI.UIRect>() is { } r)
            {
                // The rectangle is read only after a layout at the window's size, so its centre is
                // in that window's pixels.
                c.Layout(1280, 720);
                play = r.ScreenRect.Center;
            }
        // The menu's button had to be measured before this load; the points below come from the
        // farm map and its camera.
        g.Runtime.LoadNow(GameScenes.FarmMap);
        g.Frames(2);
        Vector2 At(SceneObject o)
        {
            var s = Camera.Main!.WorldToScreen(o.Transform.Position);
            return new Vector2(s.X, s.Y);
        }
        // field1 is looked up twice: by name for the point where the wheat is dropped, by tag for
        // the point clicked afterwards.
        return (play, At(g.Find("wheat")), At(g.Find("field1")), At(SceneObject.FindTagged("field1")!));
    }

    /// <summary>
    /// Rereads the whole log every 100 ms, so a line written before the call counts too. The
    /// trimmed line must match entirely: "scene 1" is not found in "scene 10". Gives false on
    /// timeout or once the game has exited.
    /// </summary>
    internal static bool WaitForLine(string logFile, string line, Process game, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout && !game.HasExited)
        {
            try
            {
                // The game still has the log open for writing, so the share mode must allow a
                // writer.
                using var f = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var r = new StreamReader(f);
                var text = r.ReadToEnd();
                if (text.Split('\n').Any(l => l.Trim() == line)) return true;
            }
            catch (FileNotFoundException) { }
            Thread.Sleep(100);
        }
        return false;
    }

    [DrivenWindowFact]
    public void A_player_clicks_play_plants_wheat_drives_and_saves_a_screenshot_in_the_real_window()
    {
        var display = XDisplay.Acquire(out var why);
        Assert.True(display != null, why);
        var (play, wheat, drop, button) = Layout();
        var data = Directory.CreateTempSubdirectory("sixfields-play-").FullName;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "sixfields.dll"));
        foreach (var a in new[] { "--data-dir", data, "--trace", "--no-ads", "--no-sound" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var game = Process.Start(psi)!;
        // Both pipes are drained from the start, or a talkative game would stall on a full one.
        // The text is used only in the failure message.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var log = Path.Combine(data, "log.txt");
        var x = new Xdo(display!);
        try
        {
            Assert.True(WaitForLine(log, "scene 0", game, TimeSpan.FromSeconds(60)), "the main menu never loaded");
            string wid = x.Run("search", "--sync", "--pid", game.Id.ToString());
            Assert.False(string.IsNullOrEmpty(wid), "no window found for the game");
            // xdotool prints one id per line when several windows match; the first is used.
            wid = wid.Split('\n')[0];
            x.Run("windowfocus", "--sync", wid);
            Thread.Sleep(1500);

            void Click(Vector2 p)
            {
                // Coordinates are relative to the window, as Layout's are, and cut to whole
                // pixels.
                x.Run("mousemove", "--window", wid, ((int)p.X).ToString(), ((int)p.Y).ToString());
                // The button stays down for 0.1 s so that press and release do not arrive
                // together.
                x.Run("mousedown", "1", "sleep", "0.1", "mouseup", "1");
            }

            Click(play);
            Assert.True(WaitForLine(log, "scene 1", game, TimeSpan.FromSeconds(20)), "play did not open the farm map");
            Thread.Sleep(1500);
            // Drag the wheat onto its field in small steps, holding the button all the way.
            x.Run("mousemove", "--window", wid, ((int)wheat.X).ToString(), ((int)wheat.Y).ToString());
            x.Run("mousedown", "1");
            for (int i = 1; i <= 12; i++)
            {
                // Step 1 is a twelfth of the way and step 12 lands on the drop point itself; with
                // 0.05 s after each, the drag takes at least 0.6 s.
                var p = Vector2.Lerp(wheat, drop, i / 12f);
                x.Run("mousemove", "--window", wid, ((int)p.X).ToString(), ((int)p.Y).ToString(), "sleep", "0.05");
            }
            x.Run("sleep", "0.2", "mouseup", "1");
            Thread.Sleep(800);
            Click(button);
            Assert.True(WaitForLine(log, "scene 2", game, TimeSpan.FromSeconds(20)), "touching the planted field did not open the field level");
            Thread.Sleep(1500);
            // Up stays down throughout: two seconds straight, then a third with Right held as
            // well.
            x.Run("keydown", "Up", "sleep", "2", "keydown", "Right", "sleep", "1", "keyup", "Right", "keyup", "Up");
            x.Run("keydown", "F9", "sleep", "0.2", "keyup", "F9");
            Thread.Sleep(1500);
        }
        finally
        {
            // TERM lets the game shut down by itself and exit with 0, as checked below. Standing
            // in the finally, it also ends the game when a step above failed.
            if (!game.HasExited) Process.Start("kill", new[] { "-TERM", game.Id.ToString() })!.WaitForExit();
            game.WaitForExit(30_000);
        }
        try
        {
            // ExitCode throws while a process still runs, so HasExited is asked first and -1 is
            // shown instead.
            Assert.True(game.HasExited && game.ExitCode == 0, $"exit {(game.HasExited ? game.ExitCode : -1)}\n{output.Result}\n{errors.Result}");
            var lines = File.ReadAllLines(log);
            // The whole list is compared, so an extra or repeated scene load fails too.
            Assert.Equal(new[] { "scene 0", "scene 1", "scene 2" }, lines.Where(l => l.StartsWith("scene ")).ToArray());
            var shot = Path.Combine(data, "screenshots", "screenshot1.png");
            Assert.True(File.Exists(shot), "F9 saved no screenshot\n" + string.Join("\n", lines));
            var bytes = File.ReadAllBytes(shot);
            // The first four bytes of the PNG signature.
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes.Take(4).ToArray());
            Assert.True(bytes.Length > 20_000, "the screenshot is nearly empty");
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
            Assert.Equal(1, doc.RootElement.GetProperty("ints").GetProperty("levelNumber").GetInt32());
            // The next start compiles the menu's code ahead from this record.
            Assert.True(new FileInfo(Path.Combine(data, StartupProfile.FileName)) is { Exists: true, Length: > 1000 }, "no start-up record was left");
        }
        finally { Directory.Delete(data, true); }
    }
}
