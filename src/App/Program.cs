using System.Reflection;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Platform;
using SixFields.Engine.Storage;

namespace SixFields.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.Version)
        {
            Console.Out.WriteLine("sixfields " + AppVersion);
            return 0;
        }
        return GameHost.Run(cl);
    }

    /// <summary>The version this build was made as (the Version of the App project).</summary>
    public static string AppVersion =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "unknown";
}

/// <summary>Puts the runtime together from the command line and runs it to the end.</summary>
public static class GameHost
{
    /// <summary>Exit code of a second start on a data folder that a running game holds.</summary>
    public const int LockedExitCode = 4;

    /// <summary>The hidden variable the install benchmark sets to <see cref="StartUpTiming"/>.</summary>
    public const string TestSceneVariable = "SIXFIELDS_TEST_SCENE";

    /// <summary>The value of the hidden test-scene variable that has a run print when its frames ended.</summary>
    public const string StartUpTiming = "start-up";

    /// <summary>Scenes a rig hands the host in place of the game's; unpaced, frames follow one another with no frame-rate cap.</summary>
    public sealed record HostedScenes(SceneCatalogue Catalogue, bool Unpaced);

    public static int Run(CommandLine cl) => Run(cl, null);

    public static int Run(CommandLine cl, HostedScenes? hosted)
    {
        // Every option is checked before anything in the data folder is touched.
        Engine.Input.Replay.ReplayFile? replay = null;
        if (cl.Replay != null)
        {
            replay = Replays.Load(cl.Replay, out var replayError);
            if (replay == null)
            {
                Console.Error.WriteLine(replayError);
                return 2;
            }
        }
        string? testScene = Environment.GetEnvironmentVariable(TestSceneVariable);
        var catalogue = hosted?.Catalogue ?? Game.GameScenes.Catalogue();
        int scene = replay?.Header.Scene ?? cl.Scene;
        bool trace = cl.Trace || replay?.Header.Has("trace") == true, noAds = cl.NoAds || replay?.Header.Has("no-ads") == true;
        var player = replay != null ? new Engine.Input.Replay.ReplayPlayer(replay) : null;
        if (!catalogue.Contains(scene))
        {
            Console.Error.WriteLine($"--scene {scene}: no scene has that build index");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        InputScript? script = null;
        string? scriptError = null;
        if (cl.InputScript != null)
        {
            try { script = InputScript.Load(cl.InputScript); }
            catch (InputScriptException e) { scriptError = "input script " + e.Message; }
        }
        bool headless = cl.Headless || (replay != null && !cl.Window);
        if (!headless)
        {
            var displayProblem = Engine.Desktop.DesktopBackend.DisplayProblem();
            if (displayProblem != null)
            {
                Console.Error.WriteLine(displayProblem);
                return 3;
            }
        }

        string dataDir;
        if (replay != null)
        {
            // A replay plays in a folder laid from its recorded store, never over a player's progress.
            var laid = Replays.LayDataFolder(replay, cl.DataDir, out var layError);
            if (laid == null)
            {
                Console.Error.WriteLine(layError);
                return 2;
            }
            dataDir = Path.GetFullPath(laid);
        }
        else dataDir = Path.GetFullPath(cl.DataDir ?? CommandLine.DefaultDataDir());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"data folder {dataDir} cannot be made: {e.Message}");
            return 2;
        }
        var notes = new List<string>();
        using var folderLock = DataFolderLock.TryTake(dataDir, out var lockProblem, notes.Add);
        if (folderLock == null)
        {
            if (lockProblem != "")
            {
                Console.Error.WriteLine($"data folder {dataDir} cannot be locked: {lockProblem}");
                return 2;
            }
            Console.Error.WriteLine($"another Six Fields is running with {dataDir}");
            return LockedExitCode;
        }
        using var log = new GameLog(Path.Combine(dataDir, "log.txt"));
        foreach (var n in notes) log.Line(n);
        if (scriptError != null)
        {
            // The documented form, on standard error and in this run's log.
            Console.Error.WriteLine(scriptError);
            log.Detail(scriptError);
            return 2;
        }
        var profile = Path.Combine(dataDir, StartupProfile.FileName);
        if (DataFile.IsLink(profile))
        {
            // The runtime writes the record itself, through whatever is there: never let that be a link.
            log.Line($"{profile} was a link; removed it, its target is left alone");
            try { File.Delete(profile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Line($"{profile} could not be removed ({e.Message}); no start-up record this run"); profile = ""; }
        }
        if (profile != "") StartupProfile.Begin(dataDir);
        if (replay != null) log.Line($"replay {cl.Replay}: data folder {dataDir}");
        var startStore = cl.Record != null ? Replays.StoreAtStart(dataDir) : null;
        Engine.Desktop.DesktopBackend? desktop = null;
        if (!headless)
        {
            desktop = Engine.Desktop.DesktopBackend.Prepare(new Engine.Desktop.DesktopOptions
            {
                Fullscreen = cl.Fullscreen,
                Width = replay?.Header.WindowWidth ?? 1280,
                Height = replay?.Header.WindowHeight ?? 720,
                NoSound = cl.NoSound,
                TargetFrameRate = hosted is { Unpaced: true } ? 0 : 60,
            }, log, out var windowError);
            if (desktop == null)
            {
                Console.Error.WriteLine(windowError);
                return 3;
            }
        }
        IBackend backend = desktop ?? (IBackend)new HeadlessBackend();
        using var ownedBackend = backend;
        // The store, the runtime and the first scene are put together while the window opens: the opening is
        // most of a start, and none of this needs the window.
        var built = Engine.Desktop.DesktopBackend.OpenAlongside(desktop, () =>
        {
            var prefs = PreferenceStore.Open(dataDir, log);
            var made = new Runtime(new RuntimeOptions
            {
                Catalogue = catalogue,
                Backend = backend,
                Log = log,
                Preferences = prefs,
                Seed = replay?.Header.Seed ?? cl.Seed,
                Trace = trace,
                DataDir = dataDir,
                NoSound = cl.NoSound,
                Input = player,
                FrameLengths = player,
            });
            Game.AdService.NoAdsThisRun = noAds;
            if (!Replays.Attach(made, cl, startStore, Replays.RunOptions(noAds, trace), out var recordError)) return (made, recordError);
            if (replay != null) Replays.Prepare(made, replay, player!);
            if (cl.Autoplay) Game.Autoplay.AutoplayBot.Attach(made, cl.AutoplayDriver, cl.Seed);
            if (script != null) InputScriptRunner.Attach(made, script);
            made.LoadNow(scene);
            return (made, (string?)null);
        }, out var openError);
        if (openError != null)
        {
            // The window did not open: nothing is saved over, as when it failed before anything was built.
            Console.Error.WriteLine(openError);
            return 3;
        }
        using var rt = built.Item1;
        var prefs = rt.Preferences;
        using var recorder = rt.Recorder;
        if (built.Item2 is { } attachError)
        {
            Console.Error.WriteLine(attachError);
            return 2;
        }
        rt.MakeCurrent();
        // A terminal's Ctrl+C or a session's TERM ends the run like closing the window: saved, exit 0.
        using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; rt.Quit(0); });
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; rt.Quit(0); });
        rt.Run(cl.Frames ?? long.MaxValue);
        // The install benchmark's start-up figure: with --frames 1, process start to the first presented frame.
        if (testScene == StartUpTiming)
            Console.Out.WriteLine(FormattableString.Invariant(
                $"bench first_frame_ms {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:F2}"));
        prefs.Save();
        if (replay != null) return Replays.Finish(log, replay, player!, rt.ExitCode);
        return rt.ExitCode;
    }
}
