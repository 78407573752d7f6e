using System.Numerics;
using SixFields.Engine.Rendering;

namespace SixFields.Game.Tests.Vehicle;

/// <summary>The drive model's rules as numbers: wheel size, steering, drive and ground forces, pitch.</summary>
public class DriveRuleTests
{
    [Theory]
    [InlineData(2f, 2f, 0.5f, 2f)]   // face in x-y, width along z
    [InlineData(0.5f, 2f, 2f, 2f)]   // axle along x
    [InlineData(2f, 0.5f, 2f, 2f)]   // lying flat
    [InlineData(1f, 2f, 3f, 3f)]     // no two extents equal: the largest
    [InlineData(3f, 1f, 2f, 3f)]
    [InlineData(1f, 3f, 2f, 3f)]
    [InlineData(0.5f, 0.5f, 2f, 0.5f)] // two equal extents win even when the third is larger
    public void Wheel_diameter_is_the_pair_of_equal_extents_else_the_largest(float x, float y, float z, float expected)
    {
        var c = new vehicleController();
        c.getDiameter(MeshShapes.Box(new Vector3(x, y, z)));
        Assert.Equal(expected, c.boundSize);
    }

    [Theory]
    [InlineData(1f, 0.7f, 20f, 0.7f)]
    [InlineData(1f, -1f, 1f, -1f)]
    [InlineData(0.2f, 1f, 0f, 0.2f)]     // no steering setting: the input never moves
    [InlineData(0f, 1f, 0.5f, 0.5f)]     // halfway: smooth step of 0.5 is 0.5
    public void Steering_input_follows_the_axis_at_once_from_a_setting_of_one(float old, float axis, float setting, float expected) =>
        Assert.Equal(expected, vehicleController.SmoothSteer(old, axis, setting), 5);

    [Theory]
    [InlineData(1f, 0f, 0.4f * 0f)]        // at rest the vehicle cannot turn
    [InlineData(1f, 10f, 0.4f)]            // 1 × 0.02 × 20
    [InlineData(1f, 1f, 0.2f)]             // limited to |zVel × 0.2|
    [InlineData(1f, -10f, -0.4f)]          // rolling backwards mirrors the turn
    [InlineData(-1f, -1f, 0.2f)]
    public void Turn_is_limited_by_forward_speed_and_mirrored_backwards(float steer, float zVel, float expected) =>
        Assert.Equal(expected, vehicleController.SteerTurn(steer, 0.02f, 20f, zVel), 5);

    [Theory]
    // throttle, front down, back down, air time → per-unit drive
    [InlineData(1f, 2, 2, 0f, 200f)]
    [InlineData(1f, 0, 2, 0f, 200f)]        // front tyres off the ground: still drives (air time is 0)
    [InlineData(1f, 0, 0, 0.59f, 200f)]     // just airborne
    [InlineData(1f, 0, 0, 0.6f, 0f)]        // 0.6 s in the air: no more drive
    [InlineData(1f, 1, 0, 3f, 200f)]        // a front tyre down
    [InlineData(-1f, 2, 1, 0f, 150f)]       // reverse with a back tyre down
    [InlineData(-1f, 2, 0, 0f, 0f)]         // reverse with both back tyres up: nothing
    [InlineData(0f, 2, 2, 0f, 150f)]        // no throttle takes the reverse branch (force 0 × …)
    [InlineData(0f, 2, 0, 0f, 0f)]
    [InlineData(3.5f, 0, 0, 0.2f, 200f)]    // boost throttle
    public void Drive_force_only_under_its_conditions(float throttle, int front, int back, float air, float expected) =>
        Assert.Equal(expected, vehicleController.DriveFactor(throttle, front, back, air));

    [Theory]
    [InlineData(4, 0f, GroundForce.Grip)]
    [InlineData(1, 5f, GroundForce.Grip)]
    [InlineData(0, 0.29f, GroundForce.Grip)]
    [InlineData(0, 0.3f, GroundForce.None)]          // exactly 0.3 s: neither
    [InlineData(0, 0.31f, GroundForce.ExtraGravity)]
    public void Ground_forces_hand_over_to_extra_gravity_after_three_tenths(int onGround, float air, GroundForce expected) =>
        Assert.Equal(expected, vehicleController.GroundForces(onGround, air));

    [Theory]
    [InlineData(0f, 300f, 0.5f)]
    [InlineData(150f, 300f, 0.5f)]   // exactly half: the floor
    [InlineData(300f, 300f, 1f)]     // chassis speed 60 × 5
    [InlineData(450f, 300f, 1.5f)]
    [InlineData(30f, 60f, 0.5f)]
    public void Engine_pitch_has_a_floor_of_one_half(float displaySpeed, float top, float expected) =>
        Assert.Equal(expected, vehicleController.EnginePitch(displaySpeed, top), 5);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(1.25f, 0.5f)]
    public void Indicator_blink_rises_and_falls_over_half_a_second_each(float seconds, float expected) =>
        Assert.Equal(expected, vehicleController.Blink(seconds), 4);

    public static TheoryData<Vector3, Vector3, float, Vector3> Slerps() => new()
    {
        // a quarter turn halfway
        { new Vector3(10, 0, 0), new Vector3(0, 10, 0), 0.5f, new Vector3(7.0710678f, 7.0710678f, 0) },
        // the length blends linearly while the direction turns
        { new Vector3(1, 0, 0), new Vector3(0, 3, 0), 0.5f, new Vector3(1.4142135f, 1.4142135f, 0) },
        // far from the origin and nearly the same point: on the straight line between them
        { new Vector3(13.4916f, 0.588f, 50.6631f), new Vector3(13.4916f, 0.5864f, 50.6631f), 0.1f, new Vector3(13.4916f, 0.58784f, 50.6631f) },
        { new Vector3(41.476463f, 0.66868025f, -49.213173f), new Vector3(41.46667f, 0.66692406f, -49.203228f), 0.1f,
          Vector3.Lerp(new Vector3(41.476463f, 0.66868025f, -49.213173f), new Vector3(41.46667f, 0.66692406f, -49.203228f), 0.1f) },
        // t outside 0 … 1 is clamped
        { new Vector3(2, 0, 0), new Vector3(0, 0, 2), 3f, new Vector3(0, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Slerps))]
    public void Body_follows_by_angle_and_length_from_the_origin(Vector3 a, Vector3 b, float t, Vector3 expected) =>
        Assert.True(Vector3.Distance(expected, SixFields.Engine.MathX.Slerp(a, b, t)) < 2e-5f,
            $"got {SixFields.Engine.MathX.Slerp(a, b, t)}");

    [Theory]
    [InlineData(2f, 1f, 0.5f, -140f)]     // 2 × 1 × −140 × 0.5
    [InlineData(-1f, 0.5f, 0.02f, 1.4f)]  // against the slip, either way
    [InlineData(0f, 1f, 0.02f, 0f)]
    public void Side_grip_pushes_against_the_slip_140_per_unit_of_grip(float side, float grip, float dt, float expected) =>
        Assert.Equal(expected, vehicleController.SideGrip(side, grip, dt), 4);

    [Fact]
    public void Extra_gravity_is_twice_the_worlds_on_the_mass() =>
        Assert.True(Vector3.Distance(new Vector3(0f, -29.43f, 0f), vehicleController.ExtraGravity(new Vector3(0f, -9.81f, 0f), 1.5f)) < 1e-4f);

    [Theory]
    [InlineData(0.4f, 0f, 0.8f)]     // a tyre down this step: twice
    [InlineData(0.4f, 0.01f, 0.6f)]  // in the air: 1.5 times
    [InlineData(-0.2f, 0f, -0.4f)]
    public void The_chassis_turns_twice_the_turn_on_the_ground_and_one_and_a_half_times_in_the_air(float turn, float air, float expected) =>
        Assert.Equal(expected, vehicleController.GroundTurn(turn, air), 5);

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(10f, 0.3f)]    // 0.1 + 0.02 × 10
    [InlineData(45f, 1.0f)]    // on the chassis from speed 45
    public void The_visuals_close_on_the_chassis_faster_with_speed(float speed, float expected) =>
        Assert.Equal(expected, vehicleController.FollowFactor(speed), 5);

    [Fact]
    public void The_body_leans_a_fifth_of_the_way_to_the_suspension_each_frame()
    {
        var lean = vehicleController.Lean(Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        Assert.Equal(MathF.PI / 2f * 0.2f, 2f * MathF.Acos(Math.Clamp(lean.W, -1f, 1f)), 4); // 18 of 90 degrees
    }

    [Theory]
    [InlineData(3f, 4f, 0.5f, 2.5f, 0.25f, 5f)]  // a wheel's diameter longer than the wheelbase
    [InlineData(2f, 3f, 0.4f, 1.6f, 0.2f, 3.8f)]
    public void The_suspension_box_is_a_radius_narrower_and_a_diameter_longer_than_the_wheels(float track, float wheelbase, float r, float x, float y, float z)
    {
        var size = vehicleController.SuspensionBoxSize(track, wheelbase, r);
        Assert.Equal(new[] { x, y, z }, new[] { size.X, size.Y, size.Z }, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    [Theory]
    [InlineData(false, true, 0.5f, true)]    // braking while rolling forwards slowly: on
    [InlineData(false, true, 0.02f, true)]
    [InlineData(false, true, 0.01f, false)]  // not past 0.01
    [InlineData(true, true, 0f, true)]       // at rest: stays as it was
    [InlineData(true, true, -0.01f, false)]  // rolling back: off
    [InlineData(false, true, -1f, false)]
    [InlineData(true, false, 3f, false)]     // letting go: off
    public void Brake_lights_follow_the_brake_and_the_roll(bool on, bool braking, float forward, bool after) =>
        Assert.Equal(after, vehicleController.BrakeLightsAfter(on, braking, forward));
}
