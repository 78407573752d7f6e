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

/// <summary>The Raylib-cs platform: a real window, GPU drawing, and the desktop's devices.</summary>
public sealed class DesktopBackend : IBackend
{
    public const string NoDisplayMessage = "no display: DISPLAY is not set; use --headless or run under a desktop session";

    private readonly DesktopWindow _window;
    private readonly DesktopRenderer _renderer;
    private bool _disposed;

    private DesktopBackend(DesktopWindow window, DesktopRenderer renderer, IInputDevice input, IAudioDevice audio)
    {
        _window = window;
        _renderer = renderer;
        Input = input;
        Audio = audio;
    }

    public IWindow? Window => _window;
    public IRenderer Renderer => _renderer;
    public IInputDevice Input { get; }
    public IAudioDevice Audio { get; }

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
        var problem = DisplayProblem();
        if (problem != null)
        {
            error = problem;
            return null;
        }
        error = "";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Vsync && options.TargetFrameRate > 0) flags |= ConfigFlags.VSyncHint;
        // No multisampled window: the renderer picks its own samples by the graphics quality.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        CloseProbe();
        if (!Raylib.IsWindowReady())
        {
            error = DisplayFailedMessage("the window could not be opened");
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        var window = new DesktopWindow();
        window.SetTargetFrameRate(options.TargetFrameRate);
        window.FrameRateKept = options.KeepFrameRate;
        if (options.Fullscreen) window.ToggleFullscreen();
        var renderer = new DesktopRenderer(window, log);
        Painter.Text = renderer.Fonts;
        return new DesktopBackend(window, renderer, DesktopDevices.CreateInput(), DesktopDevices.CreateAudio(options.NoSound));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Painter.Text == _renderer.Fonts) Painter.Text = null;
        (Input as IDisposable)?.Dispose();
        (Audio as IDisposable)?.Dispose();
        (Audio as RaylibAudioDevice)?.Close();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>The one window. Every call must come from the thread that opened it.</summary>
public sealed class DesktopWindow : IWindow
{
    internal DesktopWindow() { ThreadId = Environment.CurrentManagedThreadId; }

    internal int ThreadId { get; }
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib.WindowShouldClose();
    public double Time => Raylib.GetTime();
    public bool IsFullscreen { get; private set; }
    public int TargetFrameRate { get; private set; }

    internal bool FrameRateKept { get; set; }

    public void SetTargetFrameRate(int fps)
    {
        if (FrameRateKept) return;
        TargetFrameRate = Math.Max(0, fps);
        Raylib.SetTargetFPS(TargetFrameRate);
    }

    public void SetCursorVisible(bool visible)
    {
        if (visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    /// <summary>Borderless full screen: exclusive full screen mis-sizes the picture under some X servers.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
    }

    internal void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != ThreadId)
            throw new InvalidOperationException("the window is drawn only from the thread that opened it");
    }
}
