/*
 * Drives the animal as a state machine whose state is the string in behaviour. OnFrame measures
 * the distance to the target, settles the state, lets Act turn and move the body, then eases the
 * animator's speed towards animSpeedGoal. A vehicle hit interrupts this: becomeRagdoll hands the
 * pose to the limb bodies until waitN runs out, and stopBeingRagdoll gives control back through
 * the "recover" state.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Animation;
using SixFields.Engine.Physics;
using SixFields.Engine.Platform;

namespace SixFields.Game;

/// <summary>
/// A penguin that watches its target, flees when it comes within <see cref="seeDistance"/>, calms down and
/// walks home when it is far, and falls as a ragdoll of its limb bodies when the vehicle hits it, getting up
/// ten seconds later. The animator's speed is also how fast it walks and turns.
/// </summary>
public sealed class penguin : Behaviour
{
    public Transform? targetAvoid;
    public float seeDistance = 30f;
    public SceneObject? centerObj;
    public RigidBody? rbody;
    public Animator? anim;
    /// <summary>
    /// One of "idle", "run", "calmDown", "goHome" or "recover". Act has no branch for "recover", so
    /// the penguin stays put while getting up.
    /// </summary>
    public string behaviour = "idle";
    /// <summary>
    /// Distance to the target, measured afresh by OnFrame; in "goHome" Act overwrites it with the
    /// distance to home.
    /// </summary>
    public float n = 0f;
    public float animSpeedGoal = 1f;
    public Vector3 homePos;
    public bool ragdollMode = false;
    /// <summary>
    /// Seconds left, shared by two waits in turn: 10 as a ragdoll, then 1.8 in "recover".
    /// </summary>
    public float waitN = 0f;

    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();

    private float AnimSpeed => anim?.Speed ?? 1f;

    /// <summary>Start-up: its body, its animator, its home, and a pace of its own.</summary>
    protected override void OnStartup()
    {
        rbody = Get<RigidBody>();
        anim = GetInChildren<Animator>();
        homePos = Transform.Position;
        animSpeedGoal = Rng.Range(1f, 1.5f);
    }

    /// <summary>Frame: lies still as a ragdoll, or watches, flees, calms down and goes home.</summary>
    protected override void OnFrame()
    {
        float dt = Clock.Delta;
        if (ragdollMode)
        {
            if (waitN > 0f) waitN -= dt;
            else stopBeingRagdoll();
            return;
        }
        // Comes after the ragdoll branch, so a fallen penguin gets up even without a target. The
        // turning methods rely on this check when they read targetAvoid.
        if (targetAvoid == null || targetAvoid.SceneObject.IsDestroyed) return;
        n = Vector3.Distance(Transform.Position, targetAvoid.Position);
        if (n <= seeDistance && behaviour != "recover")
        {
            behaviour = "run";
            anim?.SetBool("run", true);
            animSpeedGoal = 2f;
        }
        if (behaviour == "recover")
        {
            faceTargetSlowly();
            if (waitN <= 0f)
            {
                behaviour = "idle";
                animSpeedGoal = 1f;
            }
            else waitN -= dt;
        }
        Act();
        // Closes a share of the gap: at 0.02 s a frame, 1% of it, so 1 heading for 2 becomes 1.01.
        // The clamp prevents overshoot on frames longer than 2 s.
        if (anim != null) anim.Speed += (animSpeedGoal - anim.Speed) * Math.Clamp(0.5f * dt, 0f, 1f);
    }

    /// <summary>
    /// The distances are staggered so the state does not flicker. With seeDistance 30, flight
    /// starts at 30, turns to "calmDown" beyond 45, yet keeps running until beyond 90, where a
    /// random draw picks home or idle.
    /// </summary>
    private void Act()
    {
        if (behaviour == "idle") faceTarget();
        else if (behaviour == "run")
        {
            if (n > 1.5f * seeDistance)
            {
                behaviour = "calmDown";
                animSpeedGoal = 1f;
            }
            else runAway();
        }
        else if (behaviour == "calmDown")
        {
            if (n <= 3f * seeDistance) runAway();
            else if (Rng.Range(0, 2) == 0) behaviour = "goHome";
            else
            {
                behaviour = "idle";
                anim?.SetBool("run", false);
            }
        }
        else if (behaviour == "goHome")
        {
            n = Vector3.Distance(Transform.Position, homePos);
            if (n > 10f) walkHome();
            else
            {
                behaviour = "idle";
                anim?.SetBool("run", false);
            }
        }
    }

    private float TurnRate => AnimSpeed * Clock.Delta;

    private void faceTarget() => Turning.Face(Transform, targetAvoid!.Position, TurnRate);

    /// <summary>
    /// Blends towards an upright look without flattening the result, so the tilt taken from
    /// centerObj fades gradually; Turning.Face would drop it in one frame.
    /// </summary>
    private void faceTargetSlowly()
    {
        var look = Turning.YawOnly(Turning.Look(Transform.Position, targetAvoid!.Position, Transform.Rotation));
        Transform.Rotation = MathX.Nlerp(Transform.Rotation, look, TurnRate);
    }

    private void runAway()
    {
        // The target mirrored through the penguin: at x = 4 with the target at 1, it faces 7,
        // directly away.
        Turning.Face(Transform, 2f * Transform.Position - targetAvoid!.Position, TurnRate);
        moveForward();
    }

    private void walkHome()
    {
        Turning.Face(Transform, homePos, TurnRate);
        moveForward();
    }

    private void moveForward()
    {
        if (rbody == null) return;
        var v = Transform.Forward * (AnimSpeed * 7f);
        rbody.AddForce(new Vector3(0f, -20f * Clock.Delta, 0f));
        // Replaces the horizontal velocity but keeps the vertical, so falling carries on.
        rbody.Velocity = new Vector3(v.X, rbody.Velocity.Y, v.Z);
    }

    /// <summary>Trigger entry: a hit by the vehicle throws the penguin over (not while it already lies).</summary>
    protected override void OnTriggerEntry(Collider other)
    {
        if (ragdollMode) return;
        if (!VehicleHit.IsVehicle(other.SceneObject.Name)) return;
        becomeRagdoll(VehicleHit.PointBetween(other, SceneObject));
    }

    private void becomeRagdoll(Vector3 hitPoint)
    {
        ragdollMode = true;
        if (anim != null) anim.Enabled = false;
        // Gather includes the root's own body and colliders, so the root must be switched back
        // after the loops, here and in stopBeingRagdoll.
        Gather();
        foreach (var c in _colliders) c.Enabled = true;
        foreach (var b in _bodies)
        {
            b.IsKinematic = false;
            b.AddExplosionForce(5f, hitPoint, 7f);
        }
        if (rbody != null) rbody.IsKinematic = true;
        SetOwnColliders(false);
        waitN = 10f;
    }

    private void stopBeingRagdoll()
    {
        Gather();
        foreach (var c in _colliders) c.Enabled = false;
        foreach (var b in _bodies) b.IsKinematic = true;
        if (rbody != null) rbody.IsKinematic = false;
        SetOwnColliders(true);
        if (centerObj != null)
            Transform.SetPositionAndRotation(centerObj.Transform.Position, centerObj.Transform.Rotation);
        if (anim != null)
        {
            anim.Enabled = true;
            anim.SetBool("run", false);
            anim.Speed = 0.5f;
        }
        ragdollMode = false;
        behaviour = "recover";
        waitN = 1.8f;
        animSpeedGoal = 3f;
    }

    // Every collider and body of the hierarchy, the root's own included.
    private void Gather()
    {
        _colliders.Clear();
        _bodies.Clear();
        SceneObject.GetAllInChildren(_colliders);
        SceneObject.GetAllInChildren(_bodies);
    }

    private void SetOwnColliders(bool on)
    {
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.Enabled = on;
    }
}
