using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SixFields.Engine.Physics;

/// <summary>
/// A 3D collision shape on an object. On a <see cref="RigidBody"/>'s object or on any of its descendants it is part of
/// that body (the nearest body up the tree); with no body above it, it is static.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    // ---- world bookkeeping (PhysicsWorld owns these) ----
    internal PhysicsWorld? World;
    internal bool Registered;
    internal bool InWorld;                 // its shapes are in the Jitter world
    internal RigidBody? Owner;             // the body it belongs to (null: static)
    internal Jitter2.Dynamics.RigidBody? StaticHolder;
    internal List<RigidBodyShape> Shapes = new();
    internal int SeenVersion = int.MinValue;
    internal int SeenEpoch = -1;
    internal Vector3 SeenScale;
    internal Vector3 RelPosition;          // pose relative to the owner's object (owned colliders)
    internal Quaternion RelRotation = Quaternion.Identity;
    internal bool ShapeDirty = true;
    internal SceneObject? CachedObject;
    internal Transform? CachedTransform;
    internal int FastIndex = -1;

    // The raw shapes last built and what for: enabling the collider again, or a body rebuilt around it, re-adds them
    // while shape, scale and body kind are unchanged. A built list is never changed, only replaced, so a copy of the
    // collider starts with its template's.
    private List<RigidBodyShape>? _built;
    private int _builtVersion, _shapeVersion = 1;
    private Vector3 _builtScale;
    private bool _builtDynamic;
    // The wrappers this collider's raw shapes went into its body in, reused while their raw shape is the same.
    internal List<OwnedShape> Wrappers = new();

    // Registered with the runtime of the object it is added to (a copy too), never with the one current at its making.
    internal override void Attached() => Runtime.Physics.Register(this);

    /// <summary>A disabled collider takes part in nothing; disabling it ends its overlaps at once (exit is delivered).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World?.ColliderChanged(this, endPairs: !value);
        }
    }

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.ColliderChanged(this, endPairs: true);
        }
    }

    /// <summary>Friction and bounciness; null means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            World?.SyncStructure();
            return Owner;
        }
    }

    /// <summary>Enabled, not destroyed and its object active in the tree.</summary>
    public bool IsActive => _enabled && !IsDestroyed && Serial != 0 && SceneObject.ActiveInTree;

    /// <summary>Marks the shape for rebuilding (size, radius, centre, mesh changed).</summary>
    protected void ShapeChanged()
    {
        ShapeDirty = true;
        _shapeVersion++;
        World?.ColliderChanged(this, endPairs: false);
    }

    /// <summary>Builds the Jitter shapes of this collider in its own frame (centre and scale baked in), at unit density.</summary>
    /// <param name="scale">the object's lossy scale</param>
    /// <param name="dynamicBody">true on a dynamic body (a non-convex mesh then acts as its hull)</param>
    /// <param name="bake">transform from the collider's scaled frame into the holder body's frame, baked into triangle vertices</param>
    internal abstract void BuildShapes(Vector3 scale, bool dynamicBody, in Matrix4x4 bake, List<RigidBodyShape> into, out bool convex);

    /// <summary>True when the shapes differ on a dynamic and a kinematic body (a mesh that is not convex).</summary>
    internal virtual bool ShapesDependOnBodyKind => false;

    /// <summary>
    /// The raw shapes for a body (nothing baked): the cached ones when shape, scale and body kind are unchanged, else
    /// built now. Raw shapes go into the world only inside a wrapper, so one raw shape may serve several colliders.
    /// </summary>
    internal List<RigidBodyShape> RawShapes(Vector3 scale, bool dynamicBody)
    {
        if (!ShapesDependOnBodyKind) dynamicBody = true;
        if (_built != null && _builtVersion == _shapeVersion && _builtScale == scale && _builtDynamic == dynamicBody) return _built;
        var shapes = new List<RigidBodyShape>();
        BuildShapes(scale, dynamicBody, Matrix4x4.Identity, shapes, out _);
        _built = shapes;
        _builtVersion = _shapeVersion;
        _builtScale = scale;
        _builtDynamic = dynamicBody;
        return shapes;
    }

    /// <summary>The wrapper of raw shape <paramref name="index"/>, placed in the body's frame: the last one when it is free.</summary>
    internal OwnedShape Wrapper(int index, RigidBodyShape raw, in JVector translation, in JMatrix rotation)
    {
        if (index < Wrappers.Count)
        {
            var w = Wrappers[index];
            if (w.OriginalShape == raw && w.RigidBody == null)
            {
                w.Translation = translation;
                w.Transformation = rotation;
                w.Box.Step = -1;
                return w;
            }
        }
        var made = new OwnedShape(raw, translation, rotation, this);
        if (index < Wrappers.Count) Wrappers[index] = made;
        else Wrappers.Add(made);
        return made;
    }

    /// <summary>Sets the built native shape to a new scale without making new shapes; false when it cannot.</summary>
    internal virtual bool ResizeInPlace(Vector3 scale) => false;

    /// <summary>The one wrapped native shape of a static box or sphere, with its inner shape.</summary>
    private protected bool SingleWrapped<T>(out OwnedShape wrapper, out T inner) where T : RigidBodyShape
    {
        wrapper = null!;
        inner = null!;
        if (Shapes.Count != 1 || Shapes[0] is not OwnedShape os || os.OriginalShape is not T shape) return false;
        wrapper = os;
        inner = shape;
        return true;
    }

    /// <summary>The local centre of the shape (before scale).</summary>
    internal abstract Vector3 LocalCenter { get; }

    protected internal override void OnDestroying() => World?.ColliderDestroyed(this);

    protected internal override void OnCopied(Component original)
    {
        World = null;
        Registered = false;
        InWorld = false;
        Owner = null;
        StaticHolder = null;
        // MemberwiseClone shared the list: give the copy its own.
        Shapes = new List<RigidBodyShape>();
        Wrappers = new List<OwnedShape>();
        SeenVersion = int.MinValue;
        SeenEpoch = -1;
        ShapeDirty = true;
        FastIndex = -1;
        CachedObject = null;
        CachedTransform = null;
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/> (local). Scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; ShapeChanged(); } } }
    public Vector3 Center { get => _center; set { if (_center != value) { _center = value; ShapeChanged(); } } }

    internal override Vector3 LocalCenter => _center;

    internal override void BuildShapes(Vector3 scale, bool dynamicBody, in Matrix4x4 bake, List<RigidBodyShape> into, out bool convex)
    {
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        into.Add(new SphereShape(MathF.Max(_radius * s, 1e-4f)));
        convex = true;
    }

    internal override bool ResizeInPlace(Vector3 scale)
    {
        if (!SingleWrapped<SphereShape>(out var wrapper, out var sphere)) return false;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        sphere.Radius = MathF.Max(_radius * s, 1e-4f);
        wrapper.Translation = _center * scale; // also refreshes the wrapper from its inner shape
        return true;
    }
}

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Center"/> (local), scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size { get => _size; set { if (_size != value) { _size = value; ShapeChanged(); } } }
    public Vector3 Center { get => _center; set { if (_center != value) { _center = value; ShapeChanged(); } } }

    internal override Vector3 LocalCenter => _center;

    internal override void BuildShapes(Vector3 scale, bool dynamicBody, in Matrix4x4 bake, List<RigidBodyShape> into, out bool convex)
    {
        var s = Vector3.Abs(_size * scale);
        into.Add(new BoxShape(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f)));
        convex = true;
    }

    internal override bool ResizeInPlace(Vector3 scale)
    {
        if (!SingleWrapped<BoxShape>(out var wrapper, out var box)) return false;
        var s = Vector3.Abs(_size * scale);
        box.Size = new Vector3(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f));
        wrapper.Translation = _center * scale; // also refreshes the wrapper from its inner shape
        return true;
    }
}

/// <summary>
/// A collider from mesh data. Convex: the hull of the vertices. Not convex: the triangles themselves, one-sided: the front
/// is the side (v1 − v0) × (v2 − v0) points to (System.Numerics cross product), and rays and bodies coming from behind
/// pass through. On a dynamic body a non-convex mesh acts as its hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[]? _vertices;
    private int[]? _triangles;
    private bool _convex;

    public bool Convex { get => _convex; set { if (_convex != value) { _convex = value; ShapeChanged(); } } }

    /// <summary>Vertex positions in the object's frame (not copied: do not change the array afterwards without calling SetMesh again).</summary>
    public Vector3[]? Vertices => _vertices;
    public int[]? Triangles => _triangles;

    /// <summary>Sets the mesh: vertex positions and triangle indices (three per triangle). Null clears it.</summary>
    public void SetMesh(Vector3[]? vertices, int[]? triangles)
    {
        _vertices = vertices;
        _triangles = triangles;
        ShapeChanged();
        // A hull is the costly part of a convex piece: made with the mesh (at load), not when the piece is first hit.
        if (_convex && HasMesh && Serial != 0) RawShapes(Transform.LossyScale, true);
    }

    public void ClearMesh() => SetMesh(null, null);

    internal override bool ShapesDependOnBodyKind => !_convex && _triangles != null;

    internal bool HasMesh => _vertices is { Length: > 0 } && (_convex ? _vertices.Length >= 4 : _triangles is { Length: >= 3 });

    internal override Vector3 LocalCenter
    {
        get
        {
            if (_vertices is not { Length: > 0 }) return Vector3.Zero;
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min + max) * 0.5f;
        }
    }

    /// <summary>More hull points than this are thinned out: a contact test walks every point several times.</summary>
    internal const int MaxHullPoints = 64;

    /// <summary>
    /// The points of a hull: a smooth mesh (a snowman's ball, some 2,000 vertices) made every contact test with it
    /// cost tens of microseconds, and a burst of such pieces several milliseconds a step. Past
    /// <see cref="MaxHullPoints"/> distinct points the hull is sampled in 42 evenly spread directions instead (a ball then
    /// reaches within 6 % of its radius everywhere, plenty for a piece of debris).
    /// </summary>
    internal static JVector[] HullPoints(JVector[] pts)
    {
        var distinct = new HashSet<JVector>(pts).ToArray();
        if (distinct.Length <= MaxHullPoints) return distinct;
        var sampled = ShapeHelper.SampleHull(distinct, 2).ToArray();
        return sampled.Length >= 4 ? sampled : distinct;
    }

    internal override void BuildShapes(Vector3 scale, bool dynamicBody, in Matrix4x4 bake, List<RigidBodyShape> into, out bool convex)
    {
        convex = true;
        if (!HasMesh) return;
        var verts = _vertices!;
        if (_convex || dynamicBody || _triangles == null)
        {
            var pts = new JVector[verts.Length];
            for (int i = 0; i < verts.Length; i++) { var v = verts[i] * scale; pts[i] = v; }
            try { into.Add(new PointCloudShape(HullPoints(pts))); }
            catch (Exception) { /* degenerate hull: no shape */ }
            return;
        }
        convex = false;
        var baked = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++) baked[i] = Vector3.Transform(verts[i] * scale, bake);
        int n = _triangles.Length / 3 * 3;
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(baked, _triangles.AsSpan(0, n), true); }
        catch (Exception) { return; }
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new OwnedTriangle(mesh, i));
    }
}
