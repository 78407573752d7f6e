/*
 * Tests the time before and just after the game's window opens. The first class works without a
 * display: it asks an unopened window for its state, hands a quality setting from the early
 * renderer to the real one, and prepares fonts from good and bad files. The second class starts
 * the whole game as a child process and reads the size of its screenshot to see whether full
 * screen was in force. That one needs a display and therefore sits in the window collection.
 */
using SixFields.Engine.Desktop;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;
using Color = SixFields.Engine.Rendering.Color;
using SixFields.Engine.Rendering.Art;
using SixFields.Game;

namespace SixFields.Engine.Tests.Window;

/// <summary>
/// What the window backend answers while its window is still opening and the first scene is built alongside:
/// none of this needs a display, and none of it may call into the window.
/// </summary>
public class OpeningTests
{
    /// <summary>
    /// Starts out at the quality that suits it, so a test can tell a quality that was handed over
    /// from one that was left alone.
    /// </summary>
    private sealed class Renderer(GraphicsQuality suits) : IRenderer
    {
        public GraphicsQuality Quality { get; set; } = suits;
        public GraphicsQuality SuitedQuality { get; } = suits;
        public void Draw(Runtime runtime) { }
        public bool RequestScreenshot(string absolutePath) => true;
    }

    [Fact]
    public void Before_it_opens_the_window_reports_the_asked_size_and_keeps_what_was_asked_of_it()
    {
        var w = new DesktopWindow(new DesktopOptions { Width = 1000, Height = 20, TargetFrameRate = 60, Fullscreen = true });
        // The width is kept as asked, while a height of 20 is raised to 64, the least the window
        // reports here.
        Assert.Equal((1000, 64), (w.Width, w.Height));
        Assert.True(w.IsFullscreen);
        w.ToggleFullscreen();
        Assert.False(w.IsFullscreen);
        w.SetTargetFrameRate(30);
        w.SetCursorVisible(false);
        Assert.Equal(30, w.TargetFrameRate);
        Assert.False(w.CloseRequested);
        Assert.Equal(0, w.Time);
        // Nothing is drawn from any thread before the window is open.
        Assert.Throws<InvalidOperationException>(w.CheckThread);

        // With KeepFrameRate the rate from the options wins, so the later call for 60 leaves it at
        // 0.
        var kept = new DesktopWindow(new DesktopOptions { TargetFrameRate = 0, KeepFrameRate = true });
        kept.SetTargetFrameRate(60);
        Assert.Equal(0, kept.TargetFrameRate);
    }

    [Theory]
    [InlineData(GameSettings.GraphicsAuto, GraphicsQuality.Nice, GraphicsQuality.Nice)]
    [InlineData(GameSettings.GraphicsAuto, GraphicsQuality.Fast, GraphicsQuality.Fast)]
    [InlineData(GameSettings.GraphicsFast, GraphicsQuality.Nice, GraphicsQuality.Fast)]
    [InlineData(GameSettings.GraphicsNice, GraphicsQuality.Fast, GraphicsQuality.Nice)]
    [InlineData(null, GraphicsQuality.Nice, GraphicsQuality.Nice)]
    public void A_quality_set_before_the_window_opens_is_worked_out_again_from_what_the_machine_suits(string? graphics, GraphicsQuality suits, GraphicsQuality drawn)
    {
        var standIn = new WindowNotOpenRenderer();
        // The setting is resolved against the early renderer, before the machine is known. With
        // null nothing is set at all, and the real renderer must keep its own suited quality.
        if (graphics != null) standIn.Quality = new GameSettings { Graphics = graphics }.QualityFor(standIn);
        var real = new Renderer(suits);
        // The handover must carry the choice and not just its early result. Auto on a machine
        // suited to Fast ends as Fast, while an explicit Nice on that same machine stays Nice.
        standIn.HandOver(real);
        Assert.Equal(drawn, real.Quality);
    }

    [Fact]
    public void The_font_measures_and_paints_into_pictures_before_any_window_opens()
    {
        var log = new GameLog(null, echo: false);
        var path = FontFiles.FindDejaVuSans();
        Assert.True(path != null, "DejaVu Sans is not installed");
        using var fonts = FontSet.Prepare(log, path);
        Assert.True(fonts.IsTrueType);
        var word = fonts.Measure("Seed"u8, 32);
        var words = fonts.Measure("Seed and water"u8, 32);
        // The measured height is the font size itself. The width depends on the glyphs, so it is
        // only held to a range, and the longer text must be over twice as wide as its first word.
        Assert.Equal(32f, word.Y);
        Assert.InRange(word.X, 40f, 100f);
        Assert.True(words.X > 2 * word.X);

        var picture = new Texture(128, 48);
        fonts.DrawText(picture, "Play", new System.Numerics.Vector2(4, 4), 32, Color.White);
        // A pixel more than half opaque shows that glyphs were really painted, with no window or
        // graphics device involved.
        Assert.Contains(picture.Pixels, p => p.A > 128);
    }

    [Theory]
    [InlineData("missing.ttf", false)]
    [InlineData("not-a-font.ttf", true)]
    public void A_font_file_that_is_missing_or_not_a_font_leaves_the_built_in_font_for_the_window(string name, bool write)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sixfields-font-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, name);
            // The missing.ttf row skips this write, so its path leads nowhere. The other row has a
            // readable file of over 4,000 bytes whose content is no font, so the failure has to
            // come from parsing it.
            if (write) File.WriteAllText(path, "this is a text file, not a font; " + new string('x', 4000));
            var log = new GameLog(null, echo: false);
            using var fonts = FontSet.Prepare(log, path);
            Assert.False(fonts.IsTrueType);
            // Both kinds of failure must give the same message, and exactly once, so a player's
            // log names the file without repeating itself.
            Assert.Equal(1, log.CountOf($"font {path} could not be read; using the built-in font"));
        }
        finally { Directory.Delete(dir, true); }
    }
}

[Collection("window")]
public class OpeningWindowTests
{
    [WindowFact]
    public void Full_screen_asked_before_the_window_opens_fills_the_screen_by_the_first_screenshot()
    {
        var display = XDisplay.Acquire(out var why);
        Assert.True(display != null, why);
        // Asked on the command line, and by the stored choice the first scene applies while it is built.
        foreach (var (args, settings) in new[] { (new[] { "--fullscreen" }, (string?)null), (Array.Empty<string>(), "{\"fullscreen\": true}") })
        {
            // Each pass gets a fresh folder, so the first pass can leave neither settings nor a
            // screenshot for the second to find.
            var data = Path.Combine(Path.GetTempPath(), "sixfields-opening-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                if (settings != null) File.WriteAllText(Path.Combine(data, "settings.json"), settings);
                var script = Path.Combine(data, "shot.txt");
                // F9 takes the screenshot. The three frames before it are all the time full screen
                // has to take hold, and the three after it let the picture be written before the
                // game quits.
                File.WriteAllText(script, "frames 3\nkey F9 0.05\nframes 3\nquit\n");
                var run = ChildRun.Sixfields(new Dictionary<string, string?>
                {
                    ["DISPLAY"] = display,
                    ["SIXFIELDS_TEST_SCENE"] = null,
                    ["SIXFIELDS_BENCH_FRAMES"] = null,
                }, TimeSpan.FromSeconds(90), [.. args, "--data-dir", data, "--no-sound", "--input-script", script]);
                Assert.False(run.TimedOut, "the game did not quit by itself");
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Out}\n{run.Err}");
                var png = PngImage.Read(Path.Combine(data, "screenshots", "screenshot1.png"));
                // The screen's size differs between machines, so the test asks only for a picture
                // larger than 1280 × 720 both ways.
                Assert.True(png.Width > 1280 && png.Height > 720, $"{string.Join(' ', args)} {settings}: screenshot is {png.Width}×{png.Height}");
            }
            finally { Directory.Delete(data, true); }
        }
    }
}
