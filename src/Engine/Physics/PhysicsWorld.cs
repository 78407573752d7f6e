namespace SixFields.Engine.Physics;

/// <summary>The 3D physics world of a runtime (Jitter2 underneath).</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime _rt;

    internal PhysicsWorld(Runtime rt) { _rt = rt; }

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step(float dt) { }

    /// <summary>Trigger and collision events of the last step, handed to behaviours.</summary>
    internal void DeliverEvents() { }

    public void Dispose() { }
}
