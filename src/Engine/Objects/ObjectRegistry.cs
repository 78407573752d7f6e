namespace SixFields.Engine;

/// <summary>
/// Every object of the running scene, the per-hook dispatch lists (built as behaviours register),
/// the start-up queue and the end-of-frame destroy queue.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _startup = new();
    private readonly List<Component> _destroyQueue = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Behaviour> _deferred = new();
    private int _deferDepth;
    private long _serial;
    private int _removedObjects;
    // Untagged objects are nearly all of them: "" is left out and found by the walk.
    private readonly SerialIndex _names = new(indexEmpty: true), _tags = new(indexEmpty: false);

    internal readonly List<Behaviour> FrameList = new();
    internal readonly List<Behaviour> StepList = new();
    internal readonly List<Behaviour> LateList = new();
    internal int RemovedBehaviours;

    private static readonly Predicate<SceneObject> IsGone = static o => o.IsDestroyed && o.Removed;
    private static readonly Predicate<Behaviour> IsDead = static b => b.IsDestroyed && b.Removed;

    public int Count => _objects.Count;
    public IReadOnlyList<SceneObject> All => _objects;

    internal long NextSerial() => ++_serial;

    internal void Add(SceneObject o)
    {
        _objects.Add(o);
        _names.Add(o.Name, o);
        _tags.Add(o.Tag, o);
    }

    internal void Remove(SceneObject o)
    {
        o.Removed = true;
        _removedObjects++;
        _names.Remove(o.Name, o);
        _tags.Remove(o.Tag, o);
    }

    // Objects that have left the scene are in neither index; renaming one changes nothing here.
    internal void Renamed(SceneObject o, string before)
    {
        if (o.Removed) return;
        _names.Remove(before, o);
        _names.Add(o.Name, o);
    }

    internal void Retagged(SceneObject o, string before)
    {
        if (o.Removed) return;
        _tags.Remove(before, o);
        _tags.Add(o.Tag, o);
    }

    internal void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.HookSet = HookTable.For(b.GetType());
        if ((b.HookSet & Hooks.Frame) != 0) FrameList.Add(b);
        if ((b.HookSet & Hooks.PhysicsStep) != 0) StepList.Add(b);
        if ((b.HookSet & Hooks.LateFrame) != 0) LateList.Add(b);
    }

    internal void ComponentRemoved(Component c)
    {
        if (c is Behaviour b)
        {
            b.Removed = true;
            RemovedBehaviours++;
        }
    }

    // ---- creation steps held back while a scene or a copy is being built ----

    internal void BeginBatch() => _deferDepth++;

    internal void EndBatch()
    {
        if (--_deferDepth > 0) return;
        for (int i = 0; i < _deferred.Count; i++)
        {
            var b = _deferred[i];
            if (!b.IsDestroyed && b.SceneObject.ActiveInTree) b.RunCreation();
        }
        _deferred.Clear();
    }

    internal bool DeferCreation(Behaviour b)
    {
        if (_deferDepth == 0) return false;
        _deferred.Add(b);
        return true;
    }

    // ---- start-up ----

    internal void QueueStartup(Behaviour b)
    {
        _startup.Add(b);
        _startupDue = true;
    }

    // A waiting behaviour can only come due by starting to run, which queues it again: with nothing queued since
    // the last pass, the hundreds left waiting on inactive objects need no look.
    private bool _startupDue;

    /// <summary>Start-up of every waiting behaviour that is active and enabled, in creation order.</summary>
    internal void RunStartups(Runtime rt)
    {
        if (_startup.Count == 0 || !_startupDue) return;
        _startupDue = false;
        int kept = 0;
        for (int i = 0; i < _startup.Count; i++)
        {
            var b = _startup[i];
            if (b.StartupDone || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) { _startup[kept++] = b; continue; }
            b.StartupDone = true;
            try { b.OnStartup(); }
            catch (Exception e) { rt.ReportError(b, "start-up", e); }
        }
        // Start-ups may queue more start-ups; keep those too.
        _startup.RemoveRange(kept, _startup.Count - kept);
    }

    // ---- finding (active objects only, the first in creation order) ----

    internal SceneObject? FindByName(string name)
    {
        if (!_names.TryGet(name, out var all))
        {
            if (_names.Covers(name)) return null;
            for (int i = 0; i < _objects.Count; i++)
                if (_objects[i].ActiveInTree && _objects[i].Name == name) return _objects[i];
            return null;
        }
        for (int i = 0; i < all.Count; i++)
            if (all[i].ActiveInTree) return all[i];
        return null;
    }

    internal SceneObject? FindByTag(string tag)
    {
        if (!_tags.TryGet(tag, out var all))
        {
            if (_tags.Covers(tag)) return null;
            for (int i = 0; i < _objects.Count; i++)
                if (_objects[i].ActiveInTree && _objects[i].CompareTag(tag)) return _objects[i];
            return null;
        }
        for (int i = 0; i < all.Count; i++)
            if (all[i].ActiveInTree) return all[i];
        return null;
    }

    internal List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllByTag(tag, list);
        return list;
    }

    /// <summary>Adds every active object with the tag to the list, in creation order.</summary>
    internal void FindAllByTag(string tag, List<SceneObject> into)
    {
        if (!_tags.TryGet(tag, out var all))
        {
            if (_tags.Covers(tag)) return;
            for (int i = 0; i < _objects.Count; i++)
                if (_objects[i].ActiveInTree && _objects[i].CompareTag(tag)) into.Add(_objects[i]);
            return;
        }
        for (int i = 0; i < all.Count; i++)
            if (all[i].ActiveInTree) into.Add(all[i]);
    }

    internal List<T> FindAllComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].ActiveInTree) _objects[i].GetAll(list);
        return list;
    }

    internal T? FindFirstComponent<T>() where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            if (!_objects[i].ActiveInTree) continue;
            var c = _objects[i].Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- destruction ----

    internal void QueueDestroy(SceneObject o) => _destroyObjects.Add(o);
    internal void QueueDestroy(Component c) => _destroyQueue.Add(c);

    /// <summary>End of frame: what was destroyed leaves the scene.</summary>
    internal void FlushDestroyed()
    {
        // Destroying may queue more (a hook destroying another object): loop until empty.
        while (_destroyObjects.Count > 0 || _destroyQueue.Count > 0)
        {
            for (int i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i].FinishDestroy();
            _destroyQueue.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++)
            {
                var o = _destroyObjects[i];
                if (o.Removed) continue;
                o.DetachFromParent();
                o.FinishDestroy();
            }
            _destroyObjects.Clear();
        }
        Compact();
    }

    private void Compact()
    {
        if (_removedObjects > 0)
        {
            _objects.RemoveAll(IsGone);
            _removedObjects = 0;
        }
        if (RemovedBehaviours > 0)
        {
            FrameList.RemoveAll(IsDead);
            StepList.RemoveAll(IsDead);
            LateList.RemoveAll(IsDead);
            RemovedBehaviours = 0;
        }
    }

    /// <summary>Scene change: every object not kept across loads is destroyed now.</summary>
    internal void DestroyScene()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Parent == null && !o.KeptAcrossLoads && !o.IsDestroyed) o.Destroy();
        }
        _startup.RemoveAll(static b => b.IsDestroyed);
        FlushDestroyed();
    }
}
