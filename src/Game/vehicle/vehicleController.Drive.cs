using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;

namespace SixFields.Game;

/// <summary>Which ground forces a physics step applies.</summary>
public enum GroundForce
{
    /// <summary>Neither: exactly at the hand-over from grip to extra gravity.</summary>
    None,
    /// <summary>Side grip and downforce: a tyre touches, or the last contact is under 0.3 s old.</summary>
    Grip,
    /// <summary>Twice the world's gravity pulls the vehicle down after 0.3 s in the air.</summary>
    ExtraGravity,
}

// The drive model (every physics step), contact counting and roll-over correction (every frame).
public partial class vehicleController
{
    // Roof probe hits, kept so the frame allocates nothing.
    private readonly List<RaycastHit> _roofHits = new();

    /// <summary>Steering input eased toward the axis; any <paramref name="steeringSetting"/> of 1 or more takes the axis as it is.</summary>
    public static float SmoothSteer(float old, float axis, float steeringSetting)
    {
        float t = Math.Clamp(steeringSetting, 0f, 1f);
        t = t * t * (3f - 2f * t);
        return axis * t + old * (1f - t);
    }

    /// <summary>
    /// The drive force per unit of throttle and horsepower and second (0 when none applies): reverse and braking
    /// need a back tyre down; forward drive needs a front tyre down or less than 0.6 s in the air.
    /// </summary>
    public static float DriveFactor(float throttle, int frontOnGround, int backOnGround, float airSeconds)
    {
        if (throttle <= 0f && backOnGround > 0) return 150f;
        if (throttle > 0f && (frontOnGround > 0 || airSeconds < 0.6f)) return 200f;
        return 0f;
    }

    /// <summary>Grip and downforce while on the ground or just off it; extra gravity once 0.3 s in the air.</summary>
    public static GroundForce GroundForces(int onGround, float airSeconds)
    {
        if (onGround > 0 || airSeconds < 0.3f) return GroundForce.Grip;
        if (airSeconds > 0.3f) return GroundForce.ExtraGravity;
        return GroundForce.None;
    }

    /// <summary>Degrees of turn for one step before the ground factor: none at rest, mirrored when rolling backwards.</summary>
    public static float SteerTurn(float steerInput, float dt, float steeringSetting, float forwardSpeed)
    {
        float limit = MathF.Abs(forwardSpeed * 0.2f);
        float turn = Math.Clamp(steerInput * dt * steeringSetting, -limit, limit);
        return forwardSpeed < 0f ? -turn : turn;
    }

    /// <summary>The sideways grip force of one step: against the side speed, 140 per unit of tyre grip.</summary>
    public static float SideGrip(float sideSpeed, float tireGrip, float dt) => sideSpeed * (tireGrip * -140f) * dt;

    /// <summary>The extra pull down once in the air: twice the world's gravity on the vehicle's mass.</summary>
    public static Vector3 ExtraGravity(Vector3 gravity, float mass) => gravity * (mass * 2f);

    /// <summary>Degrees the chassis turns in a step: twice the turn with a tyre down this step, 1.5 times in the air.</summary>
    public static float GroundTurn(float turn, float airSeconds) => airSeconds <= 0f ? turn * 2f : turn * 1.5f;

    /// <summary>How far the visuals close on the chassis in a frame: 0.1 plus 0.02 per unit of speed.</summary>
    public static float FollowFactor(float speed) => speed * 0.02f + 0.1f;

    /// <summary>One frame of the visuals' turn toward the chassis, and of the body's lean toward the suspension: a fifth of the way.</summary>
    public static Quaternion Lean(Quaternion from, Quaternion to) => MathX.Slerp(from, to, 0.2f);

    private void Drive(float dt)
    {
        var input = Runtime.Input;
        inputX = SmoothSteer(inputX, input.GetAxis("Horizontal"), steering);
        inputY = input.GetAxis("Vertical");
        if (speedboostON) inputY = speedboostStrength + 1f;

        var body = physicsBody!.Transform;
        var rb = rbody!;
        var velocity = rb.Velocity;
        var forward = body.Forward;
        var right = body.Right;
        xVel = Vector3.Dot(velocity, right);
        zVel = Vector3.Dot(velocity, forward);

        float drive = DriveFactor(inputY, FtiresOnGround, BtiresOnGround, airTime);
        if (drive > 0f) rb.AddForce(forward * (inputY * horsepower * drive * dt));

        switch (GroundForces(tiresOnGround, airTime))
        {
            case GroundForce.Grip:
                rb.AddForce(right * SideGrip(xVel, tireGrip, dt));
                rb.AddForce(body.Up * (MathF.Abs(zVel) * -5000f * dt));
                break;
            case GroundForce.ExtraGravity:
                rb.AddForce(ExtraGravity(PhysicsQuery.Gravity, rb.Mass));
                break;
        }

        float turn = SteerTurn(inputX, dt, steering, zVel);
        var spin = rb.AngularVelocity;
        rb.AngularVelocity = new Vector3(spin.X, 0f, spin.Z);
        body.Rotate(new Vector3(0f, GroundTurn(turn, airTime), 0f));

        // The visuals trail the chassis: closer the faster it goes, snapping on from speed 45.
        float speed = velocity.Length();
        Transform.Position = MathX.Slerp(Transform.Position, body.Position, FollowFactor(speed));
        Transform.Rotation = Lean(Transform.Rotation, body.Rotation);
        var lean = vehicleBody!.Transform;
        lean.Rotation = Lean(lean.Rotation, suspensionBody!.Transform.Rotation);
    }

    private void CountContacts(float dt)
    {
        FtiresOnGround = (touchLF ? 1 : 0) + (touchRF ? 1 : 0);
        BtiresOnGround = (touchLB ? 1 : 0) + (touchRB ? 1 : 0);
        tiresOnGround = FtiresOnGround + BtiresOnGround;
        if (tiresOnGround > 0) airTime = 0f;
        else airTime += dt;
        if (tiresOnGround == 4) unstableTime = 0f;
        else unstableTime += dt;
    }

    private void CorrectRollOver()
    {
        var body = physicsBody!.Transform;
        var rb = rbody!;
        // The vehicle's own two boxes lie on the probe, so a third hit is the ground over the roof.
        roofOnGround = PhysicsQuery.RaycastAll(body.Position, body.Up, 5f, _roofHits, includeTriggers: false) > 2;
        var low = new Vector3(0f, -5f * Transform.LocalScale.Y, 0f);
        if (tiresOnGround < 1 && roofOnGround) SetCentreOfMass(low);
        else if (tiresOnGround > 2) SetCentreOfMass(defaultCOG);

        if (unstableTime > 5f && rb.Velocity.Length() < 2f)
        {
            SetCentreOfMass(low);
            if (unstableTime > 10f)
            {
                body.Rotation = Quaternion.Identity;
                unstableTime = 6f;
            }
        }
    }

    // Only a real change touches the body: moving the centre of mass rebuilds its shapes.
    private void SetCentreOfMass(Vector3 local)
    {
        if (rbody!.CenterOfMass != local) rbody.CenterOfMass = local;
    }
}
