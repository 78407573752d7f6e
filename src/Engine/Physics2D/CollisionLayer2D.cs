namespace SixFields.Engine.Physics2D;

/// <summary>Flat colliders for picking on maps and stalls (no simulation).</summary>
public sealed class CollisionLayer2D
{
    private readonly Runtime _rt;

    internal CollisionLayer2D(Runtime rt) { _rt = rt; }
}
