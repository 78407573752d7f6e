using System.Collections;

namespace SixFields.Engine;

/// <summary>
/// A component that the engine calls. Only the hooks a type overrides are called (ticking is opt-in);
/// each hook's doc line says when in the frame it runs.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _running;

    internal bool CreationDone;
    internal bool StartupDone;
    internal Hooks HookSet;

    /// <summary>A disabled behaviour gets no frame, step or event calls; its routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) ActiveChanged(SceneObject.ActiveInTree);
        }
    }

    /// <summary>Enabled, not destroyed, and its object active in the tree.</summary>
    public bool IsActiveAndEnabled => _running;

    internal void ActiveChanged(bool objectActive)
    {
        if (objectActive && !CreationDone && !IsDestroyed)
        {
            if (!Runtime.Objects.DeferCreation(this)) RunCreation();
        }
        bool now = _enabled && objectActive && !IsDestroyed;
        if (!objectActive || IsDestroyed) Runtime.Timers.StopRoutinesOf(this);
        if (now == _running) return;
        _running = now;
        if (now)
        {
            if (!StartupDone) Runtime.Objects.QueueStartup(this);
            Guard(GuardedHook.Enabled);
        }
        else Guard(GuardedHook.Disabled);
    }

    internal void ResetLifecycle()
    {
        CreationDone = false;
        StartupDone = false;
        _running = false;
    }

    internal void RunCreation()
    {
        if (CreationDone) return;
        CreationDone = true;
        Guard(GuardedHook.Created);
    }

    private enum GuardedHook { Created, Enabled, Disabled }

    private void Guard(GuardedHook hook)
    {
        try
        {
            switch (hook)
            {
                case GuardedHook.Created: OnCreated(); break;
                case GuardedHook.Enabled: OnEnabled(); break;
                default: OnDisabled(); break;
            }
        }
        catch (Exception e) { Runtime.ReportError(this, hook.ToString(), e); }
    }

    /// <summary>Creation step: once, when the object is created or first becomes active (after a scene build, in creation order).</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Runs each time the behaviour starts getting calls (enabled and its object active).</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Runs each time the behaviour stops getting calls.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Start-up: once, before the first frame (and first physics step) in which the behaviour is active and enabled.</summary>
    protected internal virtual void OnStartup() { }

    /// <summary>Physics step: every fixed step of game time (0.02 s), before the world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Frame: once every frame, after the physics steps and pointer events.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Late frame: once every frame, after routines and delayed calls.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Trigger entry: after the world step in which this object's collider (or its body's) began overlapping a trigger pair.</summary>
    protected internal virtual void OnTriggerEntry(Physics.Collider other) { }

    /// <summary>Trigger stay: after every world step while the trigger pair still overlaps.</summary>
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }

    /// <summary>Trigger exit: after the step in which the overlap ended, or at once when a side is disabled or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>Collision entry: after the world step in which a solid contact with the other collider began.</summary>
    protected internal virtual void OnCollisionEntry(Physics.Collider other) { }

    /// <summary>Collision exit: after the world step in which that contact ended.</summary>
    protected internal virtual void OnCollisionExit(Physics.Collider other) { }

    /// <summary>Press: the primary pointer went down over this object's collider (3D or 2D), before frame operations.</summary>
    protected internal virtual void OnPress() { }

    /// <summary>Drag: every frame while the pointer that pressed this object is held.</summary>
    protected internal virtual void OnDrag() { }

    /// <summary>Release: the pointer that pressed this object went up.</summary>
    protected internal virtual void OnRelease() { }

    // ---- routines and delayed calls ----

    /// <summary>Starts a routine; its first part runs at once, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator steps) => Runtime.Timers.Start(this, steps);

    /// <summary>Starts the routine returned by this behaviour's operation of that name (no arguments).</summary>
    public Routine StartRoutine(string operation) => Runtime.Timers.Start(this, OperationTable.Routine(this, operation)());

    public void StopRoutine(Routine routine) => routine.Stop();
    public void StopAllRoutines() => Runtime.Timers.StopRoutinesOf(this);

    /// <summary>Calls this behaviour's operation of that name once, after a delay of scaled game time.</summary>
    public void CallLater(string operation, float delaySeconds) =>
        Runtime.Timers.Call(this, operation, OperationTable.Call(this, operation), delaySeconds, -1f);

    /// <summary>Calls the operation after a delay, then again every period.</summary>
    public void CallRepeating(string operation, float delaySeconds, float periodSeconds) =>
        Runtime.Timers.Call(this, operation, OperationTable.Call(this, operation), delaySeconds, MathF.Max(periodSeconds, 0.0001f));

    /// <summary>Cancels pending calls of one operation, or all of this behaviour's when null.</summary>
    public void CancelCalls(string? operation = null) => Runtime.Timers.Cancel(this, operation);

    public bool IsCallPending(string operation) => Runtime.Timers.IsPending(this, operation);
}
