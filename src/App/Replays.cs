using SixFields.Engine;
using SixFields.Engine.Input.Replay;
using SixFields.Engine.Platform;
using SixFields.Engine.Storage;

namespace SixFields.App;

/// <summary>--record and --replay, and the replay buffer every run keeps for "Save a replay of this session".</summary>
public static class Replays
{
    /// <summary>The replay buffer keeps the last ten minutes of frame time.</summary>
    public const double BufferSeconds = 600;

    /// <summary>Reads the file named by --replay; null and a one-line message when it cannot be replayed at all.</summary>
    public static ReplayFile? Load(string path, out string error)
    {
        error = "";
        try { return ReplayFile.Load(path); }
        catch (ReplayFormatException e) { error = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = $"--replay {path}: {e.Message}"; }
        return null;
    }

    /// <summary>
    /// The replay's data folder, laid from the recorded store: a fresh temporary folder, or the one --data-dir names
    /// when it holds no store yet (a replay never writes over a player's progress).
    /// </summary>
    public static string? LayDataFolder(ReplayFile file, string? dataDir, out string error)
    {
        error = "";
        string dir;
        try
        {
            if (dataDir == null) dir = Directory.CreateTempSubdirectory("sixfields-replay-").FullName;
            else
            {
                dir = Path.GetFullPath(dataDir);
                if (File.Exists(Path.Combine(dir, PreferenceStore.FileName)) || File.Exists(Path.Combine(dir, Game.GameSettings.FileName)))
                {
                    error = $"--replay: {dir} already holds a store; give a new or empty folder (a replay lays its own)";
                    return null;
                }
                Directory.CreateDirectory(dir);
            }
            foreach (var f in file.Header.Files) File.WriteAllText(Path.Combine(dir, f.Key), f.Value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"--replay: the data folder cannot be laid ({e.Message})";
            return null;
        }
        return dir;
    }

    /// <summary>The store files as they are before the run opens them (a recording's starting store).</summary>
    public static List<KeyValuePair<string, string>> StoreAtStart(string dataDir)
    {
        var files = new List<KeyValuePair<string, string>>();
        foreach (var name in new[] { PreferenceStore.FileName, Game.GameSettings.FileName })
        {
            var path = Path.Combine(dataDir, name);
            try { if (File.Exists(path)) files.Add(new(name, File.ReadAllText(path))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"--record: {name} not copied ({e.Message})"); }
        }
        return files;
    }

    public static List<string> RunOptions(bool noAds, bool trace)
    {
        var o = new List<string>();
        if (noAds) o.Add("no-ads");
        if (trace) o.Add("trace");
        return o;
    }

    /// <summary>The recorder of the run: the replay buffer, and the --record file when asked. False with a message when the file cannot be made.</summary>
    public static bool Attach(Runtime rt, CommandLine cl, List<KeyValuePair<string, string>>? startStore, List<string> options, out string error)
    {
        error = "";
        var recorder = new ReplayRecorder(rt) { RunValues = Game.RunValues.Snapshot };
        recorder.StoreFiles.Add(Game.GameSettings.FileName);
        recorder.Options.AddRange(options);
        recorder.KeepRing(BufferSeconds, Game.GameSettings.Current.ReplayBuffer);
        rt.Recorder = recorder;
        if (cl.Record == null) return true;
        var header = new ReplayHeader
        {
            Seed = cl.Seed,
            Scene = cl.Scene,
            WindowWidth = rt.Backend.Window?.Width ?? rt.Input.State.ScreenWidth,
            WindowHeight = rt.Backend.Window?.Height ?? rt.Input.State.ScreenHeight,
        };
        header.Options.AddRange(options);
        if (startStore != null) header.Files.AddRange(startStore);
        try { recorder.RecordTo(cl.Record, header); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"--record {cl.Record}: cannot be written ({e.Message})";
            return false;
        }
        rt.Log.Line($"recording to {Path.GetFullPath(cl.Record)}");
        return true;
    }

    /// <summary>Sets the runtime where the recording began (run values, clock, random numbers, held input).</summary>
    public static void Prepare(Runtime rt, ReplayFile file, ReplayPlayer player)
    {
        foreach (var v in file.Header.Values)
            if (!Game.RunValues.Restore(v.Key, v.Value)) rt.Log.Line($"replay: run value \"{v.Key}\" = \"{v.Value}\" not taken");
        player.Prepare(rt);
    }

    /// <summary>The replay's last line, and its exit code: 0 when every whole frame played, 1 after a drift or damage.</summary>
    public static int Finish(GameLog log, ReplayFile file, ReplayPlayer player, int exitCode)
    {
        log.Line(player.Summary());
        if (player.Drift != null || file.Damaged) return 1;
        return exitCode;
    }
}
