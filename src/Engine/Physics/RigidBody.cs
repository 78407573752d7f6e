using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SixFields.Engine.Physics;

/// <summary>
/// A dynamic or kinematic rigid body. Its colliders are the colliders on its object and on descendants that have no
/// nearer body. The physics pose follows the transform when code moves the object, and the transform follows the
/// physics pose after each step. Forces act for the current physics step only (acceleration = force / mass).
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _useGravity = true;
    private bool _ccd;
    private Vector3 _centerOfMass;
    private bool _comSet;

    // ---- world bookkeeping (PhysicsWorld owns these) ----
    internal PhysicsWorld? World;
    internal bool Registered;
    internal JBody? Native;
    internal List<Collider> Colliders = new();
    internal bool ShapesDirty = true;
    internal int SeenVersion = int.MinValue;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal Vector3 PendingForce, PendingTorque;
    internal Vector3 PendingVelocity, PendingAngularVelocity;
    internal bool HasPendingVelocity, HasPendingAngularVelocity;
    internal Vector3 ComputedCom;
    internal bool SleptThisStep, SleptPrevStep;
    internal int Epoch;          // bumped when the native body is remade or its centre of mass moves
    internal bool ComDirty;      // only the set centre of mass changed: the shapes shift in place
    internal Vector3 AppliedCom; // the centre of mass the native shapes are placed around
    internal bool MassFromShapes;

    // Registered with the runtime of the object it is added to (a copy too), never with the one current at its making.
    internal override void Attached() => Runtime.Physics.Register(this);

    /// <summary>Mass in kilograms (default 1).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            value = MathF.Max(value, 1e-7f);
            if (_mass == value) return;
            _mass = value;
            ShapesDirty = true;
            World?.BodyChanged(this);
        }
    }

    /// <summary>Kinematic bodies are moved by their transform (or velocity), are not pushed and carry their triggers.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (Native != null)
            {
                if (value)
                {
                    Native.Velocity = Jitter2.LinearMath.JVector.Zero;
                    Native.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                }
                Native.MotionType = value ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
                Native.SetActivationState(true);
                ShapesDirty = true; // convexity of mesh colliders depends on it
            }
            World?.BodyChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Native != null) Native.AffectedByGravity = value; }
    }

    /// <summary>Linear drag: velocity × (1 − drag × dt) each step, clamped at 0.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag, same rule for the angular velocity (default 0.05).</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Continuous collision detection for fast bodies.</summary>
    public bool ContinuousDetection
    {
        get => _ccd;
        set { _ccd = value; if (Native != null) Native.EnableCcd = value; }
    }

    /// <summary>
    /// Centre of mass in the object's own frame. Until set, the mean of the colliders' centres weighted by their volume;
    /// setting it fixes it at that point.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_comSet) return _centerOfMass;
            World?.SyncStructure();
            return ComputedCom;
        }
        set
        {
            _centerOfMass = value;
            _comSet = true;
            // A body that stands keeps its shapes (a vehicle's roll-over guard moves it often); others build anew.
            if (Native != null && !ShapesDirty) ComDirty = true;
            else ShapesDirty = true;
            World?.BodyChanged(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _comSet = false;
        ShapesDirty = true;
        World?.BodyChanged(this);
    }

    internal bool CenterOfMassSet => _comSet;
    internal Vector3 EffectiveCom => _comSet ? _centerOfMass : ComputedCom;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Native != null ? (Vector3)Native.Position : Transform.Position + Vector3.Transform(EffectiveCom, Transform.Rotation);

    /// <summary>Velocity in world axes (m/s).</summary>
    public Vector3 Velocity
    {
        get
        {
            if (HasPendingVelocity || Native == null) return PendingVelocity;
            return Native.Velocity;
        }
        set
        {
            if (Native != null) { Native.Velocity = value; Native.SetActivationState(true); HasPendingVelocity = false; }
            else { PendingVelocity = value; HasPendingVelocity = true; }
        }
    }

    /// <summary>Angular velocity in world axes (radians per second).</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (HasPendingAngularVelocity || Native == null) return PendingAngularVelocity;
            return Native.AngularVelocity;
        }
        set
        {
            if (Native != null) { Native.AngularVelocity = value; Native.SetActivationState(true); HasPendingAngularVelocity = false; }
            else { PendingAngularVelocity = value; HasPendingAngularVelocity = true; }
        }
    }

    /// <summary>The object's world position (setting it moves the body at once).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The object's world rotation (setting it turns the body at once).</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Adds a force (newtons, world axes) at the centre of mass, acting for the current physics step only.</summary>
    public void AddForce(Vector3 force) => PendingForce += force;

    /// <summary>Adds a force at a world point: the force plus the torque about the centre of mass, for this step only.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// <summary>Adds a torque (N·m, world axes) for the current physics step only.</summary>
    public void AddTorque(Vector3 torque) => PendingTorque += torque;

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_kinematic) return;
        Velocity += impulse / _mass;
    }

    /// <summary>
    /// Explosion force for this step: along the direction from <paramref name="center"/> to the body's centre of mass,
    /// of size strength × (1 − distance / radius); nothing at or beyond the radius; no upward bias.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 center, float radius) =>
        PhysicsQuery.AddExplosionForce(this, strength, center, radius);

    public bool IsSleeping => Native != null && !Native.IsActive;
    public void WakeUp() => Native?.SetActivationState(true);

    protected internal override void OnDestroying() => World?.BodyDestroyed(this);

    protected internal override void OnCopied(Component original)
    {
        World = null;
        Registered = false;
        Native = null;
        Colliders = new List<Collider>();
        ShapesDirty = true;
        SeenVersion = int.MinValue;
        PendingForce = PendingTorque = Vector3.Zero;
        Epoch = 0;
    }
}
