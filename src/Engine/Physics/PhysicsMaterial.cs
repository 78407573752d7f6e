namespace SixFields.Engine.Physics;

/// <summary>Surface of a collider: friction and bounciness (restitution). Shared by reference between colliders.</summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial() { }

    public PhysicsMaterial(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; } = "";

    /// <summary>Friction coefficient, 0 and up (default 0.6).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Restitution, 0 (no bounce) … 1 (full bounce).</summary>
    public float Bounciness { get; set; }

    /// <summary>The material colliders without one use.</summary>
    public static PhysicsMaterial Default { get; } = new();

    /// <summary>How two touching surfaces combine: friction by the mean, bounciness by the larger value.</summary>
    internal static void Combine(PhysicsMaterial? a, PhysicsMaterial? b, out float friction, out float bounciness)
    {
        a ??= Default;
        b ??= Default;
        friction = (a.Friction + b.Friction) * 0.5f;
        bounciness = MathF.Max(a.Bounciness, b.Bounciness);
    }
}

/// <summary>Process-wide physics settings.</summary>
public static class PhysicsSettings
{
    /// <summary>
    /// Default contact offset (the scene sets 0.001). Stored process-wide; Jitter2 2.13 has no per-world or per-shape
    /// contact margin to apply it to (its speculative contacts play that part), so the value is kept for code that reads it.
    /// </summary>
    public static float DefaultContactOffset { get; set; } = 0.01f;
}
