using SixFields.Engine.Audio;
using SixFields.Engine.Input;

namespace SixFields.Engine;

/// <summary>What the engine needs from a platform: a window (or none), drawing, input devices and sound.</summary>
public interface IBackend : IDisposable
{
    /// <summary>Null when running headless.</summary>
    IWindow? Window { get; }
    IRenderer Renderer { get; }
    IInputDevice Input { get; }
    IAudioDevice Audio { get; }
}

public interface IWindow
{
    int Width { get; }
    int Height { get; }
    bool CloseRequested { get; }
    /// <summary>Seconds since the window opened.</summary>
    double Time { get; }
    void SetTargetFrameRate(int fps);
    void SetCursorVisible(bool visible);
    void ToggleFullscreen();
    bool IsFullscreen { get; }
}

/// <summary>Stage 8 of the frame: draws the runtime's cameras and canvases and records visibility.</summary>
public interface IRenderer
{
    void Draw(Runtime runtime);

    /// <summary>Saves the next drawn frame as a PNG at an absolute path; false when it cannot.</summary>
    bool RequestScreenshot(string absolutePath);
}

/// <summary>No window: nothing is drawn, input comes from a script, audio is silent.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(IInputDevice? input = null)
    {
        Input = input ?? new ScriptedInputDevice();
    }

    public IWindow? Window => null;
    public IRenderer Renderer { get; } = new HeadlessRenderer();
    public IInputDevice Input { get; }
    public IAudioDevice Audio { get; } = new SilentAudioDevice();
    public void Dispose() { }
}

/// <summary>Headless drawing: no pixels, but visibility is still computed from the cameras.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    public void Draw(Runtime runtime) => runtime.Rendering.ComputeVisibility();

    public bool RequestScreenshot(string absolutePath)
    {
        Runtime.Current.Log.Line($"screenshot {absolutePath} not taken: running without a window");
        return false;
    }
}
