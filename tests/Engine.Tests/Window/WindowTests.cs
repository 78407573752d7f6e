using System.Text.RegularExpressions;
using SixFields.Engine.Desktop;

namespace SixFields.Engine.Tests.Window;

/// <summary>A window test: skipped, with the reason, when there is no display and no Xvfb to start one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !XDisplay.XvfbOnPath())
            Skip = "window test skipped: no display, and no Xvfb on PATH to start one";
    }
}

public class WindowTests
{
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
            var run = ChildRun.Sixfields(new Dictionary<string, string?>
            {
                ["DISPLAY"] = display,
                [RenderTestScene.EnvironmentName] = "render",
                ["SIXFIELDS_BENCH_FRAMES"] = null,
            }, TimeSpan.FromSeconds(90), "--data-dir", data, "--frames", "300");
            Assert.False(run.TimedOut, "the window did not quit by itself");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Out}\n{run.Err}");

            var shot = Path.Combine(data, "screenshots", RenderTestScene.ShotName);
            Assert.True(File.Exists(shot), "no screenshot was written");
            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            var colours = new HashSet<uint>();
            for (int y = 0; y < png.Height; y += 7)
                for (int x = 0; x < png.Width; x += 7) colours.Add(png.Pixel(x, y));
            Assert.True(colours.Count > 50, $"the picture has only {colours.Count} colours");
            // Sky at the top, grass at the bottom: the world is drawn the right way up.
            uint top = png.Pixel(640, 150), bottom = png.Pixel(640, 700);
            Assert.True((top >> 8 & 0xFF) > (top >> 24 & 0xFF), "the top of the picture is not sky");
            Assert.True((bottom >> 16 & 0xFF) > (bottom >> 8 & 0xFF), "the bottom of the picture is not grass");

            // 1,000 pieces with one mesh and material go out as one instanced call, not one call each.
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            var m = Regex.Match(log, @"render test: (\d+) mesh draw calls, (\d+) instanced groups");
            Assert.True(m.Success, log);
            Assert.InRange(int.Parse(m.Groups[1].Value), 1, 20);
            Assert.True(int.Parse(m.Groups[2].Value) >= 1);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_windowed_run_without_a_display_says_so_and_exits_3()
    {
        var data = TempDir();
        try
        {
            var run = ChildRun.Sixfields(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
                TimeSpan.FromSeconds(60), "--data-dir", data, "--frames", "5");
            Assert.Equal(3, run.ExitCode);
            Assert.Equal(DesktopBackend.NoDisplayMessage, run.Err.Trim());
            Assert.DoesNotContain("Exception", run.Out + run.Err);
        }
        finally { Directory.Delete(data, true); }
    }
}
