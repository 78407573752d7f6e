using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SixFields.Engine.Audio;
using SixFields.Engine.Input;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering.Art;

namespace SixFields.Engine.Desktop;

/// <summary>How the window opens.</summary>
public sealed class DesktopOptions
{
    public string Title { get; init; } = "Six Fields";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Frames per second; 0 runs as fast as the machine allows (benchmarks).</summary>
    public int TargetFrameRate { get; init; } = 60;
    public bool Vsync { get; init; } = true;
    /// <summary>Benchmarks: the frame rate stays as opened whatever a scene asks for.</summary>
    public bool KeepFrameRate { get; init; }
    public bool NoSound { get; init; }
}

/// <summary>
/// The input and sound devices the window backend makes: the desktop's own, or silence for --no-sound.
/// </summary>
internal static class DesktopDevices
{
    public static IInputDevice CreateInput() => new RaylibInputDevice();
    public static IAudioDevice CreateAudio(bool noSound) => noSound ? new SilentAudioDevice() : new RaylibAudioDevice();
}

/// <summary>
/// The Raylib-cs platform: a real window, GPU drawing, and the desktop's devices. It can be made before its
/// window opens (<see cref="Prepare"/>, then <see cref="Open"/> on the thread that draws), so the store,
/// the runtime and the first scene are put together on another thread meanwhile: until the window is open
/// it answers with the size asked for, keeps the frame rate, cursor and full-screen asked for, and measures
/// and paints text with glyphs made on the CPU.
/// </summary>
public sealed class DesktopBackend : IBackend
{
    public const string NoDisplayMessage = "no display: DISPLAY is not set; use --headless or run under a desktop session";

    private readonly DesktopOptions _options;
    private readonly GameLog _log;
    private readonly DesktopWindow _window;
    private readonly WindowNotOpenRenderer _notOpen = new();
    private FontSet? _fonts;
    private DesktopRenderer? _renderer;
    private volatile bool _open;
    private bool _disposed;

    private readonly object _textGate = new();
    private bool _textTried;
    private readonly ManualResetEventSlim _opened = new();

    private DesktopBackend(DesktopOptions options, GameLog log)
    {
        _options = options;
        _log = log;
        _window = new DesktopWindow(options);
        Input = DesktopDevices.CreateInput();
        Audio = DesktopDevices.CreateAudio(options.NoSound);
    }

    public IWindow? Window => _window;
    public IRenderer Renderer => _open ? _renderer! : _notOpen;
    public IInputDevice Input { get; }
    public IAudioDevice Audio { get; }

    /// <summary>How long <see cref="Open"/> took: the window and the renderer (the start-up figures' split).</summary>
    public double OpeningMs { get; private set; }

    /// <summary>
    /// Makes the font's glyphs (once, from any thread) and hands them to the painters. False when the font file
    /// is missing or unreadable: the built-in font stands in, and that exists only once the window is open.
    /// </summary>
    public bool PrepareText()
    {
        lock (_textGate)
        {
            if (!_textTried)
            {
                _textTried = true;
                _fonts = FontSet.Prepare(_log, FontFiles.FindDejaVuSans());
                if (_fonts.IsTrueType) Painter.Text = _fonts;
            }
            return _fonts!.IsTrueType;
        }
    }

    /// <summary>
    /// Opens the window on this thread while <paramref name="build"/> (the store, the runtime, the first scene)
    /// runs on another, and returns what it made once both are done; without a backend (headless) it only
    /// builds. <paramref name="openError"/> is the one-line message when the window did not open.
    /// </summary>
    public static T OpenAlongside<T>(DesktopBackend? backend, Func<T> build, out string? openError)
    {
        openError = null;
        if (backend == null) return build();
        T made = default!;
        ExceptionDispatchInfo? failed = null;
        var worker = new Thread(() =>
        {
            try
            {
                // Without the font file the text waits for the built-in font, which comes with the window.
                if (!backend.PrepareText()) backend._opened.Wait();
                made = build();
            }
            catch (Exception e) { failed = ExceptionDispatchInfo.Capture(e); }
        }, 16 * 1024 * 1024) { Name = "start-up", IsBackground = true };
        worker.Start();
        if (!backend.Open(out var error)) openError = error;
        backend._opened.Set();
        worker.Join();
        backend._window.Sync();
        failed?.Throw();
        return made;
    }

    /// <summary>The one-line message for a display that is there but does not open.</summary>
    public static string DisplayFailedMessage(string reason) => $"no display: {reason}; use --headless or run under a desktop session";

    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static extern int XCloseDisplay(IntPtr display);

    private static IntPtr _probe;

    private static void CloseProbe()
    {
        if (_probe == IntPtr.Zero) return;
        XCloseDisplay(_probe);
        _probe = IntPtr.Zero;
    }

    /// <summary>
    /// Null when a window can be opened here; otherwise the one-line message. The window is drawn through X11
    /// (XWayland on a Wayland desktop): the display is opened and closed once before the window is made,
    /// because a window on a display that cannot be opened takes the process down with it.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return NoDisplayMessage;
        try
        {
            if (_probe != IntPtr.Zero) return null;
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return DisplayFailedMessage($"display \"{name}\" cannot be opened");
            // Held until the window is open: a server that resets when its last client leaves (Xvfb) would
            // otherwise refuse the window's own connection for a moment.
            _probe = d;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return DisplayFailedMessage("the X11 client library (libX11.so.6) cannot be loaded");
        }
    }

    /// <summary>
    /// Opens the window on the calling thread, which must be the thread that then runs every frame.
    /// Returns null and the one-line message when no window can be opened.
    /// </summary>
    public static DesktopBackend? TryOpen(DesktopOptions options, GameLog log, out string error)
    {
        var backend = Prepare(options, log, out error);
        if (backend == null) return null;
        if (backend.Open(out error)) return backend;
        backend.Dispose();
        return null;
    }

    /// <summary>
    /// The backend without its window yet: the display is checked, nothing is asked of the window.
    /// Null and the one-line message when the display cannot be used.
    /// </summary>
    public static DesktopBackend? Prepare(DesktopOptions options, GameLog log, out string error)
    {
        var problem = DisplayProblem();
        if (problem != null)
        {
            error = problem;
            return null;
        }
        error = "";
        return new DesktopBackend(options, log);
    }

    /// <summary>
    /// Opens the window on the calling thread, which must be the thread that then runs every frame; what was
    /// asked of the window and the renderer before is applied now. False and the one-line message when it
    /// cannot be opened.
    /// </summary>
    public bool Open(out string error)
    {
        error = "";
        if (_open) return true;
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Vsync && _options.TargetFrameRate > 0) flags |= ConfigFlags.VSyncHint;
        // No multisampled window: the renderer picks its own samples by the graphics quality.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, _options.Width), Math.Max(64, _options.Height), _options.Title);
        CloseProbe();
        if (!Raylib.IsWindowReady())
        {
            error = DisplayFailedMessage("the window could not be opened");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        PrepareText();
        var fonts = _fonts!;
        fonts.Upload();
        _window.Opened();
        var renderer = new DesktopRenderer(_window, _log, fonts);
        _notOpen.HandOver(renderer);
        _renderer = renderer;
        Painter.Text = fonts;
        _open = true;
        OpeningMs = System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_fonts != null && Painter.Text == _fonts) Painter.Text = null;
        (Input as IDisposable)?.Dispose();
        (Audio as IDisposable)?.Dispose();
        (Audio as RaylibAudioDevice)?.Close();
        if (_renderer != null) _renderer.Dispose();
        else _fonts?.Dispose();
        if (_open || Raylib.IsWindowReady()) Raylib.CloseWindow();
        _opened.Dispose();
    }
}

/// <summary>
/// The one window. Every call must come from the thread that opened it; before it opens (scenes built
/// alongside the opening) it reports the size asked for and keeps what was asked of it for the opening.
/// </summary>
public sealed class DesktopWindow : IWindow
{
    private readonly DesktopOptions _asked;
    private volatile bool _open;
    // What was asked, and what the window was last told: asked from another thread, it waits for Sync.
    private bool _cursorHidden, _cursorHiddenTold, _fullscreenTold;

    internal DesktopWindow(DesktopOptions asked)
    {
        _asked = asked;
        TargetFrameRate = Math.Max(0, asked.TargetFrameRate);
        FrameRateKept = asked.KeepFrameRate;
        IsFullscreen = asked.Fullscreen;
    }

    internal int ThreadId { get; private set; } = -1;
    public int Width => _open ? Raylib.GetScreenWidth() : Math.Max(64, _asked.Width);
    public int Height => _open ? Raylib.GetScreenHeight() : Math.Max(64, _asked.Height);
    public bool CloseRequested => _open && Raylib.WindowShouldClose();
    public double Time => _open ? Raylib.GetTime() : 0;
    public bool IsFullscreen { get; private set; }
    /// <summary>The frame cap the renderer's frame ends keep (0: none).</summary>
    public int TargetFrameRate { get; private set; }

    internal bool FrameRateKept { get; }

    private bool OnWindowThread => _open && Environment.CurrentManagedThreadId == ThreadId;

    /// <summary>The window is open on this thread: what was asked before takes effect.</summary>
    internal void Opened()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        _open = true;
        Sync();
    }

    /// <summary>On the window's thread: what was asked from another one (a scene built alongside) takes effect.</summary>
    internal void Sync()
    {
        if (!OnWindowThread) return;
        if (_cursorHiddenTold != _cursorHidden)
        {
            _cursorHiddenTold = _cursorHidden;
            if (_cursorHidden) Raylib.HideCursor();
            else Raylib.ShowCursor();
        }
        if (_fullscreenTold != IsFullscreen)
        {
            _fullscreenTold = IsFullscreen;
            Raylib.ToggleBorderlessWindowed();
        }
    }

    public void SetTargetFrameRate(int fps)
    {
        if (FrameRateKept) return;
        TargetFrameRate = Math.Max(0, fps);
    }

    public void SetCursorVisible(bool visible)
    {
        _cursorHidden = !visible;
        if (!OnWindowThread) return;
        _cursorHiddenTold = _cursorHidden;
        if (visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    /// <summary>Borderless full screen: exclusive full screen mis-sizes the picture under some X servers.</summary>
    public void ToggleFullscreen()
    {
        IsFullscreen = !IsFullscreen;
        Sync();
    }

    internal void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != ThreadId)
            throw new InvalidOperationException("the window is drawn only from the thread that opened it");
    }
}

/// <summary>
/// The renderer's stand-in until the window is open: the quality asked for is kept and handed on. Whether
/// the machine suits Fast or Nice is known only from the GL; a quality worked out from that answer (asked
/// for, then set) is worked out again from the real one at the opening.
/// </summary>
internal sealed class WindowNotOpenRenderer : IRenderer
{
    private readonly object _gate = new();
    private IRenderer? _real;
    private GraphicsQuality? _asked;
    private bool _suitedAsked, _askedSuited;
    private string? _shot;

    public GraphicsQuality Quality
    {
        get
        {
            lock (_gate) return _real?.Quality ?? _asked ?? GraphicsQuality.Fast;
        }
        set
        {
            lock (_gate)
            {
                if (_real != null)
                {
                    _real.Quality = value;
                    return;
                }
                _asked = value;
                _askedSuited = _suitedAsked;
                _suitedAsked = false;
            }
        }
    }

    public GraphicsQuality SuitedQuality
    {
        get
        {
            lock (_gate)
            {
                if (_real != null) return _real.SuitedQuality;
                _suitedAsked = true;
                return GraphicsQuality.Fast;
            }
        }
    }

    public void Draw(Runtime runtime) => throw new InvalidOperationException("the window is not open yet");

    public bool RequestScreenshot(string absolutePath)
    {
        lock (_gate)
        {
            if (_real != null) return _real.RequestScreenshot(absolutePath);
            _shot = absolutePath;
            return true;
        }
    }

    /// <summary>The window is open: what was asked goes to the renderer, and from now on everything does.</summary>
    public void HandOver(IRenderer renderer)
    {
        lock (_gate)
        {
            if (_asked is GraphicsQuality q) renderer.Quality = _askedSuited ? renderer.SuitedQuality : q;
            if (_shot != null) renderer.RequestScreenshot(_shot);
            _real = renderer;
        }
    }
}
