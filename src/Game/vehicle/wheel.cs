using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// One tyre of the vehicle: probes the ground, tells the controller about contact, moves and spins its visual
/// wheel, steers the front ones, and carries the puddle and fire trails.
/// </summary>
public class wheel : Behaviour
{
    public SceneObject? vehicleObj;
    public SceneObject? turnObj;
    public SceneObject? wheelObj;
    public bool frontTire;
    public float wheelHangDistance = 1;
    public float suspensionRange;
    public float radius;
    public Vector3 goalPos;
    public Vector3 WheelstartPos;
    public bool touchGround;
    public bool wheelLB;
    public bool wheelLF;
    public bool wheelRB;
    public bool wheelRF;
    public float tireTrailWidth;
    public SceneObject? trailObj;
    public TrailRibbon? trail;
    public bool hasTrail;
    public float trailLife;
    public SceneObject? fireTrailObj;
    public bool hasFireTrail;
    public bool shrinkFireTrail;

    private vehicleController? _controller;

    /// <summary>Start-up: rest position of the visual wheel, the tyre's radius and how far the visual may hang.</summary>
    protected override void OnStartup()
    {
        WheelstartPos = wheelObj!.Transform.LocalPosition;
        goalPos = Transform.Position;
        radius = Get<SphereCollider>()!.Radius;
        touchGround = false;
        suspensionRange = radius * 0.5f * wheelHangDistance;
        _controller = vehicleObj!.Get<vehicleController>();
    }

    /// <summary>Frame: ground probe, visual suspension, steering and spin, then the trails.</summary>
    protected override void OnFrame()
    {
        float dt = Clock.Delta;
        float d = ProbeGround();
        MoveVisual(d, dt);
        SteerAndSpin(dt);
        if (hasTrail)
        {
            if (trailLife > 0f) trailLife -= dt;
            else abandonCurrentTrail();
        }
        if (hasFireTrail && shrinkFireTrail) ShrinkFireTrail(dt);
    }

    // Distance from the bottom of the tyre to the ground below it (10 when there is none).
    private float ProbeGround()
    {
        var t = Transform;
        // Triggers (puddles, pads, the plough's box) are not ground.
        if (PhysicsQuery.Raycast(t.Position, -t.Up, out var hit, float.PositiveInfinity, includeTriggers: false))
        {
            float d = hit.Distance - radius;
            bool onGround = d <= suspensionRange;
            if (onGround != touchGround) setTouchGround(onGround);
            return d;
        }
        if (touchGround) setTouchGround(false);
        return 10f;
    }

    private void MoveVisual(float d, float dt)
    {
        d = Math.Clamp(d, 0f, suspensionRange);
        goalPos = new Vector3(WheelstartPos.X, WheelstartPos.Y - d, WheelstartPos.Z);
        var w = wheelObj!.Transform;
        var p = w.LocalPosition;
        // Drops a little slower than it rises, so bumps read as springs.
        w.LocalPosition = MathX.Lerp(p, goalPos, p.Y >= goalPos.Y ? dt * 10f : dt * 14f);
    }

    private void SteerAndSpin(float dt)
    {
        float forward = _controller?.zVel ?? 0f;
        var w = wheelObj!.Transform;
        if (frontTire)
        {
            var q = w.LocalRotation;
            turnObj!.Transform.LocalRotation = MathX.FromEuler(q.X, (_controller?.inputX ?? 0f) * 33f, q.Z);
            w.Rotate(new Vector3(forward * dt * 100f, 0f, 0f));
        }
        else w.Rotate(new Vector3(forward * dt * -10f, 0f, 0f));
    }

    private void ShrinkFireTrail(float dt)
    {
        var ribbon = fireTrailObj!.Get<TrailRibbon>()!;
        float width = ribbon.StartWidth;
        if (width <= 0.1f)
        {
            shrinkFireTrail = false;
            fireTrailObj.SetParent(null, true);
            hasFireTrail = false;
        }
        else ribbon.StartWidth = MathX.Lerp(width, 0f, dt);
    }

    /// <summary>Records ground contact and reports it to the controller; leaving the ground ends a puddle trail.</summary>
    public void setTouchGround(bool _bool)
    {
        touchGround = _bool;
        var c = _controller ?? vehicleObj?.Get<vehicleController>();
        if (c != null)
        {
            if (wheelLB) c.touchLB = _bool;
            else if (wheelLF) c.touchLF = _bool;
            else if (wheelRB) c.touchRB = _bool;
            else if (wheelRF) c.touchRF = _bool;
        }
        if (!_bool) abandonCurrentTrail();
    }

    /// <summary>A puddle marks this tyre.</summary>
    public void hitPuddle(Material? _trailMat) => createTrailRenderer(_trailMat);

    /// <summary>Lays a fresh puddle trail, or keeps the current one for 2 more seconds.</summary>
    public void createTrailRenderer(Material? _trailMat)
    {
        if (hasTrail)
        {
            trailLife = 2f;
            return;
        }
        var visual = wheelObj!;
        trailObj = SceneObject.Create(Name + " trail");
        trailObj.Transform.Position = visual.Transform.Position + new Vector3(0f, -suspensionRange, 0f);
        trailObj.SetParent(visual.Parent, true);
        trail = trailObj.Add<TrailRibbon>();
        trail.SharedMaterial = _trailMat;
        trail.CastShadows = false;
        trail.Lifetime = 5f;
        trail.StartWidth = tireTrailWidth;
        trail.EndWidth = 0f;
        hasTrail = true;
        trailLife = 1f;
    }

    /// <summary>Lets the puddle trail go: it stays in the world until it has faded, then removes itself.</summary>
    public void abandonCurrentTrail()
    {
        if (!hasTrail) return;
        if (trail != null) trail.AutoDestruct = true;
        trailObj?.SetParent(null, true);
        hasTrail = false;
    }

    /// <summary>A speed-boost pad hands its two fire trails over; the vehicle starts the boost.</summary>
    public void enterSpeedBoost(SceneObject? fireTrailL, SceneObject? fireTrailR) =>
        (_controller ?? vehicleObj?.Get<vehicleController>())?.hitSpeedBoost(fireTrailL, fireTrailR);

    /// <summary>Borrows a pad's fire trail while the boost runs; a wheel that has one keeps it.</summary>
    public void attachFireTrail(SceneObject _fireTrail)
    {
        if (hasFireTrail) return;
        var ribbon = _fireTrail.Get<TrailRibbon>();
        if (ribbon == null)
        {
            Log.Line($"fire trail '{_fireTrail.Name}' has no trail ribbon; '{Name}' does not take it");
            return;
        }
        var visual = wheelObj!;
        fireTrailObj = _fireTrail;
        _fireTrail.SetActive(false);
        _fireTrail.Transform.Position = visual.Transform.Position + new Vector3(0f, -suspensionRange, 0f);
        _fireTrail.SetParent(visual.Parent, true);
        _fireTrail.SetActive(true);
        // A borrowed ribbon starts afresh here, not with a streak from where it was left.
        ribbon.Clear();
        ribbon.StartWidth = tireTrailWidth;
        hasFireTrail = true;
    }

    /// <summary>The boost is over: the fire trail starts shrinking away.</summary>
    public void abandonFireTrail()
    {
        if (hasFireTrail) shrinkFireTrail = true;
    }
}
