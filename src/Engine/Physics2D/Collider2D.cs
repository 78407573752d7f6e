using System.Numerics;

namespace SixFields.Engine.Physics2D;

/// <summary>
/// A flat collider for picking (no simulation), in the object's x/y plane. The object's position, rotation about z
/// and scale apply. Sorting order decides which of several overlapping colliders is on top.
/// </summary>
public abstract class Collider2D : Component
{
    internal bool Registered;

    protected Collider2D()
    {
        if (Engine.Runtime.HasCurrent) Engine.Runtime.Current.Layer2D.Register(this);
    }

    public bool Enabled { get; set; } = true;

    /// <summary>Centre offset in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Sorting order used when no <see cref="SortingOrderSource"/> is set (higher is on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>When set (for example by a sprite renderer), the sorting order is read from it at each query.</summary>
    public Func<int>? SortingOrderSource { get; set; }

    /// <summary>The order queries use.</summary>
    public int EffectiveSortingOrder => SortingOrderSource?.Invoke() ?? SortingOrder;

    /// <summary>Enabled, not destroyed, attached, and its object active in the tree.</summary>
    public bool IsActive => Enabled && !IsDestroyed && Serial != 0 && SceneObject.ActiveInTree;

    /// <summary>Whether the world point (x, y) lies inside.</summary>
    public abstract bool Contains(Vector2 worldPoint);

    /// <summary>The world point in this object's local x/y (z of the object's plane), or false if the transform is degenerate.</summary>
    protected bool ToLocal(Vector2 worldPoint, out Vector2 local)
    {
        var m = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inv)) { local = default; return false; }
        var p = Vector3.Transform(new Vector3(worldPoint, m.M43), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    protected internal override void OnCopied(Component original)
    {
        Registered = false;
        if (Engine.Runtime.HasCurrent) Engine.Runtime.Current.Layer2D.Register(this);
    }
}

/// <summary>An axis-aligned box (in the object's frame) of <see cref="Size"/> around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool Contains(Vector2 worldPoint)
    {
        if (!ToLocal(worldPoint, out var p)) return false;
        var d = Vector2.Abs(p - Offset);
        var half = Vector2.Abs(Size) * 0.5f;
        return d.X <= half.X && d.Y <= half.Y;
    }
}

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>; scaled by the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public override bool Contains(Vector2 worldPoint)
    {
        var t = Transform;
        var s = t.LossyScale;
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        var c = t.TransformPoint(new Vector3(Offset, 0f));
        return Vector2.DistanceSquared(new Vector2(c.X, c.Y), worldPoint) <= r * r;
    }
}
