/*
 * Starts the render rig or the game as a child process and judges it from outside, by its exit
 * code, error output, log and screenshot. The two attributes decide whether a test can run here at
 * all, by asking WindowSkip about the display and xdotool. WindowTests gives its input through
 * scripts, while FullscreenWindowTests sends real key and mouse events with xdotool to a game that
 * is still running. Tests that open a window first acquire a display, and each test works in its
 * own temporary data folder, which it deletes at the end.
 */
using System.Text.RegularExpressions;
using SixFields.Engine.Desktop;
using SixFields.RenderRig;

namespace SixFields.Engine.Tests.Window;

/// <summary>A window test: skipped, with the reason, when there is no display and no Xvfb to start one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>The test drives the window with xdotool.</summary>
    public bool NeedsXdotool { get; set; }

    /// <summary>
    /// A reason written on the test itself comes first. Otherwise the reason is worked out when the
    /// property is read, and null means that the test runs, which is what the ! lets through.
    /// </summary>
    public override string Skip
    {
        get => base.Skip ?? WindowSkip.Why(NeedsXdotool)!;
        set => base.Skip = value;
    }
}

/// <summary>A table of window tests, skipped as a <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Has the same meaning as on WindowFactAttribute: the test is also skipped when xdotool is not
    /// found.
    /// </summary>
    public bool NeedsXdotool { get; set; }

    public override string Skip
    {
        get => base.Skip ?? WindowSkip.Why(NeedsXdotool)!;
        set => base.Skip = value;
    }
}

internal static class WindowSkip
{
    /// <summary>
    /// Returns the first reason that applies, or null when the test can run. An empty DISPLAY
    /// counts as none, and Xvfb is only looked for in that case.
    /// </summary>
    public static string? Why(bool needsXdotool)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !XDisplay.XvfbOnPath())
            return "window test skipped: no display, and no Xvfb on PATH to start one";
        if (needsXdotool && FullscreenWindowTests.XdotoolPath() == null)
            return "window test skipped: xdotool is not on PATH";
        return null;
    }
}

/// <summary>Window tests share one display; they run one after another so keys reach the right window.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;

[Collection("window")]
public class WindowTests
{
    /// <summary>
    /// The GUID keeps runs apart, so a log or screenshot found in the folder can only come from the
    /// test's own child process.
    /// </summary>
    private static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "sixfields-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [WindowFact]
    public void The_real_window_draws_the_test_scene_and_saves_a_screenshot()
    {
        var display = XDisplay.Acquire(out var why);
        Assert.True(display != null, why);
        var data = TempDir();
        try
        {
            // The rig stops by itself after 300 frames. The 90 seconds are only a limit for a
            // window that hangs, and that case is reported apart from a bad exit code.
            var run = ChildRun.Of(Rig.FileName, new Dictionary<string, string?>
            {
                ["DISPLAY"] = display,
                ["SIXFIELDS_BENCH_FRAMES"] = null,
            }, TimeSpan.FromSeconds(90), "--data-dir", data, "--frames", "300");
            Assert.False(run.TimedOut, "the window did not quit by itself");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Out}\n{run.Err}");

            var shot = Path.Combine(data, "screenshots", RenderTestScene.ShotName);
            Assert.True(File.Exists(shot), "no screenshot was written");
            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            var colours = new HashSet<uint>();
            // Every seventh pixel both ways gives 183 × 103 = 18,849 samples, plenty to tell a
            // drawn scene from a blank or flat one.
            for (int y = 0; y < png.Height; y += 7)
                for (int x = 0; x < png.Width; x += 7) colours.Add(png.Pixel(x, y));
            Assert.True(colours.Count > 50, $"the picture has only {colours.Count} colours");
            // Sky at the top, grass at the bottom: the world is drawn the right way up.
            uint top = png.Pixel(640, 150), bottom = png.Pixel(640, 700);
            // Pixel puts red in the top byte and blue above alpha, so this asks for more blue than
            // red, and the next check asks for more green than blue. Comparing channels leaves
            // room for light and shading to change.
            Assert.True((top >> 8 & 0xFF) > (top >> 24 & 0xFF), "the top of the picture is not sky");
            Assert.True((bottom >> 16 & 0xFF) > (bottom >> 8 & 0xFF), "the bottom of the picture is not grass");

            // 1,000 pieces with one mesh and material go out as one instanced call, not one call each.
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            var m = Regex.Match(log, @"render test: (\d+) mesh draw calls, (\d+) instanced groups");
            Assert.True(m.Success, log);
            // The limit of 20 is far below the 1,000 pieces, so drawing them one by one would fail
            // even if the rest of the scene took few calls.
            Assert.InRange(int.Parse(m.Groups[1].Value), 1, 20);
            Assert.True(int.Parse(m.Groups[2].Value) >= 1);
        }
        finally { Directory.Delete(data, true); }
    }

    [WindowFact]
    public void A_scripted_click_on_the_panel_button_fills_the_bar_and_changes_the_label()
    {
        var display = XDisplay.Acquire(out var why);
        Assert.True(display != null, why);
        var data = TempDir();
        try
        {
            var script = Path.Combine(data, "click.txt");
            // The click comes after 20 frames and the picture is taken at frame 90, which leaves
            // the bar time to change in between. The script has no quit, so the frame limit ends
            // the run.
            File.WriteAllText(script, "frames 20\ntap handler:Clicked\nframes 5\n");
            var run = ChildRun.Of(Rig.FileName, new Dictionary<string, string?>
            {
                ["DISPLAY"] = display,
                ["SIXFIELDS_TEST_SHOT_FRAME"] = "90",
                ["SIXFIELDS_BENCH_FRAMES"] = null,
            }, TimeSpan.FromSeconds(90), "--data-dir", data, "--frames", "400", "--input-script", script);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Out}\n{run.Err}");
            // The whole log line must match, which shows that the handler ran. The pixels below
            // show that its effect was drawn.
            Assert.Contains("render test: button clicked", File.ReadAllLines(Path.Combine(data, "log.txt")));
            var png = PngImage.Read(Path.Combine(data, "screenshots", RenderTestScene.ShotName));
            var bar = RenderTestScene.BarOnScreen;
            // The sample lies 80% of the way along the bar at half its height, so a bar that is
            // empty or only half filled shows its background there.
            uint mid = png.Pixel((int)(bar.X + bar.Width * 0.8f), (int)(bar.Y + bar.Height / 2));
            uint r = mid >> 24 & 0xFF, g = mid >> 16 & 0xFF, b = mid >> 8 & 0xFF;
            // Green has to lead both other channels by more than 40, so a grey or faintly tinted
            // bar does not pass.
            Assert.True(g > r + 40 && g > b + 40, $"the bar is not filled green after the click: rgb {r},{g},{b}");
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// This is a plain theory and not a window one, since it needs no display and must run on
    /// machines that have none. The last row shows that a Wayland display alone does not count.
    /// </summary>
    [Theory]
    [InlineData(null, null, "no display: DISPLAY is not set; use --headless or run under a desktop session")]
    [InlineData(":97", null, "no display: display \":97\" cannot be opened; use --headless or run under a desktop session")]
    [InlineData("garbage", null, "no display: display \"garbage\" cannot be opened; use --headless or run under a desktop session")]
    [InlineData(null, "wayland-0", "no display: DISPLAY is not set; use --headless or run under a desktop session")]
    public void A_windowed_run_without_a_display_it_can_open_says_so_in_one_line_and_exits_3(string? x, string? wayland, string message)
    {
        var data = TempDir();
        try
        {
            var run = ChildRun.Sixfields(new Dictionary<string, string?> { ["DISPLAY"] = x, ["WAYLAND_DISPLAY"] = wayland },
                TimeSpan.FromSeconds(60), "--data-dir", data, "--frames", "5");
            Assert.Equal(3, run.ExitCode);
            // The complete error output is compared, so a stack trace or a second line would fail
            // the test as well.
            Assert.Equal(message, run.Err.Trim());
            // An empty folder shows that the display is checked before any log or settings file is
            // made.
            Assert.Empty(Directory.GetFileSystemEntries(data)); // nothing in the data folder was touched
        }
        finally { Directory.Delete(data, true); }
    }
}

[Collection("window")]
public class FullscreenWindowTests
{
    /// <summary>
    /// Takes the first folder on PATH that holds the program, or null if none does, and WindowSkip
    /// turns that null into a skip. The split on a colon is the Unix form of PATH.
    /// </summary>
    internal static string? XdotoolPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs one xdotool command against the given display and waits up to 20 seconds for it. The
    /// exit code is not looked at, so a command that fails shows up only in the checks of the
    /// calling test.
    /// </summary>
    private static void Xdotool(string display, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(XdotoolPath()!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.WaitForExit(20_000);
    }

    /// <summary>
    /// Finds the window of a process. With --sync xdotool waits until such a window exists, which
    /// may be never, so the read is limited to 30 seconds. The result is the first id printed, or
    /// an empty string if none came in time.
    /// </summary>
    private static string Xsearch(string display, int pid)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(XdotoolPath()!) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "search", "--sync", "--pid", pid.ToString() }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30))) { p.Kill(); return ""; }
        return (line.Result ?? "").Trim();
    }

    [WindowFact(NeedsXdotool = true)]
    public void F11_fills_the_screen_and_the_screenshot_follows_the_window_size()
    {
        var display = XDisplay.Acquire(out var why);
        Assert.True(display != null, why);
        var data = Path.Combine(Path.GetTempPath(), "sixfields-f11-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The process is started directly here because the test needs its id, to find its
            // window and send it keys while it runs.
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, Rig.FileName));
            foreach (var a in new[] { "--data-dir", data, "--frames", "2000" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            // The late frame is there in case no resize comes: the run then still ends with a
            // picture, and the size check below fails with a clear message.
            psi.Environment["SIXFIELDS_TEST_SHOT_FRAME"] = "1800";
            psi.Environment["SIXFIELDS_TEST_SHOT_ON_RESIZE"] = "1";
            psi.Environment.Remove("SIXFIELDS_BENCH_FRAMES");
            using var game = System.Diagnostics.Process.Start(psi)!;
            // Both streams are read from the start. A child that fills a redirected pipe nobody
            // reads would block, and would then never exit.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            // The game shoots and quits a few frames after the window grows; a key lost while the window was
            // still settling is pressed once more.
            for (int attempt = 0; attempt < 3 && !game.HasExited; attempt++)
            {
                // Keys go to the window that has the focus, so it is focused again on each attempt
                // before F11 is sent.
                Xdotool(display!, "windowfocus", "--sync", Xsearch(display!, game.Id));
                // The key is held for a tenth of a second, so that the game has frames in which to
                // see it down.
                Xdotool(display!, "keydown", "F11", "sleep", "0.1", "keyup", "F11");
                // Returns as soon as the game exits, so the five seconds pass in full only when
                // the key had no effect.
                game.WaitForExit(5_000);
            }
            Assert.True(game.WaitForExit(60_000), "the window did not quit by itself");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{output.Result}\n{errors.Result}");
            var png = PngImage.Read(Path.Combine(data, "screenshots", RenderTestScene.ShotName));
            Assert.NotEqual((1280, 720), (png.Width, png.Height));
            Assert.True(png.Width > 1280 && png.Height > 720, $"screenshot is {png.Width}×{png.Height}");
        }
        finally { Directory.Delete(data, true); }
    }

    [WindowTheory(NeedsXdotool = true)]
    [InlineData(true)]
    [InlineData(false)]
    public void A_plain_xdotool_click_with_no_hold_presses_the_button_only_when_it_lands_in_the_window(bool inWindow)
    {
        var display = XDisplay.Acquire(out var why);
        Assert.True(display != null, why);
        var data = Path.Combine(Path.GetTempPath(), "sixfields-click-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, Rig.FileName));
            foreach (var a in new[] { "--data-dir", data, "--frames", "100000" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            // The frame limit of 100,000 and this late shot keep the game from ending while the
            // click is being tried.
            psi.Environment["SIXFIELDS_TEST_SHOT_FRAME"] = "60000"; // stays open until the test ends it
            psi.Environment.Remove("SIXFIELDS_BENCH_FRAMES");
            using var game = System.Diagnostics.Process.Start(psi)!;
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            var window = Xsearch(display!, game.Id);
            // The window can be found before the scene is ready, so the game gets a moment to
            // start drawing and taking input.
            Thread.Sleep(1500);
            // Up by 200 pixels: the screen's bottom 200 rows lie beside the window.
            Xdotool(display!, "windowmove", "--sync", window, "0", "-200");
            Xdotool(display!, "windowfocus", "--sync", window);
            // The panel's button, bottom right of the panel in the bottom-left corner: one click, press and release
            // back to back; or the pointer rests on the button, then leaves the window for the click.
            Xdotool(display!, "mousemove", "--window", window, "330", "638");
            Thread.Sleep(200);
            if (!inWindow)
            {
                // Without --window the position is on the screen. The moved window ends at y = 720
                // - 200 = 520, so y = 650 lies below it, at the same x as the button.
                Xdotool(display!, "mousemove", "330", "650");
                Thread.Sleep(200);
            }
            Xdotool(display!, "click", "1");
            var log = Path.Combine(data, "log.txt");
            bool clicked = false;
            // A click that should arrive may take up to about ten seconds and ends the loop early.
            // One that should not arrive can only be waited for, so that case stops after about a
            // second and a half.
            for (int i = 0; i < (inWindow ? 100 : 15) && !clicked && !game.HasExited; i++)
            {
                Thread.Sleep(100);
                // The game still has the log open for writing, so the file must be opened with
                // sharing for both. It is read from the start on each pass.
                using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                clicked = new StreamReader(f).ReadToEnd().Contains("render test: button clicked");
            }
            // Noted before the kill, because afterwards the process has exited either way and a
            // crash could not be told from the test's own ending.
            bool ranOn = !game.HasExited;
            if (ranOn) game.Kill();
            // Waiting makes the exit code readable and lets the process let go of its files before
            // the folder is deleted.
            game.WaitForExit();
            Assert.True(ranOn, $"the window closed before the click: exit {game.ExitCode}\n{errors.Result}");
            Assert.True(clicked == inWindow, inWindow ? "the click never reached the button" : "a click beside the window pressed its button");
        }
        finally { Directory.Delete(data, true); }
    }
}
