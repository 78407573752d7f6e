using System.Numerics;

namespace SixFields.Engine;

/// <summary>
/// A thing in a scene: a name, one tag, an active flag, a place in the object tree, a transform and components.
/// Objects are made through <see cref="Create"/> or <see cref="CopyOf"/> and live until destroyed or the scene changes.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInTree;
    private string _tag = "";
    private string _name;

    private SceneObject(string name, Runtime runtime)
    {
        _name = name;
        Runtime = runtime;
        Transform = new Transform(this);
    }

    public string Name
    {
        get => _name;
        set
        {
            if (string.Equals(_name, value, StringComparison.Ordinal)) return;
            var before = _name;
            _name = value;
            Runtime.Objects.Renamed(this, before);
        }
    }
    public Transform Transform { get; }
    public Runtime Runtime { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    internal List<SceneObject> ChildList => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Layer number, for the few queries that filter by layer (0 by default).</summary>
    public int Layer { get; set; }

    /// <summary>One tag per object; "" means untagged.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            var tag = value ?? "";
            if (string.Equals(_tag, tag, StringComparison.Ordinal)) return;
            var before = _tag;
            _tag = tag;
            Runtime.Objects.Retagged(this, before);
        }
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInTree => _activeInTree && !IsDestroyed;

    public bool IsDestroyed { get; private set; }
    internal bool Removed;
    public bool KeptAcrossLoads { get; private set; }

    /// <summary>Serial number of creation; orders start-ups and events.</summary>
    public long Serial { get; private set; }

    /// <summary>Creates an object in the running scene, at the root or under a parent.</summary>
    public static SceneObject Create(string name, SceneObject? parent = null) => Create(name, parent, Runtime.Current);

    public static SceneObject Create(string name, SceneObject? parent, Runtime runtime)
    {
        var o = new SceneObject(name, runtime);
        o.Serial = runtime.Objects.NextSerial();
        runtime.Objects.Add(o);
        if (parent != null) o.AttachTo(parent, false);
        o._activeInTree = o.ComputeActiveInTree();
        return o;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActiveInTree();
    }

    private bool ComputeActiveInTree() => _activeSelf && (Parent == null || Parent._activeInTree);

    private void RefreshActiveInTree()
    {
        bool now = ComputeActiveInTree();
        if (now == _activeInTree) return;
        _activeInTree = now;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b) b.ActiveChanged(now);
        }
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActiveInTree();
    }

    /// <summary>Moves the object under a new parent (null: the root), keeping its world pose when asked.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child '{parent!.Name}'");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPose) { pos = Transform.Position; rot = Transform.Rotation; scale = Transform.LossyScale; }
        Parent?._children.Remove(this);
        Parent = null;
        if (parent != null) AttachTo(parent, false);
        Transform.ParentChanged();
        if (keepWorldPose)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
            var ps = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        RefreshActiveInTree();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void AttachTo(SceneObject parent, bool refresh)
    {
        Parent = parent;
        parent._children.Add(this);
        if (refresh) Transform.ParentChanged();
    }

    /// <summary>Keeps this object (a root object) and its children alive through scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Parent != null) SetParent(null);
        KeptAcrossLoads = true;
    }

    // ---- components ----

    /// <summary>Adds a component; its creation step runs at once when the object is active.</summary>
    public T Add<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    internal void AddComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        Runtime.Objects.ComponentAdded(c);
        if (c is Behaviour b) b.ActiveChanged(ActiveInTree);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>The first component of the type on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    /// <summary>Every component of the type on this object, added to the list.</summary>
    public void GetAll<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    /// <summary>The first component of the type on this object or below it (depth first), or null.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        var own = Get<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (!includeInactive && !c.ActiveInTree) continue;
            var found = c.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        GetAll(into);
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (!includeInactive && !c.ActiveInTree) continue;
            c.GetAllInChildren(into, includeInactive);
        }
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetAllInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of the type on this object or an ancestor, or null.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A direct or deeper child by name ("a/b" walks a path).</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    // ---- finding ----

    /// <summary>The first active object with this name in creation order, or null.</summary>
    public static SceneObject? Find(string name) => Runtime.Current.Objects.FindByName(name);

    /// <summary>The first active object with this tag, or null.</summary>
    public static SceneObject? FindTagged(string tag) => Runtime.Current.Objects.FindByTag(tag);

    /// <summary>Every active object with this tag, in creation order.</summary>
    public static List<SceneObject> FindAllTagged(string tag) => Runtime.Current.Objects.FindAllByTag(tag);

    /// <summary>Adds every active object with this tag to the list, in creation order (no garbage: for frame code).</summary>
    public static void FindAllTagged(string tag, List<SceneObject> into) => Runtime.Current.Objects.FindAllByTag(tag, into);

    /// <summary>Every live component of the type on active objects.</summary>
    public static List<T> FindAll<T>() where T : class => Runtime.Current.Objects.FindAllComponents<T>();

    public static T? FindFirst<T>() where T : class => Runtime.Current.Objects.FindFirstComponent<T>();

    // ---- copies and destruction ----

    /// <summary>
    /// Deep copy of a template tree: objects, components and their field values. References to objects and
    /// components inside the tree point at their copies; the copy's creation steps run at once.
    /// </summary>
    public static SceneObject CopyOf(SceneObject template, SceneObject? parent = null) =>
        TemplateCopier.Copy(template, parent, template.Transform.Position, template.Transform.Rotation, true);

    public static SceneObject CopyOf(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        TemplateCopier.Copy(template, parent, position, rotation, false);

    /// <summary>Destroys the object and its children at the end of the frame; they get no more calls from now on.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkDestroyed();
        Runtime.Objects.QueueDestroy(this);
    }

    /// <summary>Destroys the object after a delay of scaled game time.</summary>
    public void Destroy(float delaySeconds)
    {
        if (delaySeconds <= 0f) { Destroy(); return; }
        Runtime.Timers.DestroyLater(this, delaySeconds);
    }

    private void MarkDestroyed()
    {
        bool wasActive = ActiveInTree;
        IsDestroyed = true;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is Behaviour b && wasActive) b.ActiveChanged(false);
            c.MarkDestroyed();
        }
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDestroyed();
    }

    internal void FinishDestroy()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].FinishDestroy();
        // Each one takes itself off the list: from the end, so none is skipped (a skipped behaviour would stay in
        // the frame lists and keep its whole old scene alive).
        for (int i = _components.Count - 1; i >= 0; i--) _components[i].FinishDestroy();
        Runtime.Objects.Remove(this);
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    public override string ToString() => $"SceneObject '{Name}'";
}
