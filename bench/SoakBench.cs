using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using SixFields.Engine;
using SixFields.Engine.Desktop;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;
using SixFields.Game;
using SixFields.Game.Autoplay;
using Color = SixFields.Engine.Rendering.Color;

namespace SixFields.Bench;

/// <summary>
/// The autoplay demo in the window for a long spell (30 minutes unless --minutes N), at 60 frames a second
/// as a player watches it: each second the median frame time and the resident memory go to soak.csv, and at
/// the end a plot of both to soak.png (in --out DIR, default the working folder). Growth and drift compare
/// the last minute against the second (the first is loading and warming up). Run only by name.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";
    public bool OnlyByName => true;

    private const string RoleVariable = "SIXFIELDS_BENCH_SOAK";

    public void Run(Action<string, double, string> report)
    {
        if (Environment.GetEnvironmentVariable(RoleVariable) is { Length: > 0 } args)
        {
            var parts = args.Split('|');
            Child(double.Parse(parts[0], CultureInfo.InvariantCulture), parts[1], report);
            return;
        }
        double minutes = Program.Option("minutes", 30);
        if (minutes < 2)
        {
            Console.Error.WriteLine("soak: --minutes must be at least 2 (the second minute is the reference)");
            return;
        }
        string outDir = Path.GetFullPath(Program.OptionText("out", "."));
        Directory.CreateDirectory(outDir);
        var display = XDisplay.Acquire(out var why);
        if (display == null)
        {
            Console.Error.WriteLine($"soak: not measured ({why})");
            return;
        }
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SixFields.Bench.dll"));
        psi.ArgumentList.Add("soak");
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LP_NUM_THREADS"] = "4";
        psi.Environment[RoleVariable] = FormattableString.Invariant($"{minutes}|{outDir}");
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        int found = 0;
        foreach (Match m in Regex.Matches(output, "child\\.([a-z_]+) ([0-9.eE+-]+) (\\S+)"))
        {
            report("soak." + m.Groups[1].Value, double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), m.Groups[3].Value);
            found++;
        }
        if (p.ExitCode != 0 || found == 0) Console.Error.WriteLine($"soak: the window side failed (exit {p.ExitCode})");
    }

    private static void Child(double minutes, string outDir, Action<string, double, string> report)
    {
        using var game = new HeadlessGame(null, log =>
            DesktopBackend.TryOpen(new DesktopOptions { NoSound = true }, log, out var error) ?? throw new InvalidOperationException(error));
        var rt = game.Runtime;
        AutoplayBot.Attach(rt);
        rt.LoadNow(GameScenes.MainMenu);
        string csvPath = Path.Combine(outDir, "soak.csv");
        var seconds = new List<(double frameMs, double rssMb, int scene)>();
        var frames = new List<double>(128);
        var end = TimeSpan.FromMinutes(minutes);
        var wall = Stopwatch.StartNew();
        using (var csv = new StreamWriter(csvPath))
        {
            csv.WriteLine("second,frame_ms,rss_mb,scene");
            double nextSecond = 1;
            while (wall.Elapsed < end && !rt.QuitRequested)
            {
                long t0 = Stopwatch.GetTimestamp();
                rt.RunFrame(Runtime.HeadlessFrame);
                frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (wall.Elapsed.TotalSeconds < nextSecond) continue;
                double ms = Measure.Median(frames), rss = ResidentMb();
                frames.Clear();
                seconds.Add((ms, rss, rt.SceneIndex));
                csv.WriteLine(FormattableString.Invariant($"{seconds.Count},{ms:F3},{rss:F2},{rt.SceneIndex}"));
                csv.Flush();
                nextSecond = Math.Floor(wall.Elapsed.TotalSeconds) + 1;
            }
        }
        if (rt.QuitRequested) Console.Error.WriteLine($"soak: the bot finished all six fields after {seconds.Count} s");
        string pngPath = Path.Combine(outDir, "soak.png");
        Plot(seconds, pngPath);
        Console.Error.WriteLine($"soak: {seconds.Count} seconds written to {csvPath} and plotted in {pngPath}");
        if (seconds.Count < 120) return;
        var second = seconds.GetRange(60, 60);
        var last = seconds.GetRange(seconds.Count - 60, 60);
        double memGrowth = last.Average(s => s.rssMb) - second.Average(s => s.rssMb);
        double drift = Measure.Median(last.Select(s => s.frameMs).ToList()) / Measure.Median(second.Select(s => s.frameMs).ToList());
        report("child.mem_growth_mb", memGrowth, "MB");
        report("child.frame_drift", drift, "x");
        report("child.seconds", seconds.Count, "s");
    }

    private static double ResidentMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }

    /// <summary>Frame time (orange, left scale) and resident memory (blue, right scale) over the seconds.</summary>
    private static unsafe void Plot(List<(double frameMs, double rssMb, int scene)> seconds, string path)
    {
        const int W = 1200, H = 500, Left = 70, Right = 80, Top = 40, Bottom = 50;
        var t = Painter.Filled(W, H, Color.White, "soak plot");
        var axis = Color.Hex("#444444");
        var frameColour = Color.Hex("#E07B24");
        var memColour = Color.Hex("#2F6FB5");
        Painter.Line(t, new Vector2(Left, H - Bottom), new Vector2(W - Right, H - Bottom), 1.5f, axis);
        Painter.Line(t, new Vector2(Left, Top), new Vector2(Left, H - Bottom), 1.5f, axis);
        Painter.Line(t, new Vector2(W - Right, Top), new Vector2(W - Right, H - Bottom), 1.5f, axis);
        int n = Math.Max(seconds.Count, 2);
        double maxMs = Math.Max(20, seconds.Count == 0 ? 0 : seconds.Max(s => s.frameMs) * 1.1);
        double minMb = seconds.Count == 0 ? 0 : seconds.Min(s => s.rssMb), maxMb = seconds.Count == 0 ? 1 : seconds.Max(s => s.rssMb);
        minMb = Math.Floor(minMb * 0.95);
        maxMb = Math.Ceiling(Math.Max(maxMb * 1.05, minMb + 10));
        float X(int i) => Left + (W - Left - Right) * (i / (float)(n - 1));
        float Y(double v, double lo, double hi) => (float)(H - Bottom - (H - Top - Bottom) * ((v - lo) / (hi - lo)));
        // 16.7 ms: one frame at 60 a second.
        Painter.Line(t, new Vector2(Left, Y(1000.0 / 60, 0, maxMs)), new Vector2(W - Right, Y(1000.0 / 60, 0, maxMs)), 1f, Color.Hex("#BBBBBB"));
        for (int i = 1; i < seconds.Count; i++)
        {
            Painter.Line(t, new Vector2(X(i - 1), Y(seconds[i - 1].frameMs, 0, maxMs)), new Vector2(X(i), Y(seconds[i].frameMs, 0, maxMs)), 1.5f, frameColour);
            Painter.Line(t, new Vector2(X(i - 1), Y(seconds[i - 1].rssMb, minMb, maxMb)), new Vector2(X(i), Y(seconds[i].rssMb, minMb, maxMb)), 1.5f, memColour);
        }
        string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
        Painter.DrawText(t, "frame ms (median each second)", new Vector2(Left, 10), 18, frameColour);
        Painter.DrawText(t, "resident MB", new Vector2(W - Right - 110, 10), 18, memColour);
        Painter.DrawText(t, F(maxMs), new Vector2(8, Top - 8), 16, frameColour);
        Painter.DrawText(t, "0", new Vector2(8, H - Bottom - 8), 16, frameColour);
        Painter.DrawText(t, F(maxMb), new Vector2(W - Right + 8, Top - 8), 16, memColour);
        Painter.DrawText(t, F(minMb), new Vector2(W - Right + 8, H - Bottom - 8), 16, memColour);
        Painter.DrawText(t, "0 s", new Vector2(Left - 10, H - Bottom + 10), 16, axis);
        Painter.DrawText(t, seconds.Count.ToString(CultureInfo.InvariantCulture) + " s", new Vector2(W - Right - 30, H - Bottom + 10), 16, axis);
        fixed (Color32* px = t.Pixels)
        {
            var img = new Image { Data = px, Width = W, Height = H, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(img, path)) Console.Error.WriteLine($"soak: the plot could not be written to {path}");
        }
    }
}
