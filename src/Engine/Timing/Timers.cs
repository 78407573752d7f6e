/*
 * Keeps a scene's routines, delayed calls and delayed destroys in three lists and moves them on in
 * that order each time Run is called. Due times are absolute readings of the runtime's FrameClock,
 * so slowing or stopping scaled time holds them back without touching the entries. Stopping a
 * routine or cancelling a call only sets a flag, and a later sweep removes it, so callbacks can do
 * either while Run walks the lists by index.
 */
using System.Collections;

namespace SixFields.Engine;

/// <summary>Routines, delayed calls and delayed destroys of the running scene, all in scaled game time.</summary>
public sealed class Timers
{
    private readonly Runtime _rt;
    private readonly List<Routine> _routines = new();
    private readonly List<PendingCall> _calls = new();
    private readonly List<PendingCall> _freeCalls = new(); // done calls, taken again by the next ones
    private readonly List<(SceneObject obj, double due)> _destroys = new();

    private sealed class PendingCall
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action<Behaviour> Action = null!; // called on the owner
        /// <summary>
        /// Absolute scaled game time, not a remaining delay.
        /// </summary>
        public double Due;
        /// <summary>
        /// Seconds between repeats; 0 or less means the call runs once.
        /// </summary>
        public float Period;
        public bool Cancelled;
    }

    private static readonly Predicate<Routine> RoutineDone = static r => r.Finished;

    internal Timers(Runtime rt) { _rt = rt; }

    public int RoutineCount => _routines.Count;
    public int CallCount => _calls.Count;

    internal Routine Start(Behaviour owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps) { LastFrame = _rt.Clock.FrameCount };
        if (!owner.SceneObject.ActiveInTree || owner.IsDestroyed)
        {
            // The caller still gets a Routine, already finished, so another routine that yields it
            // does not wait forever.
            _rt.Log.Line($"routine of {owner.GetType().Name} on '{owner.Name}' not started: the object is inactive");
            r.Stop();
            return r;
        }
        // The first stretch runs here, inside the caller; a routine that ends without waiting is
        // never listed. LastFrame, set above, keeps Run from resuming it again in the same frame.
        if (r.Advance(_rt)) _routines.Add(r);
        return r;
    }

    internal void StopRoutinesOf(Behaviour b)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == b) _routines[i].Stop();
    }

    internal void Call(Behaviour owner, string name, Action<Behaviour> action, float delay, float period)
    {
        PendingCall c;
        if (_freeCalls.Count > 0)
        {
            c = _freeCalls[^1];
            _freeCalls.RemoveAt(_freeCalls.Count - 1);
        }
        else c = new PendingCall();
        c.Owner = owner;
        c.Name = name;
        c.Action = action;
        c.Due = _rt.Clock.Time + Math.Max(0f, delay);
        c.Period = period;
        c.Cancelled = false;
        _calls.Add(c);
    }

    /// <summary>
    /// Packs live calls to the front in their order: A, cancelled B, C becomes A, C, and B goes to
    /// the free list. Clearing owner and action stops a spare entry from keeping them alive.
    /// </summary>
    private void DropDoneCalls()
    {
        int w = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled) { _calls[w++] = c; continue; }
            c.Owner = null!;
            c.Action = null!;
            _freeCalls.Add(c);
        }
        _calls.RemoveRange(w, _calls.Count - w);
    }

    /// <summary>
    /// A null name cancels all of the owner's calls.
    /// </summary>
    internal void Cancel(Behaviour owner, string? name)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
        }
    }

    internal bool IsPending(Behaviour owner, string name)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        }
        return false;
    }

    internal void DestroyLater(SceneObject o, float delay) => _destroys.Add((o, _rt.Clock.Time + delay));

    /// <summary>Frame stage: routines resume, then delayed calls fall due. Nothing moves at time scale 0 but unscaled waits.</summary>
    internal void Run()
    {
        var clock = _rt.Clock;
        bool frozen = clock.Scale <= 0f;
        double now = clock.Time, nowU = clock.UnscaledTime;
        // The count is taken first, so routines started by a resumed one are left for the next
        // Run.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.Finished || r.LastFrame == clock.FrameCount) continue;
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInTree) { r.Stop(); continue; }
            // Negative infinity in WakeAt marks an unscaled wait, the one kind that can come due
            // while frozen. The 1e-9 slack absorbs rounding in the summed clock time.
            bool due = double.IsNegativeInfinity(r.WakeAt) ? nowU >= r.WakeAtUnscaled : !frozen && now >= r.WakeAt - 1e-9;
            if (!due) continue;
            // If the awaited routine stands later in the list and ends this frame, this one
            // resumes in the next Run.
            if (r.WaitingFor != null && !r.WaitingFor.Finished) continue;
            r.LastFrame = clock.FrameCount;
            r.Advance(_rt);
        }
        _routines.RemoveAll(RoutineDone);
        if (frozen) return;

        int m = _calls.Count;
        for (int i = 0; i < m; i++)
        {
            var c = _calls[i];
            if (c.Cancelled) continue;
            if (c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            if (now < c.Due - 1e-9) continue;
            // Settled before the action runs, so a one-shot call no longer counts as pending
            // inside its own action, and a repeating one can cancel itself. Adding to Due keeps
            // the rhythm: due 1.0, period 0.5, now 2.1 runs once and moves to 1.5, so missed
            // repeats catch up one per Run.
            if (c.Period > 0f) c.Due += c.Period;
            else c.Cancelled = true;
            try { c.Action(c.Owner); }
            catch (Exception e) { _rt.ReportError(c.Owner, "delayed call " + c.Name, e); }
        }
        DropDoneCalls();

        // Walked backwards because RemoveAt shifts only entries already visited.
        for (int i = _destroys.Count - 1; i >= 0; i--)
        {
            if (now < _destroys[i].due - 1e-9) continue;
            var o = _destroys[i].obj;
            _destroys.RemoveAt(i);
            o.Destroy();
        }
    }

    /// <summary>Scene change: timers of destroyed objects end.</summary>
    internal void SceneChanged()
    {
        foreach (var r in _routines) if (r.Owner.IsDestroyed) r.Stop();
        _routines.RemoveAll(RoutineDone);
        foreach (var c in _calls) if (c.Owner.IsDestroyed) c.Cancelled = true;
        DropDoneCalls();
        _destroys.RemoveAll(static d => d.obj.IsDestroyed);
    }
}
