using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace SixFields.Engine.Physics;

/// <summary>A spring with stiffness and damper acting past a joint limit.</summary>
public struct JointSpring
{
    public float Stiffness;
    public float Damper;

    public JointSpring(float stiffness, float damper)
    {
        Stiffness = stiffness;
        Damper = damper;
    }
}

/// <summary>
/// Ball-and-socket joint between the body on this object and <see cref="ConnectedBody"/> (or the world), with a twist
/// axis, a low and a high twist limit, two swing limits and springs on the limits. Joined bodies do not collide.
/// Limits are read when the joint is made (the first physics step after it is added or after a change).
/// </summary>
public sealed class BallSocketJoint : Component
{
    private RigidBody? _connected;

    internal PhysicsWorld? World;
    internal bool Registered;
    internal bool Dirty = true;
    internal Jitter2.Dynamics.RigidBody? NativeA, NativeB;
    internal int EpochA = -1, EpochB = -1;
    internal BallSocket? Socket;
    internal TwistAngle? Twist;
    internal EllipticalConeLimit? Cone;
    // joint frame kept in each body's object frame, so a rebuild keeps the rest pose
    internal bool HasFrames;
    internal Vector3 AnchorInA, AnchorInB, AxisInA, AxisInB, RefInA;

    // Registered with the runtime of the object it is added to (a copy too), never with the one current at its making.
    internal override void Attached() => Runtime.Physics.Register(this);

    /// <summary>The other body; null joins this body to a point fixed in the world.</summary>
    public RigidBody? ConnectedBody { get => _connected; set { _connected = value; Changed(); } }

    /// <summary>Anchor point in this object's frame (default the origin).</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; Changed(); } }
    private Vector3 _anchor;

    /// <summary>Twist axis in this object's frame (default x).</summary>
    public Vector3 Axis { get => _axis; set { _axis = value; Changed(); } }
    private Vector3 _axis = Vector3.UnitX;

    /// <summary>First swing axis in this object's frame (default y); made perpendicular to the twist axis.</summary>
    public Vector3 SwingAxis { get => _swingAxis; set { _swingAxis = value; Changed(); } }
    private Vector3 _swingAxis = Vector3.UnitY;

    /// <summary>Twist limits in degrees.</summary>
    public float LowTwistLimit { get => _low; set { _low = value; Changed(); } }
    private float _low = -20f;
    public float HighTwistLimit { get => _high; set { _high = value; Changed(); } }
    private float _high = 70f;

    /// <summary>Swing limit about the swing axis, degrees.</summary>
    public float Swing1Limit { get => _swing1; set { _swing1 = value; Changed(); } }
    private float _swing1 = 40f;

    /// <summary>Swing limit about the third axis (twist × swing), degrees.</summary>
    public float Swing2Limit { get => _swing2; set { _swing2 = value; Changed(); } }
    private float _swing2 = 40f;

    /// <summary>Spring on the twist limits; stiffness 0 means a hard limit.</summary>
    public JointSpring TwistLimitSpring { get => _twistSpring; set { _twistSpring = value; Changed(); } }
    private JointSpring _twistSpring;

    /// <summary>Spring on the swing limits; stiffness 0 means a hard limit.</summary>
    public JointSpring SwingLimitSpring { get => _swingSpring; set { _swingSpring = value; Changed(); } }
    private JointSpring _swingSpring;

    /// <summary>Bounciness of the limits (kept for the scene data; Jitter2's limits do not bounce).</summary>
    public float LimitBounciness { get; set; }

    /// <summary>Kept for the scene data; the solver always corrects positions.</summary>
    public bool EnableProjection { get; set; }
    public bool EnablePreprocessing { get; set; } = true;

    /// <summary>Whether the two joined bodies collide with each other (default false).</summary>
    public bool EnableCollision { get => _collide; set { _collide = value; Changed(); } }
    private bool _collide;

    /// <summary>Current twist angle in degrees (0 before the joint is made).</summary>
    public float TwistAngleDegrees => Twist != null && Twist.IsValid ? (float)Twist.Angle.Degree : 0f;

    /// <summary>Current swing angles in degrees (along the swing-1 and swing-2 directions).</summary>
    public Vector2 SwingAnglesDegrees
    {
        get
        {
            if (Cone == null || !Cone.IsValid) return Vector2.Zero;
            Cone.GetSwing(out var a, out var b);
            return new Vector2((float)a.Degree, (float)b.Degree);
        }
    }

    private void Changed()
    {
        Dirty = true;
        HasFrames = false;
        World?.JointChanged(this);
    }

    protected internal override void OnDestroying() => World?.JointDestroyed(this);

    protected internal override void OnCopied(Component original)
    {
        World = null;
        Registered = false;
        Dirty = true;
        NativeA = NativeB = null;
        Socket = null;
        Twist = null;
        Cone = null;
        HasFrames = false;
    }
}
