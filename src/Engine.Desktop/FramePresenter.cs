using Raylib_cs;

namespace SixFields.Engine.Desktop;

/// <summary>What the presenter asks of the window at a frame's end.</summary>
internal interface IFrameOutput
{
    /// <summary>Hands what was drawn to the renderer without waiting for it.</summary>
    void Flush();

    /// <summary>Shows the back buffer, once everything drawn so far is in it.</summary>
    void Swap();

    /// <summary>Reads the window's keys, pointer and close button for the next frame.</summary>
    void PollInput();

    /// <summary>Seconds on a steady clock.</summary>
    double Now { get; }

    void Wait(double seconds);
}

/// <summary>
/// When a drawn frame reaches the window, and the frame cap. On a graphics card a frame is shown at its end.
/// Late (a software renderer, whose threads draw the pixels after the calls are made): a frame is only handed
/// over at its end and shown just before the next frame first draws into the window, so its pixels are drawn
/// while the next frame's update runs and its world is sent. Every frame is still shown, once and in order.
/// </summary>
internal sealed class FramePresenter
{
    private readonly IFrameOutput _output;
    private double _lastEnd = double.NaN;

    public FramePresenter(IFrameOutput output, bool late)
    {
        _output = output;
        Late = late;
    }

    public bool Late { get; }

    /// <summary>A finished frame is waiting to be shown.</summary>
    public bool Pending { get; private set; }

    /// <summary>Called before a frame's first drawing into the window: the frame before it is shown.</summary>
    public void BeforeWindowDraw()
    {
        if (!Pending) return;
        Pending = false;
        _output.Swap();
    }

    /// <summary>
    /// The frame's calls are all made. <paramref name="showNow"/>: a scene load or the end follows, so the frame is
    /// shown at once rather than after that. Then the frame cap, then the input for the next frame.
    /// </summary>
    public void EndFrame(int targetFrameRate, bool showNow)
    {
        // A frame that never drew into the window leaves the one before it still to show.
        BeforeWindowDraw();
        if (Late && !showNow)
        {
            _output.Flush();
            Pending = true;
        }
        else _output.Swap();
        Pace(targetFrameRate);
        _output.PollInput();
    }

    /// <summary>Waits out the rest of the frame's share of a second, counted from the last frame's end.</summary>
    private void Pace(int targetFrameRate)
    {
        double now = _output.Now;
        if (targetFrameRate > 0 && !double.IsNaN(_lastEnd))
        {
            double left = 1.0 / targetFrameRate - (now - _lastEnd);
            if (left > 0)
            {
                _output.Wait(left);
                now = _output.Now;
            }
        }
        _lastEnd = now;
    }
}

/// <summary>The real window's side of a frame's end.</summary>
internal sealed class RaylibFrameOutput : IFrameOutput
{
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    public void Flush() => GlFlush();
    public void Swap() => Raylib.SwapScreenBuffer();
    public void PollInput() => Raylib.PollInputEvents();
    public double Now => Raylib.GetTime();
    public void Wait(double seconds) => Raylib.WaitTime(seconds);
}
