using System.Numerics;
using Jitter2.LinearMath;

namespace SixFields.Engine.Physics;

public sealed partial class PhysicsWorld
{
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
                // Each pose setter of Jitter2 refits every shape of the body in the tree; the position goes in
                // unannounced and the orientation's setter refits once for both (the vehicle turns by code every step).
                jb.Data.Position = p;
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
}
