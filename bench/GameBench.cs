using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using SixFields.Engine;
using SixFields.Engine.Desktop;
using SixFields.Engine.Input;
using SixFields.Engine.Storage;
using SixFields.Game;
using SixFields.Game.Autoplay;

namespace SixFields.Bench;

/// <summary>
/// The whole game headless with the autoplay bot at the controls: the field level's frame cost during the
/// harvest of field1, bytes per steady frame in every scene, the field level's load time, and the memory and
/// pace of a six-field run of the real executable.
/// </summary>
public sealed class GameBench : IBenchmark
{
    public string Name => "game";

    private const int SimFrames = 15000;
    private const int Loads = 11;
    private const int SettleFrames = 60;
    private const long RunFrames = 150_000; // 41 2/3 game minutes: the six fields, or as far as the bot gets
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(3);

    public void Run(Action<string, double, string> report)
    {
        // --only sim|load|alloc|run measures one part (comparing two builds in turn goes quicker).
        string only = Program.OptionText("only", "");
        if (only is "" or "sim") FieldSim(report);
        if (only is "" or "load") SceneLoad(report);
        if (only is "" or "alloc") Allocations(report);
        if (only is "" or "run") AutoplayRun(report);
    }

    // ---- the harvest of field1 ----

    private static void FieldSim(Action<string, double, string> report)
    {
        // Throwaway harvests first: the harvest is under two seconds of wall time, and .NET moves the frame's code to
        // its optimised tier only after a few seconds of it (timed straight after the load, half the frames ran first-tier code).
        // --warm S sets the seconds (0: none, as timed before 2026-12-25).
        var warmUp = TimeSpan.FromSeconds(Program.Option("warm", 4));
        long warm = Stopwatch.GetTimestamp();
        int throwaway = 0;
        for (; warmUp > TimeSpan.Zero && Stopwatch.GetElapsedTime(warm) < warmUp; throwaway++) Harvest(null);
        Console.Error.WriteLine(FormattableString.Invariant($"game: field1 harvest timed after {throwaway} throwaway harvests in {Stopwatch.GetElapsedTime(warm).TotalSeconds:F1} s"));
        var times = Harvest(report);
        report("field.sim_ms", Measure.Median(times), "ms");
        report("field.sim_p99_ms", Measure.Percentile(times, 99), "ms");
        report("field.sim_max_ms", times.Count == 0 ? 0 : times.Max(), "ms");
    }

    /// <summary>The bot harvests field1 from a fresh store; the frame times, with the details on standard error when reporting.</summary>
    private static List<double> Harvest(Action<string, double, string>? report)
    {
        using var game = new HeadlessGame(HarvestReady, field: "field1");
        var rt = game.Runtime;
        AutoplayBot.Attach(rt);
        rt.LoadNow(GameScenes.FieldLevel);
        rt.RunFrames(SettleFrames);
        var times = new List<double>(SimFrames);
        var slow = new List<(double ms, int frame, int gcs)>();
        long start = Stopwatch.GetTimestamp();
        int harvestedAt = -1;
        for (int i = 0; i < SimFrames && rt.SceneIndex == GameScenes.FieldLevel; i++)
        {
            int gc0 = GC.CollectionCount(0);
            long t0 = Stopwatch.GetTimestamp();
            rt.RunFrame(Runtime.HeadlessFrame);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            times.Add(ms);
            if (ms > 2.0) slow.Add((ms, i, GC.CollectionCount(0) - gc0));
            if (harvestedAt < 0 && rt.Preferences.GetInt("levelNumber") == Stage.Harvested) { harvestedAt = i; break; }
        }
        if (report == null) return times;
        Console.Error.WriteLine(FormattableString.Invariant(
            $"game: field1 harvest: {times.Count} frames timed in {Stopwatch.GetElapsedTime(start).TotalSeconds:F1} s, {ColliderDetectionForMesh.cuttedwheat} cut, stage 4 at frame {harvestedAt}, {rt.Objects.All.Count} objects, poses hash {rt.Physics.HashPoses(0)} (the same in two builds: the same physics)"));
        if (rt.ErrorCount > 0) Console.Error.WriteLine($"game: {rt.ErrorCount} errors in game hooks during the harvest");
        slow.Sort((a, b) => b.ms.CompareTo(a.ms));
        Console.Error.WriteLine(FormattableString.Invariant(
            $"game: field1 harvest: {slow.Count} frames over 2 ms, {slow.FindAll(x => x.gcs > 0).Count} of them with a collection; slowest: {string.Join(", ", slow.Take(8).Select(x => $"{x.ms:F1} ms at {x.frame}{(x.gcs > 0 ? " (gc)" : "")}"))}"));
        return times;
    }

    /// <summary>field1 watered and a harvester rented: with the farm map's choice on field1 the field level opens at the harvest.</summary>
    internal static void HarvestReady(PreferenceStore p)
    {
        p.SetInt(Keys.TotalCoins, 500);
        p.SetInt(Keys.Played, 1);
        p.SetString(Keys.Control, Keys.ControlArrow);
        p.SetInt("levelNumber", Stage.Watered);
        p.SetInt(Keys.SeedingScore, 150);
        p.SetInt(Keys.WateringScore, 150);
        p.SetString(Keys.Harvester, Keys.HarvesterRented);
    }

    // ---- loading the field level ----

    private static void SceneLoad(Action<string, double, string> report)
    {
        using var game = new HeadlessGame(HarvestReady, field: "field1");
        var rt = game.Runtime;
        rt.LoadNow(GameScenes.MainMenu);
        rt.RunFrames(5);
        var times = new List<double>(Loads);
        for (int i = 0; i < Loads; i++)
        {
            // The load and the first frame after it (start-ups run there), as a player waits for both.
            long t0 = Stopwatch.GetTimestamp();
            rt.LoadNow(GameScenes.FieldLevel);
            rt.RunFrame(Runtime.HeadlessFrame);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            rt.LoadNow(GameScenes.MainMenu);
            rt.RunFrames(5);
        }
        Console.Error.WriteLine(FormattableString.Invariant($"game: field level loads (ms): {string.Join(" ", times.ConvertAll(t => t.ToString("F1", CultureInfo.InvariantCulture)))}"));
        report("scene2.load_ms", Measure.Median(times), "ms");
    }

    // ---- bytes per steady frame in every scene ----

    /// <summary>Counts the bot's own bytes apart: they are the stand-in player's, not the game's.</summary>
    private sealed class CountedBot(AutoplayBot bot) : IInputFeeder
    {
        public long Bytes;

        public void Feed(Runtime runtime)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            bot.Feed(runtime);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
    }

    private sealed class SceneBytes
    {
        public long Frames, Bytes, AllocatingFrames, MaxFrame, MaxFrameAt, BotBytes, Loads;
    }

    private static void Allocations(Action<string, double, string> report)
    {
        using var game = new HeadlessGame(null);
        var rt = game.Runtime;
        var bot = AutoplayBot.Attach(rt);
        rt.Input.RemoveFeeder(bot);
        var counted = new CountedBot(bot);
        rt.Input.AddFeeder(counted);
        rt.LoadNow(GameScenes.MainMenu);

        var perScene = new SortedDictionary<int, SceneBytes>();
        int loadsSeen = 0;
        rt.SceneLoaded += _ => loadsSeen++;
        int scene = -1;
        int sinceLoad = 0;
        long wallStart = Stopwatch.GetTimestamp();
        long frame = 0;
        // One cycle of field1, back to the farm map, passes through every scene the bot plays; bounded in wall time.
        while (!rt.QuitRequested && Stopwatch.GetElapsedTime(wallStart) < TimeSpan.FromSeconds(120)
               && !(bot.CyclesSold >= 1 && rt.SceneIndex == GameScenes.FarmMap))
        {
            int before = loadsSeen;
            long botBefore = counted.Bytes;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            rt.RunFrame(Runtime.HeadlessFrame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            long botBytes = counted.Bytes - botBefore;
            frame++;
            if (loadsSeen != before || scene < 0)
            {
                // A load happened in this frame (a reload of the same scene too): the steady window starts a second later.
                scene = rt.SceneIndex;
                sinceLoad = 0;
                if (!perScene.TryGetValue(scene, out var l)) perScene[scene] = l = new SceneBytes();
                l.Loads++;
                continue;
            }
            if (++sinceLoad <= SettleFrames) continue;
            var s = perScene[scene];
            long own = bytes - botBytes;
            s.Frames++;
            s.Bytes += own;
            s.BotBytes += botBytes;
            if (own > 0) s.AllocatingFrames++;
            if (own > s.MaxFrame) { s.MaxFrame = own; s.MaxFrameAt = frame; }
        }
        Console.Error.WriteLine($"game: allocation run stopped at frame {frame}, {bot.CyclesSold} sold, scene {rt.SceneIndex}");
        double worst = 0;
        foreach (var (index, s) in perScene)
        {
            double perFrame = s.Frames > 0 ? (double)s.Bytes / s.Frames : 0;
            worst = Math.Max(worst, perFrame);
            Console.Error.WriteLine(FormattableString.Invariant(
                $"game: scene {index} with the bot: {s.Loads} loads, {s.Frames} steady frames, {perFrame:F1} B/frame, {s.AllocatingFrames} frames allocated, largest {s.MaxFrame} B at frame {s.MaxFrameAt}; the bot's own {s.BotBytes} B left out"));
        }
        // Scenes the bot passes through in under a steady window (or never) are visited and left standing.
        rt.Input.RemoveFeeder(counted);
        for (int index = 0; index <= GameScenes.ScoreTally; index++)
        {
            if (perScene.TryGetValue(index, out var seen) && seen.Frames >= 4 * SettleFrames) continue;
            rt.LoadNow(index);
            rt.RunFrames(SettleFrames);
            const int Idle = 600;
            long most = 0, allocating = 0, b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Idle && !rt.QuitRequested && rt.SceneIndex == index; i++)
            {
                long f0 = GC.GetAllocatedBytesForCurrentThread();
                rt.RunFrame(Runtime.HeadlessFrame);
                long f = GC.GetAllocatedBytesForCurrentThread() - f0;
                if (f > 0) allocating++;
                most = Math.Max(most, f);
            }
            double perFrame = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)Idle;
            worst = Math.Max(worst, perFrame);
            Console.Error.WriteLine(FormattableString.Invariant(
                $"game: scene {index} left standing: {Idle} steady frames, {perFrame:F1} B/frame, {allocating} frames allocated, largest {most} B"));
        }
        report("alloc.max_frame_bytes", worst, "B");
    }

    // ---- a six-field run of the real executable ----

    private static void AutoplayRun(Action<string, double, string> report)
    {
        var data = Path.Combine(Path.GetTempPath(), "sixfields-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var app = Path.Combine(AppContext.BaseDirectory, "sixfields.dll");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { app, "--headless", "--autoplay", "--no-sound", "--frames", RunFrames.ToString(CultureInfo.InvariantCulture), "--data-dir", data }) psi.ArgumentList.Add(a);
            var wall = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            long peakKb = 0;
            bool finished;
            // VmHWM is the process's own high-water mark of resident memory; the last reading before exit is the peak.
            while (!(finished = p.WaitForExit(200)) && wall.Elapsed < RunLimit) peakKb = Math.Max(peakKb, HighWaterKb(p.Id));
            if (!finished) { p.Kill(true); p.WaitForExit(); }
            double seconds = wall.Elapsed.TotalSeconds;
            string log = output.Result;
            bool done = log.Contains("all six fields done", StringComparison.Ordinal);
            var last = Regex.Matches(log, @"autoplay: frame (\d+):");
            // Done: the frame of the last decision (the leave); otherwise the run went on to the frame limit.
            long frames = done && last.Count > 0 ? long.Parse(last[^1].Groups[1].Value, CultureInfo.InvariantCulture) : finished && p.ExitCode == 0 ? RunFrames : 0;
            int sold = Regex.Matches(log, @"autoplay: frame \d+: field\d sold").Count;
            string lastDecision = last.Count > 0 ? log[last[^1].Index..].Split('\n')[0].Trim() : "none";
            Console.Error.WriteLine(FormattableString.Invariant(
                $"game: six-field run {(done ? "complete" : finished ? $"stopped at the {RunFrames}-frame limit" : $"killed at {RunLimit.TotalMinutes} min")}: {sold} sold, {frames} frames in {seconds:F1} s wall, exit {(finished ? p.ExitCode : -1)}; last decision \"{lastDecision}\""));
            if (!finished || p.ExitCode != 0) Console.Error.WriteLine("game: " + errors.Result.Trim());
            if (peakKb > 0) report("memory.peak_mb", peakKb / 1024.0, "MB");
            if (frames == 0) return;
            report("autoplay.speedup", frames * (double)Runtime.HeadlessFrame / seconds, "x");
        }
        finally { Directory.Delete(data, true); }
    }

    private static long HighWaterKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}

/// <summary>The real game, as the executable puts it together (headless unless given a backend), on a store in a fresh temp folder.</summary>
internal sealed class HeadlessGame : IDisposable
{
    private readonly string _data;

    /// <param name="field">The farm map's choice the run starts with.</param>
    public HeadlessGame(Action<PreferenceStore>? prefs, Func<Engine.Platform.GameLog, IBackend>? backend = null, string field = "")
    {
        _data = Path.Combine(Path.GetTempPath(), "sixfields-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        var log = new Engine.Platform.GameLog(null, echo: false);
        var store = PreferenceStore.Open(_data, log);
        prefs?.Invoke(store);
        store.Save();
        // In the executable's order: the catalogue (which starts the sounds) before the window.
        var catalogue = GameScenes.Catalogue();
        Backend = backend?.Invoke(log);
        Runtime = new Runtime(new RuntimeOptions
        {
            Catalogue = catalogue,
            Backend = Backend,
            Log = log,
            Preferences = store,
            DataDir = _data,
            NoSound = true,
        });
        selectionOfField.field = field;
    }

    public Runtime Runtime { get; }
    public IBackend? Backend { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        Backend?.Dispose();
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }
}
