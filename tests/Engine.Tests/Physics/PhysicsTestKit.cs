/*
 * Gives the physics tests their scene objects, colliders, bodies and event counters. A test makes
 * a runtime first, builds objects with the helpers, then advances it with Step; the helpers return
 * what they add, so a test can adjust it before stepping. EventRecorder is added to the object
 * under observation and tallies callbacks from then on.
 */
using System.Numerics;
using SixFields.Engine.Physics;

namespace SixFields.Engine.Tests.Physics;

/// <summary>Counts the trigger and collision events its object receives.</summary>
public sealed class EventRecorder : Behaviour
{
    /// <summary>
    /// Keeps arrival order across event kinds; stays are counted but not logged.
    /// </summary>
    public readonly List<(string Kind, string Other)> Log = new();
    public int Entries, Stays, Exits, CollisionEntries, CollisionExits;
    public readonly Dictionary<Collider, int> EntriesBy = new();

    protected internal override void OnTriggerEntry(Collider other)
    {
        Entries++;
        // A missing collider reads as 0, so its first entry stores 1 and a repeat shows as 2.
        EntriesBy[other] = EntriesBy.GetValueOrDefault(other) + 1;
        Log.Add(("entry", other.Name));
    }

    protected internal override void OnTriggerStay(Collider other) { Stays++; }

    protected internal override void OnTriggerExit(Collider other) { Exits++; Log.Add(("exit", other.Name)); }

    protected internal override void OnCollisionEntry(Collider other) { CollisionEntries++; Log.Add(("collision entry", other.Name)); }

    protected internal override void OnCollisionExit(Collider other) { CollisionExits++; Log.Add(("collision exit", other.Name)); }
}

internal static class Kit
{
    public const float Dt = 0.02f;

    public static Runtime NewRuntime() => new(new RuntimeOptions { RethrowErrors = true });

    /// <summary>One frame of exactly one physics step.</summary>
    public static void Step(this Runtime rt, int n = 1)
    {
        for (int i = 0; i < n; i++) rt.RunFrame(Dt);
    }

    public static SceneObject Obj(string name, Vector3 pos, SceneObject? parent = null)
    {
        var o = SceneObject.Create(name, parent);
        // Set after parenting, and as a world position: a child given its parent's position
        // coincides with it.
        o.Transform.Position = pos;
        return o;
    }

    public static BoxCollider Box(SceneObject o, Vector3 size, bool trigger = false)
    {
        var b = o.Add<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    public static SphereCollider Sphere(SceneObject o, float radius, bool trigger = false)
    {
        var s = o.Add<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    public static RigidBody Body(SceneObject o, float mass = 1f, bool kinematic = false, bool gravity = true)
    {
        var rb = o.Add<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        // Zero here, so a test that wants damping sets it after this call.
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>Flat static ground: a box whose top is at y = 0.</summary>
    public static SceneObject Ground(float size = 200f)
    {
        var g = Obj("ground", new Vector3(0, -0.5f, 0));
        // No rigid body is added, so the box stays put; size is the full edge, 200 reaching 100
        // each way.
        Box(g, new Vector3(size, 1f, size));
        return g;
    }
}
