namespace SixFields.Engine;

/// <summary>The one clock of a runtime: advanced once per frame by the frame loop (tests drive it in exact steps).</summary>
public sealed class FrameClock
{
    public const float DefaultStep = 0.02f;

    private float _scale = 1f;

    /// <summary>Game time scale; 0 stops physics steps, routines and delayed calls. Negative values read as 0.</summary>
    public float Scale { get => _scale; set => _scale = value < 0f || float.IsNaN(value) ? 0f : value; }

    /// <summary>Scaled seconds of this frame.</summary>
    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }

    /// <summary>Fixed physics step length in game seconds.</summary>
    public float StepDelta { get; set; } = DefaultStep;

    /// <summary>At most this many physics steps in one frame (the rest of a long frame is dropped).</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Scaled seconds since the runtime started (double to stay exact over long runs).</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double SceneStartTime { get; private set; }
    public float SinceSceneLoad => (float)(Time - SceneStartTime);
    public long FrameCount { get; private set; }

    /// <summary>Game time at which the physics simulation stands (advances in whole steps).</summary>
    public double StepTime { get; private set; }

    /// <summary>True while physics-step operations run (frame time reads as the step length then).</summary>
    public bool InPhysicsStep { get; internal set; }

    private double _accumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        UnscaledDelta = unscaledDelta;
        Delta = unscaledDelta * _scale;
        Time += Delta;
        UnscaledTime += unscaledDelta;
        FrameCount++;
        _accumulator += Delta;
    }

    /// <summary>How many whole physics steps this frame owes; the excess over the cap is dropped.</summary>
    internal int TakeSteps()
    {
        if (_scale <= 0f) return 0;
        int n = 0;
        while (_accumulator >= StepDelta - 1e-7 && n < MaxStepsPerFrame)
        {
            _accumulator -= StepDelta;
            n++;
        }
        if (n == MaxStepsPerFrame && _accumulator > StepDelta) _accumulator = 0;
        return n;
    }

    internal void StepDone() => StepTime += StepDelta;

    internal void SceneLoaded() => SceneStartTime = Time;

    /// <summary>Where the clock stands, for a replay that starts mid-session.</summary>
    public ClockState Save() => new(Time, UnscaledTime, FrameCount, _accumulator, StepTime, _scale);

    /// <summary>Puts the clock where a recording's start found it (before the first frame of a replay).</summary>
    public void Restore(ClockState s)
    {
        Time = s.Time;
        UnscaledTime = s.UnscaledTime;
        FrameCount = s.FrameCount;
        _accumulator = s.Accumulator;
        StepTime = s.StepTime;
        Scale = s.Scale;
    }

    /// <summary>A window frame's measured length, kept to 0.1 ms so a recording of it reads short and repeats.</summary>
    public static float WindowFrame(double seconds) => (float)(Math.Round(Math.Clamp(seconds, 0.0, 0.1) * 10000.0) / 10000.0);
}

/// <summary>The clock's whole state at one moment.</summary>
public readonly record struct ClockState(double Time, double UnscaledTime, long FrameCount, double Accumulator, double StepTime, float Scale);

/// <summary>Where the frame loop takes each frame's length from when not from the window (a replay).</summary>
public interface IFrameLengths
{
    /// <summary>The next frame's length; false when there are no more frames.</summary>
    bool TryNextFrame(out float unscaledDelta);
}

/// <summary>Time as game code reads it, from the running runtime's clock.</summary>
public static class Clock
{
    private static FrameClock C => Runtime.Current.Clock;

    /// <summary>Seconds of this frame (scaled); inside a physics-step operation, the step length.</summary>
    public static float Delta => C.InPhysicsStep ? C.StepDelta : C.Delta;
    public static float StepDelta => C.StepDelta;
    public static float UnscaledDelta => C.UnscaledDelta;
    public static float Time => (float)C.Time;
    public static float UnscaledTime => (float)C.UnscaledTime;
    public static float SinceSceneLoad => C.SinceSceneLoad;
    public static long FrameCount => C.FrameCount;

    public static float Scale
    {
        get => C.Scale;
        set => C.Scale = value;
    }
}
