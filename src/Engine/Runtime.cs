using SixFields.Engine.Input;
using SixFields.Engine.Platform;
using SixFields.Engine.Storage;

namespace SixFields.Engine;

/// <summary>
/// The engine: one clock, the objects of the running scene, the scene catalogue and the services,
/// stepped one frame at a time on one thread (<see cref="RunFrame"/>; the stages are in Runtime.Frame.cs).
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    /// <summary>The runtime of this thread; game code reaches the engine through it.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("no runtime is running on this thread");
    public static bool HasCurrent => _current != null;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Catalogue = options.Catalogue;
        Backend = options.Backend ?? new HeadlessBackend();
        Log = options.Log ?? new GameLog(null, echo: false);
        Random = new GameRandom(options.Seed);
        Clock = new FrameClock();
        Objects = new ObjectRegistry();
        Timers = new Timers(this);
        Preferences = options.Preferences ?? PreferenceStore.InMemory();
        Preferences.Log = Log;
        Overlays.Add(new Storage.SaveProblemBanner(Preferences));
        Input = new InputSystem(this, options.Input ?? Backend.Input);
        Navigation = new UI.UINavigation(this);
        Services = new AppServices(this);
        RegisterPickers();
        MakeCurrent();
    }

    public RuntimeOptions Options { get; }
    public SceneCatalogue Catalogue { get; }
    public IBackend Backend { get; }
    public GameLog Log { get; }
    public GameRandom Random { get; }
    public FrameClock Clock { get; }
    public ObjectRegistry Objects { get; }
    public Timers Timers { get; }
    public PreferenceStore Preferences { get; }
    public InputSystem Input { get; }
    /// <summary>Keyboard and gamepad on the UI: focus ring, Enter and Space, the back action.</summary>
    public UI.UINavigation Navigation { get; }
    public AppServices Services { get; }
    /// <summary>The session recorder of this run (the replay buffer and --record), when there is one.</summary>
    public Input.Replay.ReplayRecorder? Recorder { get; set; }

    public int SceneIndex { get; private set; } = -1;
    /// <summary>Scenes loaded so far, a reload of the same scene included.</summary>
    public int SceneLoads { get; private set; }
    public int? PendingLoad { get; private set; }
    private volatile bool _quitRequested;

    /// <summary>Set by <see cref="Quit"/>, also from a signal handler's thread; the loop stops before the next frame.</summary>
    public bool QuitRequested => _quitRequested;
    public int ExitCode { get; private set; }

    /// <summary>Errors caught from game hooks (logged; the frame goes on).</summary>
    public int ErrorCount { get; private set; }

    private object? _runState;

    /// <summary>
    /// The game's run-wide state in this runtime, made on first use: each runtime is its own run, so runs (tests,
    /// replays) side by side share nothing. One type per runtime; the engine knows nothing of what it holds.
    /// </summary>
    public T RunState<T>() where T : class, new()
    {
        if (_runState is T state) return state;
        if (_runState != null) throw new InvalidOperationException($"this runtime's run state is a {_runState.GetType().Name}, not a {typeof(T).Name}");
        var made = new T();
        _runState = made;
        return made;
    }

    /// <summary>Installs this runtime as the current one of this thread.</summary>
    public void MakeCurrent() => _current = this;

    public void RequestLoad(int index)
    {
        if (!Catalogue.Contains(index))
        {
            Log.Line($"cannot load scene {index}: no scene has that build index; staying in scene {SceneIndex}");
            return;
        }
        PendingLoad = index;
    }

    /// <summary>Loads a scene at once (start of a run, tests). During a frame use <see cref="RequestLoad"/>.</summary>
    public void LoadNow(int index)
    {
        if (!Catalogue.Contains(index))
        {
            Log.Line($"cannot load scene {index}: no scene has that build index; staying in scene {SceneIndex}");
            return;
        }
        PendingLoad = null;
        Objects.DestroyScene();
        Timers.SceneChanged();
        SceneUnloaded?.Invoke();
        SceneIndex = index;
        SceneLoads++;
        Clock.SceneLoaded();
        Objects.BeginBatch();
        try { Catalogue.BuilderOf(index)(this); }
        finally { Objects.EndBatch(); }
        // The frames themselves make no garbage, so the old scene would wait in the oldest generation for a
        // collection that seldom comes and the heap would keep growing; a load is a pause the player expects.
        if (Options.Backend?.Window != null) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        SceneLoaded?.Invoke(index);
        if (Options.Trace) Log.Line($"scene {index}");
    }

    /// <summary>Raised after the old scene's objects are gone and before the new one is built.</summary>
    public event Action? SceneUnloaded;

    /// <summary>Raised when a scene has finished loading.</summary>
    public event Action<int>? SceneLoaded;

    public void Quit(int exitCode = 0)
    {
        ExitCode = exitCode;
        _quitRequested = true;
    }

    internal void ReportError(object where, string hook, Exception e)
    {
        ErrorCount++;
        string who = where is Component c && !c.IsDestroyed ? $"{c.GetType().Name} on '{c.Name}'" : where.GetType().Name;
        Log.Line($"error in {hook} of {who}: {e.GetType().Name}: {e.Message}");
        Log.Detail(e.ToString());
        if (Options.RethrowErrors) throw new GameHookException($"{hook} of {who} failed", e);
    }

    public void Dispose()
    {
        Preferences.Save();
        _physics?.Dispose();
        if (_current == this) _current = null;
    }
}

public sealed class GameHookException(string message, Exception inner) : Exception(message, inner);

/// <summary>How a runtime is put together.</summary>
public sealed class RuntimeOptions
{
    public SceneCatalogue Catalogue { get; init; } = new();
    public IBackend? Backend { get; init; }
    public GameLog? Log { get; init; }
    public PreferenceStore? Preferences { get; init; }
    public int Seed { get; init; } = 1;
    public bool Trace { get; init; }
    public string DataDir { get; init; } = "";
    /// <summary>Tests set this so a failing hook fails the test instead of only being logged.</summary>
    public bool RethrowErrors { get; init; }
    public bool NoSound { get; init; }
    /// <summary>Input in place of the backend's devices (a replay).</summary>
    public Input.IInputDevice? Input { get; init; }
    /// <summary>Frame lengths in place of the window's clock or the fixed headless frame (a replay).</summary>
    public IFrameLengths? FrameLengths { get; init; }
}
