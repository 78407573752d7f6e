using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using System.Runtime.CompilerServices;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SixFields.Engine.Physics;

/// <summary>
/// The 3D physics world of a runtime (Jitter2 underneath, deterministic solve, one thread). Each physics step:
/// our components are brought into the Jitter world (code moves, shapes, forces, drag), the world steps, transforms
/// follow the bodies, then trigger and contact pairs are compared with the last step's to make events.
/// </summary>
public sealed class PhysicsWorld : IDisposable, IBroadPhaseFilter
{
    private readonly Runtime _rt;
    private readonly World _world;

    private readonly List<Component> _pending = new();
    private readonly List<Collider> _colliders = new();
    private FastEntry[] _fast = new FastEntry[64]; // parallel to _colliders: what the fast path of the sync reads
    private readonly List<RigidBody> _bodies = new();
    private readonly List<BallSocketJoint> _joints = new();
    private int _removedCount;
    private bool _needsSync = true;
    private int _epoch;

    private readonly Dictionary<ulong, IOwnedShape> _byShapeId = new();
    private readonly HashSet<(ulong, ulong)> _ignoredBodies = new();
    private readonly Action<Arbiter> _beginCollide;

    private List<Pair> _triggerNow = new(), _triggerPrev = new();
    private List<Pair> _contactNow = new(), _contactPrev = new();
    private readonly List<PairEvent> _events = new();
    private readonly List<PairEvent> _exits = new();
    private readonly List<Pair> _carry = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();
    private readonly List<Piece> _pieces = new();
    private readonly List<Collider> _triangleColliders = new();

    // ray-cast state (delegates made once)
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPostClosest;
    private readonly DynamicTree.RayCastFilterPost _rayPostAll;
    private bool _rayTriggers;
    private List<RaycastHit>? _rayAll;
    private Vector3 _rayOrigin, _rayDir;

    private static readonly Comparison<Pair> PairOrder = static (a, b) =>
        a.SA != b.SA ? a.SA.CompareTo(b.SA) : a.SB.CompareTo(b.SB);
    private static readonly Comparison<RaycastHit> HitOrder = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Predicate<RigidBody> BodyGone = static b => !b.Registered;
    private static readonly Predicate<BallSocketJoint> JointGone = static j => !j.Registered;

    internal PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.BroadPhaseFilter = this;
        _world.DynamicTree.Filter = TreePairFilter;
        _beginCollide = OnBeginCollide;
        _rayPre = RayPre;
        _rayPostClosest = RayPostClosest;
        _rayPostAll = RayPostAll;
    }

    /// <summary>World gravity (default 9.81 down).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Number of physics steps taken.</summary>
    public long StepCount { get; private set; }

    internal World Native => _world;

    // ---------------------------------------------------------------- registration

    internal void Register(Component c)
    {
        switch (c)
        {
            case Collider col: col.World = this; break;
            case RigidBody rb: rb.World = this; break;
            case BallSocketJoint j: j.World = this; break;
        }
        _pending.Add(c);
        _needsSync = true;
    }

    internal void ColliderChanged(Collider c, bool endPairs)
    {
        _needsSync = true;
        Invalidate(c);
        c.ShapeDirty = true;
        if (c.Owner != null) c.Owner.ShapesDirty = true;
        if (endPairs) EndPairsOf(c);
    }

    internal void ColliderDestroyed(Collider c)
    {
        EndPairsOf(c);
        DetachCollider(c);
        if (c.Registered) { c.Registered = false; _removedCount++; }
        // Only bodies decide which body a collider belongs to: losing one collider leaves every other one where it is,
        // so their unchanged fast entries stay (a cut crop piece must not resync thousands of colliders).
        _needsSync = true;
    }

    internal void BodyChanged(RigidBody b) => _needsSync = true;

    internal void BodyDestroyed(RigidBody b)
    {
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            c.Owner = null;
            c.InWorld = false;
            c.ShapeDirty = true;
            Invalidate(c);
        }
        b.Colliders.Clear();
        RemoveNative(b);
        if (b.Registered) { b.Registered = false; _removedCount++; }
        _needsSync = true;
        _epoch++;
    }

    internal void JointChanged(BallSocketJoint j) => _needsSync = true;

    internal void JointDestroyed(BallSocketJoint j)
    {
        RemoveJointConstraints(j);
        if (j.Registered) { j.Registered = false; _removedCount++; }
    }

    // ---------------------------------------------------------------- the step

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step(float dt)
    {
        SyncStructure();
        ApplyForcesAndDrag(dt);
        _triggerNow.Clear();
        _contactNow.Clear();
        _world.Step(dt, false);
        StepCount++;
        WriteBackPoses();
        CollectContacts();
        MakeEvents();
    }

    /// <summary>Trigger and collision events of the last step, handed to behaviours.</summary>
    internal void DeliverEvents()
    {
        if (_events.Count == 0) return;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Kind == EventKind.None) continue;
                Deliver(e.Kind, e.A, e.B);
                if (_events.Count == 0) break;
                if (_events[i].Kind == EventKind.None) continue;
                Deliver(e.Kind, e.B, e.A);
            }
        }
        finally
        {
            _events.Clear();
        }
    }

    private void ApplyForcesAndDrag(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b.Native;
            if (jb == null) { b.PendingForce = b.PendingTorque = Vector3.Zero; continue; }
            jb.Damping = (Math.Clamp(b.Drag * dt, 0f, 1f), Math.Clamp(b.AngularDrag * dt, 0f, 1f));
            if (b.IsKinematic) { b.PendingForce = b.PendingTorque = Vector3.Zero; continue; }
            if (b.PendingForce != Vector3.Zero)
            {
                JVector imp = b.PendingForce * dt;
                jb.ApplyImpulse(in imp, true);
                b.PendingForce = Vector3.Zero;
            }
            if (b.PendingTorque != Vector3.Zero)
            {
                JVector angImp = b.PendingTorque * dt;
                var inv = jb.Data.InverseInertiaWorld;
                var dw = JVector.Transform(in angImp, in inv);
                jb.AngularVelocity += dw;
                b.PendingTorque = Vector3.Zero;
            }
        }
    }

    private void WriteBackPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.SleptPrevStep = b.SleptThisStep;
            b.SleptThisStep = b.Native != null && !b.Native.IsActive;
        }
        // Twice, so a body under another body ends where its own body is after the parent moved it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                var jb = b.Native;
                if (jb == null) continue;
                Vector3 p = jb.Position;
                Quaternion q = jb.Orientation;
                if (pass == 0 && p == b.WrittenPosition && q == b.WrittenRotation) continue;
                if (pass == 1 && b.Transform.Version == b.SeenVersion) continue;
                var origin = p - Vector3.Transform(b.EffectiveCom, q);
                var t = b.Transform;
                t.Position = origin;
                t.Rotation = q;
                _ = t.LocalToWorld; // read back: a clean transform bumps its children's versions on the next move
                b.WrittenPosition = p;
                b.WrittenRotation = q;
                b.SeenVersion = t.Version;
            }
        }
    }

    // ---------------------------------------------------------------- structure

    /// <summary>Brings the Jitter world up to date with our components (cheap when nothing changed).</summary>
    internal void SyncStructure()
    {
        if (_pending.Count > 0) TakePending();
        if (_removedCount > 0)
        {
            CompactColliders();
            _bodies.RemoveAll(BodyGone);
            _joints.RemoveAll(JointGone);
            _removedCount = 0;
        }
        _needsSync = false;

        // Bodies first: native bodies exist and follow code moves.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            bool want = !b.IsDestroyed && b.SceneObject.ActiveInTree;
            if (!want)
            {
                if (b.Native != null) { RemoveNative(b); _epoch++; }
                continue;
            }
            if (b.Native == null) { CreateNative(b); _epoch++; }
        }

        // Colliders: which body they belong to, static ones placed.
        SyncColliders();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b.Native;
            if (jb == null) continue;
            if (b.ShapesDirty) RebuildBody(b);
            else if (b.ComDirty) MoveCentreOfMass(b);
            var t = b.Transform;
            if (t.Version != b.SeenVersion)
            {
                var rot = t.Rotation;
                Vector3 p = t.Position + Vector3.Transform(b.EffectiveCom, rot);
                jb.Position = p;
                jb.Orientation = rot;
                jb.SetActivationState(true);
                b.WrittenPosition = p;
                b.WrittenRotation = rot;
                b.SeenVersion = t.Version;
            }
        }

        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            try { SyncJoint(j); }
            catch (Exception e)
            {
                j.Dirty = false;
                _rt.Log.Line($"joint on '{(j.Serial != 0 ? j.Name : "?")}' could not be made: {e.Message}");
            }
        }
    }

    private void SyncColliders()
    {
        var items = _colliders;
        var fast = _fast;
        int epoch = _epoch;
        for (int i = 0; i < items.Count; i++)
        {
            // Fast path: unchanged since the last step, in the world or off and out of it (enabling, shape edits and
            // destruction clear the entry themselves; object activity and transform moves are read here).
            ref var e = ref fast[i];
            if (e.Epoch == epoch && e.Object!.ActiveInTree == e.Live && e.Transform!.Version == e.Version) continue;
            var c = items[i];
            SyncCollider(c);
            if (c.InWorld && !c.ShapeDirty && c.IsActive)
            {
                e.Object = c.CachedObject;
                e.Transform = c.CachedTransform;
                e.Version = c.SeenVersion;
                e.Live = true;
                e.Epoch = _epoch == epoch ? epoch : -1;
            }
            else if (!c.InWorld && !c.IsActive && c.Registered)
            {
                // Off and out of the world: nothing to do until its object turns on or off (read here) or the
                // collider is enabled or destroyed (those clear the entry). The other fields' pieces wait like this.
                e.Object = c.CachedObject;
                e.Transform = c.CachedTransform;
                e.Version = c.CachedTransform!.Version;
                e.Live = c.CachedObject!.ActiveInTree;
                e.Epoch = _epoch == epoch ? epoch : -1;
            }
            else e.Epoch = -1;
        }
    }

    private void Invalidate(Collider c)
    {
        if ((uint)c.FastIndex < (uint)_colliders.Count && _colliders[c.FastIndex] == c) _fast[c.FastIndex].Epoch = -1;
    }

    private void CompactColliders()
    {
        int w = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Registered) { c.FastIndex = -1; continue; }
            _fast[w] = _fast[i];
            _colliders[w] = c;
            c.FastIndex = w;
            w++;
        }
        Array.Clear(_fast, w, _colliders.Count - w);
        _colliders.RemoveRange(w, _colliders.Count - w);
    }

    private void SyncCollider(Collider c)
    {
        if (!c.IsActive)
        {
            if (c.InWorld) DetachCollider(c);
            return;
        }
        var t = c.Transform;
        var owner = FindOwner(c);
        if (owner != c.Owner)
        {
            DetachCollider(c);
            c.Owner = owner;
            if (owner != null) owner.Colliders.Add(c);
        }
        c.SeenEpoch = _epoch;
        c.SeenVersion = t.Version;
        bool editedShape = c.ShapeDirty;
        var scale = t.LossyScale;
        if (scale != c.SeenScale) c.ShapeDirty = true;
        if (owner == null)
        {
            // A static box or sphere that only grew or shrank (a puddle spreading) keeps its native body.
            if (!editedShape && c.ShapeDirty && c.StaticHolder != null && c.ResizeInPlace(scale))
            {
                c.SeenScale = scale;
                c.ShapeDirty = false;
                PlaceStatic(c);
            }
            else if (c.ShapeDirty || c.StaticHolder == null) BuildStatic(c);
            // A body coming or going makes every collider look again; one that stayed put keeps its tree entry, as
            // re-entering it pairs it afresh with every static shape it touches (each crop piece with dozens of
            // ground triangles), and those pairs cost the broad phase for a hundred steps before they age out.
            else if (StaticMoved(c)) PlaceStatic(c);
        }
        else if (c.ShapeDirty || !c.InWorld) owner.ShapesDirty = true;
        else
        {
            RelativePose(owner, c, out var rp, out var rq);
            if (Vector3.DistanceSquared(rp, c.RelPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rq, c.RelRotation)) < 1f - 1e-7f)
                owner.ShapesDirty = true;
        }
    }

    private void TakePending()
    {
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (c.Serial == 0 && !c.IsDestroyed) { _pending[kept++] = c; continue; } // not attached yet
            if (c.IsDestroyed) continue;
            if (c.Runtime != _rt) { c.Runtime.Physics.Register(c); continue; } // made while another runtime was current
            switch (c)
            {
                case Collider col when !col.Registered:
                    col.World = this; col.Registered = true;
                    col.CachedObject = col.SceneObject; col.CachedTransform = col.SceneObject.Transform;
                    if (_fast.Length <= _colliders.Count) Array.Resize(ref _fast, _fast.Length * 2);
                    col.FastIndex = _colliders.Count;
                    _fast[col.FastIndex] = new FastEntry { Epoch = -1 };
                    _colliders.Add(col); break;
                case RigidBody rb when !rb.Registered:
                    rb.World = this; rb.Registered = true; _bodies.Add(rb);
                    _epoch++; // a new body may take over colliders below it
                    break;
                case BallSocketJoint j when !j.Registered:
                    j.World = this; j.Registered = true; _joints.Add(j); break;
            }
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    private static RigidBody? FindOwner(Collider c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            var rb = o.Get<RigidBody>();
            if (rb != null) return rb.Registered ? rb : null;
        }
        return null;
    }

    /// <summary>
    /// The collider object's pose in the body's frame (unscaled), composed from the local transforms between them so
    /// that it does not pick up rounding from the world coordinates.
    /// </summary>
    private static void RelativePose(RigidBody b, Collider c, out Vector3 pos, out Quaternion rot)
    {
        pos = Vector3.Zero;
        rot = Quaternion.Identity;
        var body = b.SceneObject;
        for (var o = c.SceneObject; o != null && o != body; o = o.Parent)
        {
            var t = o.Transform;
            pos = t.LocalPosition + Vector3.Transform(pos * t.LocalScale, t.LocalRotation);
            rot = t.LocalRotation * rot;
        }
        pos *= body.Transform.LossyScale;
        rot = Quaternion.Normalize(rot);
    }

    private void CreateNative(RigidBody b)
    {
        var jb = _world.CreateRigidBody();
        jb.Tag = b;
        jb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = b.UseGravity;
        jb.EnableCcd = b.ContinuousDetection;
        jb.Friction = 0f;
        jb.Restitution = 0f;
        jb.BeginCollide += _beginCollide;
        b.Native = jb;
        b.ShapesDirty = true;
        b.SeenVersion = int.MinValue;
        b.Epoch++;
        if (b.HasPendingVelocity) { jb.Velocity = b.PendingVelocity; b.HasPendingVelocity = false; }
        if (b.HasPendingAngularVelocity) { jb.AngularVelocity = b.PendingAngularVelocity; b.HasPendingAngularVelocity = false; }
        for (int i = 0; i < b.Colliders.Count; i++) { b.Colliders[i].InWorld = false; Invalidate(b.Colliders[i]); }
    }

    private void RemoveNative(RigidBody b)
    {
        var jb = b.Native;
        if (jb == null) return;
        foreach (var s in jb.Shapes) _byShapeId.Remove(s.ShapeId);
        for (int i = 0; i < b.Colliders.Count; i++) { b.Colliders[i].InWorld = false; Invalidate(b.Colliders[i]); }
        if (jb.IsValid) _world.Remove(jb);
        b.Native = null;
        b.ShapesDirty = true;
        b.Epoch++;
    }

    private void DetachCollider(Collider c)
    {
        if (c.StaticHolder != null)
        {
            foreach (var s in c.StaticHolder.Shapes) _byShapeId.Remove(s.ShapeId);
            if (c.StaticHolder.IsValid) _world.Remove(c.StaticHolder);
            c.StaticHolder = null;
        }
        if (c.Owner != null)
        {
            c.Owner.ShapesDirty = true;
            c.Owner.Colliders.Remove(c);
            c.Owner = null;
        }
        c.Shapes.Clear();
        c.InWorld = false;
        c.ShapeDirty = true;
        Invalidate(c);
    }

    private void BuildStatic(Collider c)
    {
        if (c.StaticHolder != null)
        {
            foreach (var s in c.StaticHolder.Shapes) _byShapeId.Remove(s.ShapeId);
            if (c.StaticHolder.IsValid) _world.Remove(c.StaticHolder);
            c.StaticHolder = null;
        }
        c.Shapes.Clear();
        var t = c.Transform;
        var scale = t.LossyScale;
        c.SeenScale = scale;
        _scratchShapes.Clear();
        c.BuildShapes(scale, false, Matrix4x4.Identity, _scratchShapes, out _);
        c.ShapeDirty = false;
        c.InWorld = true;
        if (_scratchShapes.Count == 0) return;
        var holder = _world.CreateRigidBody();
        holder.MotionType = MotionType.Static; // before the shapes, so their proxies start inactive
        holder.Tag = c;
        var mat = c.Material ?? PhysicsMaterial.Default;
        holder.Friction = mat.Friction;
        holder.Restitution = mat.Bounciness;
        holder.BeginCollide += _beginCollide;
        JVector offset = c.LocalCenter * scale;
        for (int i = 0; i < _scratchShapes.Count; i++)
        {
            var raw = _scratchShapes[i];
            RigidBodyShape shape = raw is OwnedTriangle tri ? tri : Wrap(raw, c is MeshCollider ? JVector.Zero : offset, JMatrix.Identity, c);
            ((IOwnedShape)shape).Owner = c;
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _byShapeId[shape.ShapeId] = (IOwnedShape)shape;
            c.Shapes.Add(shape);
        }
        holder.Position = t.Position;
        holder.Orientation = t.Rotation;
        holder.MotionType = MotionType.Static;
        holder.SetActivationState(false); // static: out of the active set (deactivation is off for moving bodies)
        c.StaticHolder = holder;
    }

    private static OwnedShape Wrap(RigidBodyShape raw, JVector translation, JMatrix rotation, Collider c) =>
        new(raw, translation, rotation, c);

    private static bool StaticMoved(Collider c)
    {
        var h = c.StaticHolder!;
        var t = c.Transform;
        Vector3 p = h.Position;
        Quaternion q = h.Orientation;
        return p != t.Position || q != t.Rotation;
    }

    private void PlaceStatic(Collider c)
    {
        var h = c.StaticHolder!;
        var t = c.Transform;
        h.Position = t.Position;
        h.Orientation = t.Rotation;
        for (int i = 0; i < c.Shapes.Count; i++) _world.DynamicTree.Update(c.Shapes[i]);
    }

    /// <summary>Takes every shape off a body. Jitter2's ClearShapes makes a set each call; a few shapes come off one by one.</summary>
    private void TakeShapesOff(JBody jb)
    {
        var shapes = jb.Shapes;
        for (int i = 0; i < shapes.Count; i++) _byShapeId.Remove(shapes[i].ShapeId);
        if (shapes.Count > 16) { jb.ClearShapes(MassInertiaUpdateMode.Preserve); return; }
        for (int i = shapes.Count - 1; i >= 0; i--) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private void RebuildBody(RigidBody b)
    {
        var jb = b.Native!;
        TakeShapesOff(jb);
        b.ShapesDirty = false;
        b.ComDirty = false;
        bool dynamic = !b.IsKinematic;

        // Raw shapes of every active collider, with their pose in the body's frame.
        var pieces = _pieces;
        var triangleColliders = _triangleColliders;
        pieces.Clear();
        triangleColliders.Clear();
        Vector3 comSum = Vector3.Zero;
        float massSum = 0f;
        Vector3 comAll = Vector3.Zero;
        float massAll = 0f;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            c.Shapes.Clear();
            c.InWorld = false;
            Invalidate(c);
            if (!c.IsActive) continue;
            RelativePose(b, c, out var rp, out var rq);
            c.RelPosition = rp;
            c.RelRotation = rq;
            var scale = c.Transform.LossyScale;
            c.SeenScale = scale;
            c.ShapeDirty = false;
            c.InWorld = true;
            bool isMesh = c is MeshCollider;
            if (isMesh && !dynamic && !((MeshCollider)c).Convex) { triangleColliders.Add(c); continue; }
            var raws = c.RawShapes(scale, dynamic);
            var center = isMesh ? Vector3.Zero : c.LocalCenter * scale;
            for (int k = 0; k < raws.Count; k++)
            {
                var raw = raws[k];
                var pos = rp + Vector3.Transform(center, rq);
                pieces.Add(new Piece(c, k, raw, pos, rq));
                raw.CalculateMassInertia(out _, out var shapeCom, out var m);
                var wc = pos + Vector3.Transform((Vector3)shapeCom, rq);
                comAll += wc * m;
                massAll += m;
                if (!c.IsTrigger) { comSum += wc * m; massSum += m; }
            }
        }
        var oldCom = b.ComputedCom;
        b.ComputedCom = massSum > 0f ? comSum / massSum : massAll > 0f ? comAll / massAll : Vector3.Zero;
        var com = b.EffectiveCom;
        b.AppliedCom = com;
        b.MassFromShapes = massAll > 0f;

        for (int i = 0; i < pieces.Count; i++)
        {
            var (c, index, raw, pos, rot) = pieces[i];
            var shape = c.Wrapper(index, raw, pos - com, JMatrix.CreateFromQuaternion(rot));
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _byShapeId[shape.ShapeId] = shape;
            c.Shapes.Add(shape);
        }
        pieces.Clear();
        for (int i = 0; i < triangleColliders.Count; i++)
        {
            var c = triangleColliders[i];
            _scratchShapes.Clear();
            var bake = Matrix4x4.CreateFromQuaternion(c.RelRotation) * Matrix4x4.CreateTranslation(c.RelPosition - com);
            c.BuildShapes(c.SeenScale, false, bake, _scratchShapes, out _);
            foreach (var raw in _scratchShapes)
            {
                ((IOwnedShape)raw).Owner = c;
                jb.AddShape(raw, MassInertiaUpdateMode.Preserve);
                _byShapeId[raw.ShapeId] = (IOwnedShape)raw;
                c.Shapes.Add(raw);
            }
        }
        triangleColliders.Clear();
        _scratchShapes.Clear();
        // Jitter2 combines per-body values by the larger one when a contact is made (restitution acts at that moment);
        // the contact's own values are then set per collider pair in OnBeginCollide.
        float fr = 0f, re = 0f;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (!c.IsActive || c.IsTrigger) continue;
            var m = c.Material ?? PhysicsMaterial.Default;
            fr = MathF.Max(fr, m.Friction);
            re = MathF.Max(re, m.Bounciness);
        }
        jb.Friction = fr;
        jb.Restitution = re;
        if (massAll > 0f) jb.SetMassInertia(b.Mass);
        else
        {
            var inertia = JSymmetricMatrix.Identity;
            jb.SetMassInertia(in inertia, b.Mass, false);
        }
        jb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;

        // The native position is the centre of mass: place it from the transform.
        var t = b.Transform;
        var r = t.Rotation;
        Vector3 p = t.Position + Vector3.Transform(com, r);
        jb.Position = p;
        jb.Orientation = r;
        b.WrittenPosition = p;
        b.WrittenRotation = r;
        b.SeenVersion = t.Version;
        if (oldCom != b.ComputedCom || b.CenterOfMassSet) b.Epoch++;
    }

    /// <summary>
    /// A new centre of mass on a standing body: every shape shifts by the difference and the native body (which sits
    /// at the centre of mass) moves by it, so nothing is rebuilt and the body does not move in the world.
    /// </summary>
    private void MoveCentreOfMass(RigidBody b)
    {
        b.ComDirty = false;
        var jb = b.Native!;
        var com = b.EffectiveCom;
        var delta = b.AppliedCom - com;
        if (delta == Vector3.Zero) return;
        foreach (var s in jb.Shapes)
            if (s is not OwnedShape) { RebuildBody(b); return; } // mesh triangles are baked around the old point
        JVector shift = delta;
        foreach (var s in jb.Shapes)
        {
            var os = (OwnedShape)s;
            os.Translation += shift;
        }
        if (b.MassFromShapes) jb.SetMassInertia(b.Mass);
        JQuaternion q = jb.Orientation;
        JVector move = JVector.Transform(-shift, q);
        jb.Position += move;
        b.WrittenPosition = jb.Position;
        b.AppliedCom = com;
        b.Epoch++;
    }

    // ---------------------------------------------------------------- joints

    private void RemoveJointConstraints(BallSocketJoint j)
    {
        if (j.Socket != null && j.Socket.IsValid) _world.Remove(j.Socket);
        if (j.Twist != null && j.Twist.IsValid) _world.Remove(j.Twist);
        if (j.Cone != null && j.Cone.IsValid) _world.Remove(j.Cone);
        j.Socket = null;
        j.Twist = null;
        j.Cone = null;
        if (j.NativeA != null && j.NativeB != null) _ignoredBodies.Remove(PairOf(j.NativeA, j.NativeB));
        j.NativeA = j.NativeB = null;
    }

    private static (ulong, ulong) PairOf(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private void SyncJoint(BallSocketJoint j)
    {
        var bodyA = j.IsDestroyed ? null : j.SceneObject.Get<RigidBody>();
        bool active = bodyA?.Native != null && j.SceneObject.ActiveInTree;
        var bodyB = j.ConnectedBody;
        if (bodyB != null && (bodyB.IsDestroyed || bodyB.Native == null)) active = false;
        if (!active)
        {
            if (j.Socket != null) RemoveJointConstraints(j);
            return;
        }
        var na = bodyA!.Native!;
        var nb = bodyB?.Native ?? _world.NullBody;
        if (!j.Dirty && j.Socket != null && j.NativeA == na && j.NativeB == nb)
        {
            if (j.EpochA == bodyA.Epoch && j.EpochB == (bodyB?.Epoch ?? 0)) return;
            // Same bodies, a centre of mass moved: the socket's points are kept where they are on each body.
            JointAnchors(j, bodyB, out var wa, out var wb);
            j.Socket.Anchor1 = wa;
            j.Socket.Anchor2 = wb;
            j.EpochA = bodyA.Epoch;
            j.EpochB = bodyB?.Epoch ?? 0;
            return;
        }
        RemoveJointConstraints(j);

        var ta = j.Transform;
        var ra = ta.Rotation;
        Vector3 pa = ta.Position;
        Quaternion rb = bodyB?.Transform.Rotation ?? Quaternion.Identity;
        Vector3 pb = bodyB?.Transform.Position ?? Vector3.Zero;
        if (!j.HasFrames)
        {
            var axis = Normalized(j.Axis, Vector3.UnitX);
            var swing = j.SwingAxis - Vector3.Dot(j.SwingAxis, axis) * axis;
            if (swing.LengthSquared() < 1e-8f)
            {
                swing = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
                swing = Vector3.Cross(swing, axis);
            }
            swing = Vector3.Normalize(swing);
            var refDir = Vector3.Normalize(Vector3.Cross(axis, swing));
            var anchorWorld = pa + Vector3.Transform(j.Anchor, ra);
            var axisWorld = Vector3.Transform(axis, ra);
            var invB = Quaternion.Inverse(rb);
            j.AnchorInA = j.Anchor;
            j.AnchorInB = Vector3.Transform(anchorWorld - pb, invB);
            j.AxisInA = axis;
            j.AxisInB = Vector3.Transform(axisWorld, invB);
            j.RefInA = refDir;
            j.HasFrames = true;
        }
        JointAnchors(j, bodyB, out var anchorA, out var anchorB);
        JVector axisA = Vector3.Transform(j.AxisInA, ra);
        JVector axisB = Vector3.Transform(j.AxisInB, rb);
        JVector refA = Vector3.Transform(j.RefInA, ra);

        var socket = _world.CreateConstraint<BallSocket>(na, nb);
        socket.Initialize(anchorA);
        socket.Anchor2 = anchorB;
        var twist = _world.CreateConstraint<TwistAngle>(na, nb);
        float lo = MathF.Min(j.LowTwistLimit, j.HighTwistLimit), hi = MathF.Max(j.LowTwistLimit, j.HighTwistLimit);
        twist.Initialize(axisA, axisB, AngularLimit.FromDegree(lo, hi));
        var cone = _world.CreateConstraint<EllipticalConeLimit>(na, nb);
        // Jitter2's cone limits run from 0 (aligned) to the half-angle, which must be above 0 and below 180°.
        float s1 = Math.Clamp(MathF.Abs(j.Swing1Limit), 0.1f, 179f), s2 = Math.Clamp(MathF.Abs(j.Swing2Limit), 0.1f, 179f);
        cone.Initialize(axisA, axisB, refA, AngularLimit.FromDegree(0f, s1), AngularLimit.FromDegree(0f, s2));

        float h = _rt.Clock.StepDelta > 0f ? _rt.Clock.StepDelta : 0.02f;
        if (j.TwistLimitSpring.Stiffness > 0f || j.TwistLimitSpring.Damper > 0f)
        {
            Spring(j.TwistLimitSpring, h, out var soft, out var bias);
            twist.Softness = soft;
            twist.Bias = bias;
        }
        if (j.SwingLimitSpring.Stiffness > 0f || j.SwingLimitSpring.Damper > 0f)
        {
            Spring(j.SwingLimitSpring, h, out var soft, out var bias);
            cone.Softness = soft;
            cone.Bias = bias;
        }
        j.Socket = socket;
        j.Twist = twist;
        j.Cone = cone;
        j.NativeA = na;
        j.NativeB = nb;
        j.EpochA = bodyA.Epoch;
        j.EpochB = bodyB?.Epoch ?? 0;
        j.Dirty = false;
        if (!j.EnableCollision) _ignoredBodies.Add(PairOf(na, nb));
    }

    private static void JointAnchors(BallSocketJoint j, RigidBody? bodyB, out JVector anchorA, out JVector anchorB)
    {
        var ta = j.Transform;
        Quaternion rb = bodyB?.Transform.Rotation ?? Quaternion.Identity;
        Vector3 pb = bodyB?.Transform.Position ?? Vector3.Zero;
        anchorA = ta.Position + Vector3.Transform(j.AnchorInA, ta.Rotation);
        anchorB = pb + Vector3.Transform(j.AnchorInB, rb);
    }

    /// <summary>Jitter2 softness and bias from a stiffness k and damper c at step h (platform notes).</summary>
    internal static void Spring(JointSpring s, float h, out float softness, out float bias)
    {
        float k = MathF.Max(s.Stiffness, 0f), c = MathF.Max(s.Damper, 0f);
        float denom = c + h * k;
        if (denom <= 1e-9f) { softness = 0f; bias = 0f; return; }
        softness = 1f / denom;
        bias = h * k / denom;
    }

    private static Vector3 Normalized(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    // ---------------------------------------------------------------- filters and materials

    /// <summary>
    /// Which pairs the tree keeps: none of two shapes on one body (Jitter2's own rule) and none of two static shapes.
    /// Static pairs never touch, yet the tree would hold one for every ground triangle under a crop piece placed
    /// (some 2,000 at the field level's start) and walk them every step until they age out a hundred steps later.
    /// </summary>
    private static bool TreePairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        return ba == null || bb == null || ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static;
    }

    /// <summary>The one broad-phase filter: triggers are recorded here and never collide; joined bodies do not collide.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Every shape in the world belongs to an active collider: the structure sync before the step removes the rest.
        Collider ca, cb;
        if (proxyA is OwnedShape osa) ca = osa.Owner;
        else if (proxyA is OwnedTriangle ota) ca = ota.Owner;
        else return true;
        if (proxyB is OwnedShape osb) cb = osb.Owner;
        else if (proxyB is OwnedTriangle otb) cb = otb.Owner;
        else return true;
        var sa = Unsafe.As<RigidBodyShape>(proxyA);
        var sb = Unsafe.As<RigidBodyShape>(proxyB);
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (ca.Owner == null && cb.Owner == null) return false;
            if (ca == cb) return false;
            // The tree's boxes of moving shapes are enlarged; tight boxes first.
            ref readonly var boxA = ref TightBoxOf(ref ((IOwnedShape)proxyA).Box, sa, ba);
            ref readonly var boxB = ref TightBoxOf(ref ((IOwnedShape)proxyB).Box, sb, bb);
            if (boxA.Max.X < boxB.Min.X || boxB.Max.X < boxA.Min.X || boxA.Max.Y < boxB.Min.Y || boxB.Max.Y < boxA.Min.Y ||
                boxA.Max.Z < boxB.Min.Z || boxB.Max.Z < boxA.Min.Z) return false;
            ref var da = ref ba.Data;
            ref var db = ref bb.Data;
            if (NarrowPhase.Overlap(in sa, in sb, in da.Orientation, in db.Orientation, in da.Position, in db.Position))
                _triggerNow.Add(Pair.Of(ca, cb));
            return false;
        }
        if (_ignoredBodies.Count > 0 && _ignoredBodies.Contains(PairOf(ba, bb))) return false;
        return true;
    }

    private ref readonly JBoundingBox TightBoxOf(ref TightBox cache, RigidBodyShape shape, JBody body)
    {
        if (cache.Step != StepCount)
        {
            cache.Step = StepCount;
            if (body.MotionType == MotionType.Static) cache.Value = shape.WorldBoundingBox;
            else
            {
                ref var d = ref body.Data;
                shape.CalculateBoundingBox(in d.Orientation, in d.Position, out cache.Value);
            }
        }
        return ref cache.Value;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var a) || !_byShapeId.TryGetValue(data.Key.Key2, out var b)) return;
        PhysicsMaterial.Combine(a.Owner.Material, b.Owner.Material, out var friction, out var bounce);
        data.Friction = friction;
        data.Restitution = bounce;
    }

    // ---------------------------------------------------------------- pairs and events

    private void CollectContacts()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var jb = _bodies[i].Native;
            if (jb == null) continue;
            foreach (var arbiter in jb.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (data.UsageMask == 0) continue;
                if (!_byShapeId.TryGetValue(data.Key.Key1, out var a) || !_byShapeId.TryGetValue(data.Key.Key2, out var b)) continue;
                if (a.Owner == b.Owner) continue;
                _contactNow.Add(Pair.Of(a.Owner, b.Owner));
            }
        }
    }

    private static void SortUnique(List<Pair> list)
    {
        if (list.Count < 2) return;
        list.Sort(PairOrder);
        int w = 1;
        for (int i = 1; i < list.Count; i++)
        {
            if (list[i].SA == list[w - 1].SA && list[i].SB == list[w - 1].SB) continue;
            list[w++] = list[i];
        }
        list.RemoveRange(w, list.Count - w);
    }

    private void MakeEvents()
    {
        SortUnique(_triggerNow);
        SortUnique(_contactNow);
        Diff(_triggerPrev, _triggerNow, EventKind.TriggerEntry, EventKind.TriggerStay, EventKind.TriggerExit, keepSleeping: true);
        Diff(_contactPrev, _contactNow, EventKind.CollisionEntry, EventKind.None, EventKind.CollisionExit, keepSleeping: false);
        (_triggerPrev, _triggerNow) = (_triggerNow, _triggerPrev);
        (_contactPrev, _contactNow) = (_contactNow, _contactPrev);
        _triggerNow.Clear();
        _contactNow.Clear();
    }

    private void Diff(List<Pair> prev, List<Pair> now, EventKind entry, EventKind stay, EventKind exit, bool keepSleeping)
    {
        _carry.Clear();
        int i = 0, j = 0;
        while (i < prev.Count || j < now.Count)
        {
            int cmp = i >= prev.Count ? 1 : j >= now.Count ? -1 : PairOrder(prev[i], now[j]);
            if (cmp == 0)
            {
                if (stay != EventKind.None) _events.Add(new PairEvent(stay, now[j].A, now[j].B));
                i++; j++;
            }
            else if (cmp < 0)
            {
                var p = prev[i];
                // Jitter2 does not look at pairs whose bodies all sleep (static ones count as sleeping): still inside.
                if (keepSleeping && Asleep(p.A) && Asleep(p.B) && p.A.IsActive && p.B.IsActive)
                {
                    _carry.Add(p);
                    _events.Add(new PairEvent(stay, p.A, p.B));
                }
                else _events.Add(new PairEvent(exit, p.A, p.B));
                i++;
            }
            else
            {
                _events.Add(new PairEvent(entry, now[j].A, now[j].B));
                j++;
            }
        }
        if (_carry.Count > 0)
        {
            now.AddRange(_carry);
            now.Sort(PairOrder);
            _carry.Clear();
        }
    }

    /// <summary>Static, or its body slept during this step or the one before (a body just woken is not looked at yet).</summary>
    private static bool Asleep(Collider c)
    {
        var b = c.Owner;
        if (b == null) return true;
        return b.Native == null || b.SleptThisStep || b.SleptPrevStep;
    }

    /// <summary>Ends every overlap and contact of the collider at once: exits are delivered now.</summary>
    private void EndPairsOf(Collider c)
    {
        // A hook below may end the pairs of another collider: each call delivers and drops only its own part.
        int start = _exits.Count;
        Take(_triggerPrev, c, EventKind.TriggerExit, _exits);
        Take(_contactPrev, c, EventKind.CollisionExit, _exits);
        // Queued events of this collider that were not delivered yet no longer apply.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.A == c || e.B == c) _events[i] = default;
        }
        int end = _exits.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var e = _exits[i];
                Deliver(e.Kind, e.A, e.B);
                Deliver(e.Kind, e.B, e.A);
            }
        }
        finally { _exits.RemoveRange(start, _exits.Count - start); }
    }

    private static void Take(List<Pair> list, Collider c, EventKind kind, List<PairEvent> into)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.A == c || p.B == c)
            {
                into.Add(new PairEvent(kind, p.A, p.B));
                continue;
            }
            list[w++] = p;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private void Deliver(EventKind kind, Collider self, Collider other)
    {
        if (self.Serial == 0) return;
        var obj = self.SceneObject;
        DeliverTo(obj, kind, other);
        var owner = self.Owner;
        if (owner != null && !owner.IsDestroyed && owner.SceneObject != obj) DeliverTo(owner.SceneObject, kind, other);
    }

    private void DeliverTo(SceneObject obj, EventKind kind, Collider other)
    {
        var need = kind >= EventKind.CollisionEntry ? Hooks.Collision : Hooks.Trigger;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.HookSet & need) == 0 || !b.IsActiveAndEnabled || !b.StartupDone) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEntry: b.OnTriggerEntry(other); break;
                    case EventKind.TriggerStay: b.OnTriggerStay(other); break;
                    case EventKind.TriggerExit: b.OnTriggerExit(other); break;
                    case EventKind.CollisionEntry: b.OnCollisionEntry(other); break;
                    case EventKind.CollisionExit: b.OnCollisionExit(other); break;
                }
            }
            catch (Exception e) { _rt.ReportError(b, HookName(kind), e); }
        }
    }

    private static string HookName(EventKind k) => k switch
    {
        EventKind.TriggerEntry => "trigger entry",
        EventKind.TriggerStay => "trigger stay",
        EventKind.TriggerExit => "trigger exit",
        EventKind.CollisionEntry => "collision entry",
        _ => "collision exit",
    };

    /// <summary>Trigger pairs overlapping after the last step (for tests and tools).</summary>
    public int TriggerPairCount => _triggerPrev.Count;

    /// <summary>Collider pairs in solid contact after the last step.</summary>
    public int ContactPairCount => _contactPrev.Count;

    // ---------------------------------------------------------------- queries

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        bool includeTriggers = true)
    {
        hit = default;
        if (_needsSync || _pending.Count > 0) SyncStructure();
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        _rayTriggers = includeTriggers;
        _rayAll = null;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, dir, _rayPre, _rayPostClosest, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPostClosest, out proxy, out normal, out lambda);
        if (!found || proxy is not IOwnedShape owned) return false;
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, owned.Owner);
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, bool includeTriggers = true)
    {
        results.Clear();
        if (_needsSync || _pending.Count > 0) SyncStructure();
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return 0;
        var dir = direction / len;
        _rayTriggers = includeTriggers;
        _rayAll = results;
        _rayOrigin = origin;
        _rayDir = dir;
        try
        {
            if (float.IsPositiveInfinity(maxDistance)) _world.DynamicTree.RayCast(origin, dir, _rayPre, _rayPostAll, out _, out _, out _);
            else _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPostAll, out _, out _, out _);
        }
        finally { _rayAll = null; }
        results.Sort(HitOrder);
        // One hit per collider (the nearest): compounds and meshes report one per piece.
        int w = 0;
        for (int i = 0; i < results.Count; i++)
        {
            bool seen = false;
            for (int k = 0; k < w; k++) if (results[k].Collider == results[i].Collider) { seen = true; break; }
            if (!seen) results[w++] = results[i];
        }
        results.RemoveRange(w, results.Count - w);
        return w;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape s) return false;
        var c = s.Owner;
        return c.IsActive && (_rayTriggers || !c.IsTrigger);
    }

    // A ray that starts inside a shape gets distance 0 and a zero normal from Jitter2: that shape is not hit.
    private static bool StartsInside(in DynamicTree.RayCastResult r) => r.Lambda <= 0f || r.Normal.LengthSquared() < 1e-12f;

    private bool RayPostClosest(DynamicTree.RayCastResult r) => !StartsInside(r);

    private bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (!StartsInside(r) && r.Entity is IOwnedShape s)
            _rayAll!.Add(new RaycastHit(_rayOrigin + _rayDir * r.Lambda, r.Normal, r.Lambda, s.Owner));
        return false;
    }

    /// <summary>The explosion on every dynamic body within the radius (see <see cref="PhysicsQuery.AddExplosionForce"/>).</summary>
    /// <summary>Folds every dynamic body's position and rotation into a hash (a replay checks it against the recording).</summary>
    public uint HashPoses(uint h)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b.Native;
            if (jb == null || b.IsKinematic) continue;
            Vector3 p = jb.Position;
            Quaternion q = jb.Orientation;
            h = Fold(Fold(Fold(h, p.X), p.Y), p.Z);
            h = Fold(Fold(Fold(Fold(h, q.X), q.Y), q.Z), q.W);
        }
        return h;
    }

    private static uint Fold(uint h, float v) => (h ^ BitConverter.SingleToUInt32Bits(v)) * 16777619u;

    public void Explosion(float strength, Vector3 center, float radius)
    {
        if (_needsSync || _pending.Count > 0) SyncStructure();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Native != null) PhysicsQuery.AddExplosionForce(b, strength, center, radius);
        }
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    // ---------------------------------------------------------------- types

    private enum EventKind : byte { None, TriggerEntry, TriggerStay, TriggerExit, CollisionEntry, CollisionExit }

    private struct FastEntry
    {
        public SceneObject? Object;
        public Transform? Transform;
        public int Version;
        public int Epoch;
        /// <summary>Whether the object was active in the tree when the entry was made.</summary>
        public bool Live;
    }

    /// <summary>A raw shape of a collider with its pose in the body's frame, while a body is rebuilt.</summary>
    private readonly record struct Piece(Collider Collider, int Index, RigidBodyShape Raw, Vector3 Position, Quaternion Rotation);

    private readonly struct PairEvent(EventKind kind, Collider a, Collider b)
    {
        public readonly EventKind Kind = kind;
        public readonly Collider A = a;
        public readonly Collider B = b;
    }

    private readonly struct Pair
    {
        public readonly Collider A, B;
        public readonly long SA, SB;

        private Pair(Collider a, Collider b)
        {
            A = a; B = b; SA = a.Serial; SB = b.Serial;
        }

        public static Pair Of(Collider a, Collider b) => a.Serial <= b.Serial ? new Pair(a, b) : new Pair(b, a);
    }
}
