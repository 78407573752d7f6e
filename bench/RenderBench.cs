/*
 * Compares frame time and startup time of the rig's scene with those of its bare loop, and reports
 * both sides and their ratios. Run gets a display, then calls Once for each side in every round;
 * Once starts a child process and reads the figures from its standard output. Times are medians
 * over the rounds, bytes the worst round. Figures go out only after all rounds have succeeded.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using SixFields.Engine.Desktop;
using SixFields.RenderRig;

namespace SixFields.Bench;

/// <summary>
/// The render test scene in a real window at 1280 × 720 (under Xvfb when there is no display), against a
/// bare Raylib-cs loop drawing the same geometry with the same calls, in the same run. Both sides are child
/// processes of the render rig (the scene through the game's own host) with the same software-renderer threads.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";

    private const int Frames = 600;
    private const int Rounds = 3;

    public void Run(Action<string, double, string> report)
    {
        var display = XDisplay.Acquire(out var why);
        if (display == null)
        {
            Console.Error.WriteLine($"render: not measured ({why})");
            return;
        }
        var ours = new List<(double frame, double startup)>();
        double bytes = 0;
        var bare = new List<(double frame, double startup)>();
        // The two sides take turns, so a slow spell on the machine is less likely to fall on one
        // of them alone.
        for (int i = 0; i < Rounds; i++)
        {
            var a = Once(display, bare: false, out double b0);
            bytes = Math.Max(bytes, b0);
            var b = Once(display, bare: true, out _);
            // One failed run drops the whole group, earlier rounds included; Once has already said
            // why on standard error.
            if (a == null || b == null) return;
            ours.Add(a.Value);
            bare.Add(b.Value);
        }
        double frame = Measure.Median(ours.ConvertAll(x => x.frame));
        double bareFrame = Measure.Median(bare.ConvertAll(x => x.frame));
        double startup = Measure.Median(ours.ConvertAll(x => x.startup));
        double bareStartup = Measure.Median(bare.ConvertAll(x => x.startup));
        report("render.frame_ms", frame, "ms");
        report("render.bare_frame_ms", bareFrame, "ms");
        // A ratio of 2 means twice the bare loop's frame time; a zero baseline gives 0 instead of
        // a division by zero.
        report("render.frame_ratio", bareFrame > 0 ? frame / bareFrame : 0, "x");
        report("render.frame_bytes", bytes, "B");
        report("render.startup_ms", startup, "ms");
        report("render.bare_startup_ms", bareStartup, "ms");
        report("render.startup_ratio", bareStartup > 0 ? startup / bareStartup : 0, "x");
    }

    /// <summary>
    /// Returns null when the run failed, so callers must check before using Value.
    /// </summary>
    private static (double frame, double startup)? Once(string display, bool bare, out double frameBytes)
    {
        frameBytes = 0;
        var data = Path.Combine(Path.GetTempPath(), "sixfields-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            string[] args = bare ? [Rig.BareOption] : ["--data-dir", data];
            // Both sides get the same environment, or the ratios would mean nothing; vblank_mode 0
            // turns off Mesa's wait for vertical sync, which would otherwise cap the frame rate.
            var run = ChildRun.Of(Rig.FileName, new Dictionary<string, string?>
            {
                ["DISPLAY"] = display,
                ["LP_NUM_THREADS"] = "4",
                ["vblank_mode"] = "0",
                ["SIXFIELDS_BENCH_FRAMES"] = Frames.ToString(CultureInfo.InvariantCulture),
            }, TimeSpan.FromMinutes(3), args);
            // The space before frame_ms keeps this from matching the first_frame_ms line.
            var f = Regex.Match(run.Out, @"bench frame_ms ([0-9.]+)");
            var s = Regex.Match(run.Out, @"bench first_frame_ms ([0-9.]+)");
            var fb = Regex.Match(run.Out, @"bench frame_bytes ([0-9.]+)");
            // A missing bytes line leaves 0 and does not fail the run, unlike the two times.
            if (fb.Success) frameBytes = double.Parse(fb.Groups[1].Value, CultureInfo.InvariantCulture);
            if (run.ExitCode != 0 || !f.Success || !s.Success)
            {
                Console.Error.WriteLine($"render: the {(bare ? "bare loop" : "test scene")} run failed (exit {run.ExitCode}): {run.Err.Trim()}");
                return null;
            }
            return (double.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(s.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        finally { Directory.Delete(data, true); }
    }
}
