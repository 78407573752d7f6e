/*
 * Answers ray casts through Jitter2's dynamic tree, hashes body poses and passes explosions on to
 * the bodies. Rays and explosions first run SyncStructure when components have changed, so they
 * meet the current shapes and native bodies. The tree's filter callbacks receive only the proxy or
 * the hit, so a cast leaves its other inputs in the _ray fields for them; one cast on a world must
 * finish before the next begins. HashPoses only reads, and its result depends on the order of
 * _bodies.
 */
using System.Numerics;
using Jitter2.Collision;

namespace SixFields.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ray-cast state (delegates made once)
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPostClosest;
    private readonly DynamicTree.RayCastFilterPost _rayPostAll;
    private bool _rayTriggers;
    /// <summary>
    /// The caller's list, held only while RaycastAll is casting; RayPostAll appends to it.
    /// </summary>
    private List<RaycastHit>? _rayAll;
    private Vector3 _rayOrigin, _rayDir;
    private static readonly Comparison<RaycastHit> HitOrder = static (a, b) => a.Distance.CompareTo(b.Distance);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        bool includeTriggers = true)
    {
        hit = default;
        if (_needsSync || _pending.Count > 0) SyncStructure();
        float len = direction.Length();
        // Written as a negation so that NaN is refused along with zero and negative distances.
        // Dividing by len below makes the direction a unit vector, so lambda is a distance in
        // world units.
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
        // RayPostAll refuses every hit after recording it, so the tree keeps searching over the
        // full distance and its own results are ignored. The finally block lets go of the caller's
        // list even if the cast throws.
        try
        {
            if (float.IsPositiveInfinity(maxDistance)) _world.DynamicTree.RayCast(origin, dir, _rayPre, _rayPostAll, out _, out _, out _);
            else _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPostAll, out _, out _, out _);
        }
        finally { _rayAll = null; }
        results.Sort(HitOrder);
        // One hit per collider (the nearest): compounds and meshes report one per piece.
        int w = 0;
        // After the sort, the first hit of a collider is its nearest: A at 2, B at 3, A at 5 is
        // packed to A, B with w = 2.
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

    /// <summary>
    /// Refusing a shape that holds the origin lets the search go on to the shapes behind it.
    /// </summary>
    private bool RayPostClosest(DynamicTree.RayCastResult r) => !StartsInside(r);

    private bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (!StartsInside(r) && r.Entity is IOwnedShape s)
            _rayAll!.Add(new RaycastHit(_rayOrigin + _rayDir * r.Lambda, r.Normal, r.Lambda, s.Owner));
        return false;
    }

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

    /// <summary>
    /// Works on the raw bits, so poses must match exactly, and 0 and -0 differ. The odd multiplier
    /// keeps two different values different when folded into the same h.
    /// </summary>
    private static uint Fold(uint h, float v) => (h ^ BitConverter.SingleToUInt32Bits(v)) * 16777619u;

    /// <summary>The explosion on every dynamic body within the radius (see <see cref="PhysicsQuery.AddExplosionForce"/>).</summary>
    public void Explosion(float strength, Vector3 center, float radius)
    {
        if (_needsSync || _pending.Count > 0) SyncStructure();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Native != null) PhysicsQuery.AddExplosionForce(b, strength, center, radius);
        }
    }
}
