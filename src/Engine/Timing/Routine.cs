using System.Collections;

namespace SixFields.Engine;

/// <summary>Yield this from a routine to resume after that many seconds of scaled game time (0: next frame).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to resume after that many seconds of unscaled time (runs while the game is paused).</summary>
public sealed class WaitUnscaled
{
    public WaitUnscaled(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>A running routine: steps performed in order across frames. Yield null for the next frame,
/// a <see cref="WaitSeconds"/>, another <see cref="Routine"/> to wait for it, or nested steps to run them inline.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Behaviour Owner { get; }
    public bool Finished { get; private set; }
    internal double WakeAt;
    internal double WakeAtUnscaled;
    internal long LastFrame;
    internal Routine? WaitingFor;

    public void Stop() => Finished = true;

    /// <summary>Runs steps until the next wait; false once finished.</summary>
    internal bool Advance(Runtime rt)
    {
        WaitingFor = null;
        while (!Finished && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                rt.ReportError(Owner, "routine", e);
                Finished = true;
                break;
            }
            if (!more) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    WakeAt = rt.Clock.Time;
                    return true;
                case WaitSeconds w:
                    WakeAt = rt.Clock.Time + Math.Max(0f, w.Seconds);
                    return true;
                case WaitUnscaled u:
                    WakeAt = double.NegativeInfinity;
                    WakeAtUnscaled = rt.Clock.UnscaledTime + Math.Max(0f, u.Seconds);
                    return true;
                case Routine other:
                    WaitingFor = other;
                    WakeAt = rt.Clock.Time;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    WakeAt = rt.Clock.Time;
                    return true;
            }
        }
        Finished = true;
        return false;
    }
}
