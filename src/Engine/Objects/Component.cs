namespace SixFields.Engine;

/// <summary>A piece of data or behaviour attached to one scene object.</summary>
public abstract class Component
{
    private SceneObject? _object;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => SceneObject.Transform;
    public Runtime Runtime => SceneObject.Runtime;
    public string Name => SceneObject.Name;
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool IsDestroyed { get; private set; }
    internal bool Removed;

    /// <summary>Serial of creation, for stable orders.</summary>
    public long Serial { get; private set; }

    internal void Attach(SceneObject o)
    {
        _object = o;
        Serial = o.Runtime.Objects.NextSerial();
        Attached();
    }

    /// <summary>Runs once the component belongs to its object, before the object lists it: join the object's runtime here.</summary>
    internal virtual void Attached() { }

    public T? Get<T>() where T : class => SceneObject.Get<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetInChildren<T>(includeInactive);
    public T? GetInParents<T>() where T : class => SceneObject.GetInParents<T>();

    /// <summary>Removes this component at the end of the frame; it gets no more calls from now on.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (this is Behaviour b && b.IsActiveAndEnabled) b.ActiveChanged(false);
        MarkDestroyed();
        Runtime.Objects.QueueDestroy(this);
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnDestroying();
    }

    internal void FinishDestroy()
    {
        Runtime.Objects.ComponentRemoved(this);
        _object?.RemoveComponent(this);
    }

    /// <summary>Engine hook: the component was just destroyed (at the call, not at the end of the frame). Release native state here.</summary>
    protected internal virtual void OnDestroying() { }

    /// <summary>
    /// Engine hook for template copies: runs on the fresh copy right after its fields were copied and remapped,
    /// before it joins the copied object. Reset private native handles here.
    /// </summary>
    protected internal virtual void OnCopied(Component original) { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    internal void ResetForCopy()
    {
        _object = null;
        IsDestroyed = false;
        Removed = false;
    }
}
