using System.Numerics;

namespace SixFields.Engine.Physics2D;

/// <summary>Flat colliders for picking on maps and stalls (no simulation).</summary>
public sealed class CollisionLayer2D
{
    private readonly Runtime _rt;
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Collider2D> _pending = new();

    internal CollisionLayer2D(Runtime rt) { _rt = rt; }

    internal void Register(Collider2D c) => _pending.Add(c);

    /// <summary>Colliders known to the layer (attached, not yet removed).</summary>
    public int Count { get { Refresh(); return _colliders.Count; } }

    private void Refresh()
    {
        if (_pending.Count > 0)
        {
            int kept = 0;
            for (int i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                if (c.IsDestroyed || c.Registered) continue;
                if (c.Serial == 0) { _pending[kept++] = c; continue; }
                c.Registered = true;
                _colliders.Add(c);
            }
            _pending.RemoveRange(kept, _pending.Count - kept);
        }
        _colliders.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>The topmost active collider containing the world point (highest sorting order, then the latest made), or null.</summary>
    public Collider2D? PointQuery(Vector2 worldPoint)
    {
        Refresh();
        Collider2D? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsActive || !c.Contains(worldPoint)) continue;
            int order = c.EffectiveSortingOrder;
            if (best == null || order > bestOrder || (order == bestOrder && c.Serial > best.Serial))
            {
                best = c;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>A zero-length ray at the point: the same hit as <see cref="PointQuery"/>.</summary>
    public Collider2D? RaycastAt(Vector2 worldPoint) => PointQuery(worldPoint);

    public Collider2D? RaycastAt(Vector3 worldPoint) => PointQuery(new Vector2(worldPoint.X, worldPoint.Y));

    /// <summary>Every active collider containing the point, topmost first, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapAll(Vector2 worldPoint, List<Collider2D> results)
    {
        Refresh();
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsActive && c.Contains(worldPoint)) results.Add(c);
        }
        results.Sort(static (a, b) =>
        {
            int oa = a.EffectiveSortingOrder, ob = b.EffectiveSortingOrder;
            return oa != ob ? ob.CompareTo(oa) : b.Serial.CompareTo(a.Serial);
        });
        return results.Count;
    }

    public List<Collider2D> OverlapAll(Vector2 worldPoint)
    {
        var list = new List<Collider2D>();
        OverlapAll(worldPoint, list);
        return list;
    }
}
