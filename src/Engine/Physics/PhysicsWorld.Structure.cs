/*
 * Turns scene components into Jitter2 bodies and shapes and takes them out again. The Register,
 * Changed and Destroyed methods mostly set flags and counts; SyncStructure then works in a fixed
 * order: pending components in, removed ones out, native bodies, collider ownership, and last the
 * shapes of each body. A collider under a body lends its shapes to that body, and one without gets
 * a static holder of its own. Code that adds or removes a shape must keep _byShapeId in step.
 * Raising _epoch makes the colliders look for their owner again.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SixFields.Engine.Physics;

public sealed partial class PhysicsWorld
{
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

    /// <summary>
    /// Clearing the fast entry matters as much as the dirty flag: with a valid entry SyncColliders
    /// would skip the collider and not see ShapeDirty.
    /// </summary>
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

    /// <summary>
    /// The colliders are let go and marked dirty, so the next sync either builds them as static or
    /// hands them to a body higher up. The raised _epoch makes that sync look at them all.
    /// </summary>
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

    /// <summary>
    /// Packs _colliders and _fast together and in order, because an index must mean the same
    /// collider in both. [A, gone, C] becomes [A, C], and C's FastIndex goes from 2 to 1.
    /// </summary>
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
        // Empties the freed tail so that it holds on to no objects. It needs the old Count, so it
        // comes before RemoveRange.
        Array.Clear(_fast, w, _colliders.Count - w);
        _colliders.RemoveRange(w, _colliders.Count - w);
    }

    private void TakePending()
    {
        // Components register from their own object's runtime once attached (serial given), so each one here is
        // this world's and new to it; only a component destroyed before the step stays out.
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Collider col:
                    col.Registered = true;
                    col.CachedObject = col.SceneObject; col.CachedTransform = col.SceneObject.Transform;
                    // Doubling relies on _fast having at least one slot to start with. Epoch -1
                    // marks the new entry stale, so SyncColliders looks at the collider in full.
                    if (_fast.Length <= _colliders.Count) Array.Resize(ref _fast, _fast.Length * 2);
                    col.FastIndex = _colliders.Count;
                    _fast[col.FastIndex] = new FastEntry { Epoch = -1 };
                    _colliders.Add(col); break;
                case RigidBody rb:
                    rb.Registered = true; _bodies.Add(rb);
                    _epoch++; // a new body may take over colliders below it
                    break;
                case BallSocketJoint j:
                    j.Registered = true; _joints.Add(j); break;
            }
        }
        _pending.Clear();
    }

    /// <summary>
    /// The nearest body, going up from the collider's own object, decides. If that one is not
    /// registered the answer is null, not a body further up.
    /// </summary>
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
        // Each level applies its scale, rotation and offset to the point so far, child first; the
        // body's own scale comes in after the loop. A child at local (1, 0, 0) under a body of
        // scale 2 ends at (2, 0, 0). A collider on the body's own object skips the loop and stays
        // at zero.
        for (var o = c.SceneObject; o != null && o != body; o = o.Parent)
        {
            var t = o.Transform;
            pos = t.LocalPosition + Vector3.Transform(pos * t.LocalScale, t.LocalRotation);
            rot = t.LocalRotation * rot;
        }
        pos *= body.Transform.LossyScale;
        rot = Quaternion.Normalize(rot);
    }

    /// <summary>
    /// Makes an empty native body; ShapesDirty has RebuildBody give it shapes, mass, friction and
    /// pose later in the same sync. Velocities set before it existed are handed over once.
    /// </summary>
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
        // The ids are read from the native body's own shape list, so they are dropped before the
        // body leaves the world.
        foreach (var s in jb.Shapes) _byShapeId.Remove(s.ShapeId);
        for (int i = 0; i < b.Colliders.Count; i++) { b.Colliders[i].InWorld = false; Invalidate(b.Colliders[i]); }
        if (jb.IsValid) _world.Remove(jb);
        b.Native = null;
        b.ShapesDirty = true;
        b.Epoch++;
    }

    /// <summary>
    /// A static collider's shapes leave the world at once. Shapes lent to a body stay on it, ids
    /// included, until ShapesDirty brings RebuildBody round to take them off.
    /// </summary>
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
        // Without shapes there is no holder, yet InWorld is already set, so the collider counts as
        // handled and is not built again on every sync.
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

    /// <summary>
    /// The comparison is exact: PlaceStatic copies the same floats, so a collider that stayed put
    /// compares equal. Scale is not seen here; SyncCollider tests it.
    /// </summary>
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
        // This also runs after ResizeInPlace, where the pose may be unchanged but the bounds are
        // not, so the tree is told about each shape.
        for (int i = 0; i < c.Shapes.Count; i++) _world.DynamicTree.Update(c.Shapes[i]);
    }

    /// <summary>Takes every shape off a body. Jitter2's ClearShapes makes a set each call; a few shapes come off one by one.</summary>
    private void TakeShapesOff(JBody jb)
    {
        var shapes = jb.Shapes;
        for (int i = 0; i < shapes.Count; i++) _byShapeId.Remove(shapes[i].ShapeId);
        if (shapes.Count > 16) { jb.ClearShapes(MassInertiaUpdateMode.Preserve); return; }
        // Goes backwards, as this is the body's live list and each removal shifts what follows.
        for (int i = shapes.Count - 1; i >= 0; i--) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>
    /// Works in phases, because no shape can be placed before the centre of mass is known: collect
    /// the pieces in the body's frame, weigh them, add them relative to the centre of mass, then
    /// set material, mass and pose. The native body must exist.
    /// </summary>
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
            // On a kinematic body a non-convex mesh goes in as triangles, which add nothing to the
            // mass sums; on a dynamic one it takes the RawShapes path.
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
        // Solid pieces decide; triggers count only when no solid piece has mass. Masses 1 and 3 at
        // x = 0 and x = 4 give 12 / 4 = 3. With no mass at all it is the body's origin.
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
            // Row-vector order: rotate, then translate. The offset from the centre of mass ends up
            // in the vertices, so these shapes have no translation to shift later.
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
        // Here the inertia comes from the shapes, scaled to b.Mass, which needs shapes with mass.
        // A body without any gets the identity as its inertia.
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
        // With com (0, 1, 0) and a 90° turn about Z, the native body sits at t.Position + (-1, 0,
        // 0).
        Vector3 p = t.Position + Vector3.Transform(com, r);
        jb.Position = p;
        jb.Orientation = r;
        // Recording what was written keeps WriteBackPoses from taking this placement for movement
        // by the solver, and SyncStructure from writing the pose a second time.
        b.WrittenPosition = p;
        b.WrittenRotation = r;
        b.SeenVersion = t.Version;
        // SyncJoint compares this epoch and sets the socket's anchors again.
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
        // Going from (0, 1, 0) to (0, 0.5, 0) gives a delta of (0, 0.5, 0): the shapes rise by 0.5
        // in the body's frame while the body moves 0.5 down its own Y axis, and the two cancel.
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
        // Read back from the native body, so WriteBackPoses sees no move and leaves the transform
        // alone.
        b.WrittenPosition = jb.Position;
        b.AppliedCom = com;
        b.Epoch++;
    }
}
