using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Runtime.CompilerServices;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SixFields.Engine.Physics;

public sealed partial class PhysicsWorld
{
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
}
