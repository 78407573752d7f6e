using System.Reflection;

namespace SixFields.Bench;

/// <summary>One group of figures ("core", "physics", …), run by name.</summary>
public interface IBenchmark
{
    /// <summary>The group name: the prefix of its figures and the name it is run by.</summary>
    string Name { get; }

    /// <summary>Measures and reports each figure through <paramref name="report"/>.</summary>
    void Run(Action<string, double, string> report);

    /// <summary>Left out of a run of all benchmarks (a long soak): run only when named.</summary>
    bool OnlyByName => false;
}

public static class Program
{
    private static readonly Dictionary<string, string> Options = new();

    /// <summary>A number given as --name N on the command line, or the fallback.</summary>
    public static double Option(string name, double fallback) =>
        Options.TryGetValue(name, out var v) && double.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : fallback;

    /// <summary>A text given as --name VALUE on the command line, or the fallback.</summary>
    public static string OptionText(string name, string fallback) => Options.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>Prints one line per figure, "figure value unit", and nothing else on standard output.</summary>
    public static int Main(string[] args)
    {
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) { names.Add(args[i]); continue; }
            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"option {args[i]} needs a value");
                return 2;
            }
            if (args[i] == "--minutes" && !double.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _))
            {
                Console.Error.WriteLine($"--minutes {args[i + 1]}: not a number");
                return 2;
            }
            Options[args[i][2..]] = args[++i];
        }
        args = names.ToArray();
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        var wanted = args.Length == 0 ? all.Where(b => !b.OnlyByName).ToList() : all.Where(b => args.Contains(b.Name)).ToList();
        foreach (var a in args)
            if (all.All(b => b.Name != a))
            {
                Console.Error.WriteLine($"unknown benchmark '{a}'; known: {string.Join(", ", all.Select(b => b.Name))}");
                return 2;
            }
        // Game code logs to the console; keep standard output for figures only.
        var stdout = Console.Out;
        Console.SetOut(TextWriter.Null);
        foreach (var b in wanted)
        {
            b.Run((figure, value, unit) =>
                stdout.WriteLine(FormattableString.Invariant($"{figure} {Math.Round(value, 4)} {unit}")));
        }
        stdout.Flush();
        return 0;
    }
}

/// <summary>Helpers for steady measurements.</summary>
public static class Measure
{
    /// <summary>
    /// Runs frames until at least <paramref name="frames"/> have passed and <paramref name="seconds"/> of wall time:
    /// the runtime moves hot code to its optimised tier only after a quiet spell, so a count of frames alone can end
    /// the warm-up while the frame still runs first-tier code (four times slower for the vehicle).
    /// </summary>
    public static void WarmUp(SixFields.Engine.Runtime rt, int frames, double seconds)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames || sw.Elapsed.TotalSeconds < seconds; i++) rt.RunFrame(SixFields.Engine.Runtime.HeadlessFrame);
    }

    /// <summary>Steady headless frames: bytes per frame over one window, then the median microseconds of another.</summary>
    public static (double medianUs, double bytesPerFrame) SteadyFrames(SixFields.Engine.Runtime rt, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) rt.RunFrame(SixFields.Engine.Runtime.HeadlessFrame);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var times = new List<double>(frames);
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            rt.RunFrame(SixFields.Engine.Runtime.HeadlessFrame);
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0);
        }
        return (Median(times), (double)bytes / frames);
    }

    public static double Median(List<double> xs)
    {
        xs.Sort();
        return xs.Count == 0 ? 0 : xs.Count % 2 == 1 ? xs[xs.Count / 2] : (xs[xs.Count / 2 - 1] + xs[xs.Count / 2]) / 2;
    }

    public static double Percentile(List<double> xs, double p)
    {
        xs.Sort();
        if (xs.Count == 0) return 0;
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * xs.Count) - 1, 0, xs.Count - 1);
        return xs[i];
    }
}
