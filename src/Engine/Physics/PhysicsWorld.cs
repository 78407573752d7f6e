using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SixFields.Engine.Physics;

/// <summary>
/// The 3D physics world of a runtime (Jitter2 underneath, deterministic solve, one thread). Each physics step:
/// our components are brought into the Jitter world (code moves, shapes, forces, drag), the world steps, transforms
/// follow the bodies, then trigger and contact pairs are compared with the last step's to make events.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable, IBroadPhaseFilter
{
    private readonly Runtime _rt;
    private readonly World _world;

    private readonly List<Component> _pending = new();
    private readonly List<Collider> _colliders = new();
    private FastEntry[] _fast = new FastEntry[64]; // parallel to _colliders: what the fast path of the sync reads
    private readonly List<RigidBody> _bodies = new();
    private readonly List<BallSocketJoint> _joints = new();
    private int _removedCount;
    private bool _needsSync = true;
    private int _epoch;

    private readonly Dictionary<ulong, IOwnedShape> _byShapeId = new();
    private readonly HashSet<(ulong, ulong)> _ignoredBodies = new();
    private readonly Action<Arbiter> _beginCollide;

    private List<Pair> _triggerNow = new(), _triggerPrev = new();
    private List<Pair> _contactNow = new(), _contactPrev = new();
    private readonly List<PairEvent> _events = new();
    private readonly List<PairEvent> _exits = new();
    private readonly List<Pair> _carry = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();
    private readonly List<Piece> _pieces = new();
    private readonly List<Collider> _triangleColliders = new();


    private static readonly Comparison<Pair> PairOrder = static (a, b) =>
        a.SA != b.SA ? a.SA.CompareTo(b.SA) : a.SB.CompareTo(b.SB);
    private static readonly Predicate<RigidBody> BodyGone = static b => !b.Registered;
    private static readonly Predicate<BallSocketJoint> JointGone = static j => !j.Registered;

    internal PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.BroadPhaseFilter = this;
        _world.DynamicTree.Filter = TreePairFilter;
        _beginCollide = OnBeginCollide;
        _rayPre = RayPre;
        _rayPostClosest = RayPostClosest;
        _rayPostAll = RayPostAll;
    }

    /// <summary>World gravity (default 9.81 down).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Number of physics steps taken.</summary>
    public long StepCount { get; private set; }

    internal World Native => _world;

    // ---------------------------------------------------------------- the step

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step(float dt)
    {
        SyncStructure();
        ApplyForcesAndDrag(dt);
        _triggerNow.Clear();
        _contactNow.Clear();
        _world.Step(dt, false);
        StepCount++;
        WriteBackPoses();
        CollectContacts();
        MakeEvents();
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    // ---------------------------------------------------------------- types

    private enum EventKind : byte { None, TriggerEntry, TriggerStay, TriggerExit, CollisionEntry, CollisionExit }

    private struct FastEntry
    {
        public SceneObject? Object;
        public Transform? Transform;
        public int Version;
        public int Epoch;
        /// <summary>Whether the object was active in the tree when the entry was made.</summary>
        public bool Live;
    }

    /// <summary>A raw shape of a collider with its pose in the body's frame, while a body is rebuilt.</summary>
    private readonly record struct Piece(Collider Collider, int Index, RigidBodyShape Raw, Vector3 Position, Quaternion Rotation);

    private readonly struct PairEvent(EventKind kind, Collider a, Collider b)
    {
        public readonly EventKind Kind = kind;
        public readonly Collider A = a;
        public readonly Collider B = b;
    }

    private readonly struct Pair
    {
        public readonly Collider A, B;
        public readonly long SA, SB;

        private Pair(Collider a, Collider b)
        {
            A = a; B = b; SA = a.Serial; SB = b.Serial;
        }

        public static Pair Of(Collider a, Collider b) => a.Serial <= b.Serial ? new Pair(a, b) : new Pair(b, a);
    }
}
