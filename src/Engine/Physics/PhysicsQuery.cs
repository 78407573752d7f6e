using System.Numerics;

namespace SixFields.Engine.Physics;

/// <summary>One ray-cast hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Collider Collider { get; }
    public RigidBody? RigidBody => Collider.Owner;
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>Queries and helpers on the current runtime's physics world.</summary>
public static class PhysicsQuery
{
    private static PhysicsWorld World => Engine.Runtime.Current.Physics;

    /// <summary>Closest hit along the ray within <paramref name="maxDistance"/> (unlimited by default).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        bool includeTriggers = true) => World.Raycast(origin, direction, out hit, maxDistance, includeTriggers);

    /// <summary>Every collider hit along the segment, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, bool includeTriggers = true) =>
        World.RaycastAll(origin, direction, maxDistance, results, includeTriggers);

    /// <summary>Every collider hit along the segment, nearest first (allocates the array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        var list = new List<RaycastHit>();
        World.RaycastAll(origin, direction, maxDistance, list, includeTriggers);
        return list.ToArray();
    }

    /// <summary>
    /// Explosion force on one body for this step: along the direction from <paramref name="center"/> to the body's centre
    /// of mass, of size strength × (1 − distance / radius); nothing at or beyond the radius; no upward bias.
    /// </summary>
    public static void AddExplosionForce(RigidBody body, float strength, Vector3 center, float radius)
    {
        if (body.IsKinematic || radius <= 0f) return;
        var d = body.WorldCenterOfMass - center;
        float dist = d.Length();
        if (dist >= radius) return;
        var dir = dist > 1e-6f ? d / dist : Vector3.UnitY;
        body.AddForce(dir * (strength * (1f - dist / radius)));
    }

    /// <summary>The explosion on every dynamic body of the world within the radius.</summary>
    public static void Explosion(float strength, Vector3 center, float radius) => World.Explosion(strength, center, radius);

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }
}
