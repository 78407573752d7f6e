using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace SixFields.Game.Tests.Robustness;

/// <summary>The real executable as a child process, headless, on a data folder of the test's own.</summary>
internal sealed class ChildGame : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _out = new();
    private readonly ConcurrentQueue<string> _err = new();
    private int _botLines;

    private ChildGame(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            _out.Enqueue(e.Data);
            if (e.Data.StartsWith("autoplay: frame ", StringComparison.Ordinal)) Interlocked.Increment(ref _botLines);
        };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _err.Enqueue(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "sixfields.dll");

    /// <summary>Starts sixfields.dll headless on that folder with the given extra options.</summary>
    public static ChildGame Start(string dataDir, params string[] options)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in new[] { "--headless", "--no-sound", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        foreach (var a in options) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        return new ChildGame(Process.Start(psi)!);
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    /// <summary>Decision lines the autoplay bot has printed so far ("autoplay: frame N: …").</summary>
    public int BotLines => Volatile.Read(ref _botLines);

    public string Output => string.Join("\n", _out);
    public string Errors => string.Join("\n", _err);

    /// <summary>Waits for the end; a run that overstays is killed and reported as not finished.</summary>
    public bool Finish(TimeSpan timeout)
    {
        if (_process.WaitForExit(timeout)) { _process.WaitForExit(); return true; }
        Kill();
        return false;
    }

    /// <summary>SIGKILL: no handler, no save at exit, exactly a crash or a pulled plug.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    /// <summary>Runs to the end and gives the exit code, or fails the test when it overstays.</summary>
    public static (int exit, ChildGame run) RunToEnd(string dataDir, TimeSpan timeout, params string[] options)
    {
        var run = Start(dataDir, options);
        if (!run.Finish(timeout)) throw new Xunit.Sdk.XunitException($"sixfields {string.Join(" ", options)} did not end within {timeout.TotalSeconds} s");
        return (run.ExitCode, run);
    }

    /// <summary>Log lines that report a failing game hook.</summary>
    public static string[] HookErrors(string dataDir)
    {
        var log = Path.Combine(dataDir, "log.txt");
        return File.Exists(log) ? File.ReadAllLines(log).Where(l => l.StartsWith("error in ", StringComparison.Ordinal)).ToArray() : [];
    }
}

/// <summary>What a preferences file may hold: the documented shape, and only values the game itself writes.</summary>
internal static class StoredState
{
    private static readonly string[] ScoreKeys = { Keys.PlowingScore, Keys.SeedingScore, Keys.WateringScore, Keys.HarvestingScore };

    /// <summary>Null when the text is {"ints": {name: 32-bit integer…}, "strings": {name: string…}} and nothing else; else the problem.</summary>
    public static string? ShapeProblem(string json, out Dictionary<string, int> ints, out Dictionary<string, string> strings)
    {
        ints = new();
        strings = new();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { return "not JSON: " + e.Message; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            var names = root.EnumerateObject().Select(p => p.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
            if (!names.SequenceEqual(new[] { "ints", "strings" })) return "top-level members are [" + string.Join(", ", names) + "]";
            var i = root.GetProperty("ints");
            var s = root.GetProperty("strings");
            if (i.ValueKind != JsonValueKind.Object || s.ValueKind != JsonValueKind.Object) return "\"ints\" or \"strings\" is not an object";
            foreach (var p in i.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v)) return $"ints \"{p.Name}\" is {p.Value.GetRawText()}";
                if (!ints.TryAdd(p.Name, v)) return $"ints \"{p.Name}\" twice";
            }
            foreach (var p in s.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) return $"strings \"{p.Name}\" is {p.Value.GetRawText()}";
                if (!strings.TryAdd(p.Name, p.Value.GetString()!)) return $"strings \"{p.Name}\" twice";
            }
            foreach (var k in ints.Keys)
                if (strings.ContainsKey(k)) return $"\"{k}\" is both an integer and a string";
        }
        return null;
    }

    /// <summary>Every stored value the game could not have written, one line each (empty: all plausible).</summary>
    public static List<string> Unwritable(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        var bad = new List<string>();
        foreach (var (key, v) in ints)
        {
            bool ok = key switch
            {
                Keys.TotalCoins => v >= 0 && v % 50 == 0,
                Keys.Played => v is 0 or 1,
                _ when Array.IndexOf(Keys.Stage, key) >= 0 => v is >= Stage.Empty and <= Stage.Harvested,
                _ when Array.IndexOf(ScoreKeys, key) >= 0 => v is 0 or 150,
                _ when Array.IndexOf(Keys.Unlock, key) >= 0 => v is 0 or 1,
                _ when Array.IndexOf(Keys.LowerStage, key) >= 0 => v is 0 or 1,
                _ => false,
            };
            if (!ok) bad.Add($"ints \"{key}\" = {v}");
        }
        foreach (var (key, v) in strings)
        {
            bool ok = key switch
            {
                Keys.Harvester => v is Keys.HarvesterNone or Keys.HarvesterRented or Keys.HarvesterBought,
                Keys.Control => v is Keys.ControlArrow or Keys.ControlAircraft,
                Keys.Vehicle => Array.IndexOf(VehicleChoice.Names, v) >= 0,
                _ => false,
            };
            if (!ok) bad.Add($"strings \"{key}\" = \"{v}\"");
        }
        return bad;
    }
}
