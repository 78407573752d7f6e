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
        return GameHost.Run(cl);
    }
}

/// <summary>Puts the runtime together from the command line and runs it to the end.</summary>
public static class GameHost
{
    public static int Run(CommandLine cl)
    {
        string dataDir = Path.GetFullPath(cl.DataDir ?? CommandLine.DefaultDataDir());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"data folder {dataDir} cannot be made: {e.Message}");
            return 2;
        }
        StartupProfile.Begin(dataDir);
        using var log = new GameLog(Path.Combine(dataDir, "log.txt"));
        var prefs = PreferenceStore.Open(dataDir, log);
        // Hidden drawing check used by the window test and the render benchmark.
        string? testScene = Environment.GetEnvironmentVariable(Engine.Desktop.RenderTestScene.EnvironmentName);
        if (testScene == "bare-render") return Engine.Desktop.BareRenderLoop.Run(Engine.Desktop.RenderTestScene.FromEnvironment().TimedFrames);
        var testSettings = testScene == "render" ? Engine.Desktop.RenderTestScene.FromEnvironment() : null;
        var catalogue = testSettings != null ? Engine.Desktop.RenderTestScene.Catalogue(testSettings) : Game.GameScenes.Catalogue();
        if (!catalogue.Contains(cl.Scene))
        {
            Console.Error.WriteLine($"--scene {cl.Scene}: no scene has that build index");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        IBackend backend;
        if (cl.Headless) backend = new HeadlessBackend();
        else
        {
            var desktop = Engine.Desktop.DesktopBackend.TryOpen(new Engine.Desktop.DesktopOptions
            {
                Fullscreen = cl.Fullscreen,
                NoSound = cl.NoSound,
                TargetFrameRate = testSettings is { TimedFrames: > 0 } ? 0 : 60,
            }, log, out var windowError);
            if (desktop == null)
            {
                Console.Error.WriteLine(windowError);
                return 3;
            }
            backend = desktop;
        }
        using var ownedBackend = backend;
        using var rt = new Runtime(new RuntimeOptions
        {
            Catalogue = catalogue,
            Backend = backend,
            Log = log,
            Preferences = prefs,
            Seed = cl.Seed,
            Trace = cl.Trace,
            DataDir = dataDir,
            NoSound = cl.NoSound,
        });
        Game.AdService.NoAdsThisRun = cl.NoAds;
        if (cl.Autoplay) Game.Autoplay.AutoplayBot.Attach(rt, cl.AutoplayDriver, cl.Seed);
        if (cl.InputScript != null)
        {
            InputScript script;
            try { script = InputScript.Load(cl.InputScript); }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"--input-script {cl.InputScript}: {e.Message}");
                return 2;
            }
            InputScriptRunner.Attach(rt, script);
        }
        // A terminal's Ctrl+C or a session's TERM ends the run like closing the window: saved, exit 0.
        using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; rt.Quit(0); });
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; rt.Quit(0); });
        rt.LoadNow(cl.Scene);
        rt.Run(cl.Frames ?? long.MaxValue);
        prefs.Save();
        return rt.ExitCode;
    }
}
