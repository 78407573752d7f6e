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

    /// <summary>How the world is drawn; takes effect from the next frame.</summary>
    GraphicsQuality Quality { get; set; }

    /// <summary>The quality this machine's GPU suits: Fast on a software rasteriser, Nice otherwise.</summary>
    GraphicsQuality SuitedQuality { get; }

    /// <summary>Shows a drawn frame that is still waiting for the next one to be shown (the run ends there).</summary>
    void ShowFinishedFrame() { }
}

/// <summary>
/// Fast: one sample a pixel with a smoothing pass over the edges and light worked out per vertex.
/// Nice: four samples a pixel and light worked out per pixel.
/// </summary>
public enum GraphicsQuality { Fast, Nice }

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
    public GraphicsQuality Quality { get; set; } = GraphicsQuality.Nice;
    public GraphicsQuality SuitedQuality => GraphicsQuality.Nice;

    public void Draw(Runtime runtime) => runtime.Rendering.ComputeVisibility();

    public bool RequestScreenshot(string absolutePath)
    {
        Runtime.Current.Log.Line($"screenshot {absolutePath} not taken: running without a window");
        return false;
    }
}
