/*
 * Drives the complete vehicle through simulated time and checks what comes out: where the chassis
 * goes, how it rights itself, and what its sound, lights and wheels show. Every test builds its
 * own FlatGround, which loads a scene holding the vehicle and a flat ground, and disposes it at
 * the end. Drive only sets the gamepad sticks, and they hold their values until the next Drive;
 * Frames or Seconds then moves the runtime on. The order is therefore set input, run, read,
 * because an assertion sees the state left by the last frame that ran.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Audio;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game.Tests.Vehicle;

/// <summary>The real vehicle driven on flat ground.</summary>
public class DrivingTests
{
    /// <summary>
    /// Signed turn in degrees by the shorter way round, so a heading that passes the 0/360 seam
    /// still compares correctly. From 350 to 10 the remainder is −340, which is below −180, so 360
    /// is added and the result is 20. Positive is a turn to the right.
    /// </summary>
    private static float Turned(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    [Fact]
    public void Rig_is_built_beside_the_visuals_with_the_named_parts()
    {
        using var g = new FlatGround();
        var c = g.Car;
        Assert.True(c.RigBuilt);
        Assert.Equal("Vehicle physics", c.physicsBody!.Name);
        Assert.Equal("Vehicle wheels", c.wheels!.Name);
        Assert.Equal("Vehicle suspension", c.suspensionBody!.Name);
        Assert.Null(c.physicsBody.Parent);
        Assert.Equal(c.SceneObject, c.vehicleBody!.Parent);
        // Pairs each physics tyre with the wheel drawn for it. The two sit in separate trees, so
        // they must start at the same point and be linked through wheelObj; a crossed pair would
        // fail on position or on the link.
        foreach (var (tyre, visual) in new[] { (c.colLB, c.wheelLeftBack), (c.colLF, c.wheelLeftFront), (c.colRB, c.wheelRightBack), (c.colRF, c.wheelRightFront) })
        {
            Assert.Equal(c.physicsBody, tyre!.Parent);
            Assert.True(Vector3.Distance(tyre.Transform.Position, visual!.Transform.Position) < 1e-4f);
            Assert.Same(visual, tyre.Get<wheel>()!.wheelObj);
        }
        // A front wheel hangs under its own steering pivot, while a back wheel sits directly under
        // the shared wheels object.
        Assert.Equal(c.turnLF, c.wheelLeftFront!.Parent);
        Assert.Equal(c.wheels, c.wheelLeftBack!.Parent);
        Assert.Equal(100f, c.rbody!.Mass);
        Assert.Equal(10f, c.jbody!.Mass);
        // Both centres of mass are derived from the tyre radius: half a radius up for the chassis
        // and one and a half for the suspension body. With a radius of 0.5 that would be 0.25 and
        // 0.75, so a change of wheel size moves both.
        float r = c.colRF!.Get<SphereCollider>()!.Radius;
        Assert.Equal(VehicleArtRadius(), r, 3);
        Assert.Equal(new Vector3(0, 0.5f * r, 0), c.defaultCOG);
        Assert.Equal(new Vector3(0, 1.5f * r, 0), c.jbody.CenterOfMass);
    }

    private static float VehicleArtRadius() => Art.VehicleArt.FrontWheelDiameter / 2f;

    [Fact]
    public void Full_throttle_drives_straight_full_steering_turns_and_letting_go_comes_to_rest()
    {
        using var g = new FlatGround();
        // Lets the vehicle settle on its tyres first, so that the drop onto the ground does not
        // count as driving or turning.
        g.Seconds(1f);
        float heading = g.Heading;
        var start = g.Chassis.Position;
        g.Drive(0f, 1f);
        g.Seconds(5f);
        Assert.InRange(MathF.Abs(Turned(heading, g.Heading)), 0f, 2f);
        // The vehicle is built with no rotation, so straight ahead is +Z and the Z difference is
        // the distance driven.
        Assert.True(g.Chassis.Position.Z - start.Z > 20f, $"drove only to {g.Chassis.Position}");
        Assert.InRange(g.Speed, 6f, 17f);

        heading = g.Heading;
        g.Drive(1f, 1f);
        g.Seconds(1f);
        Assert.True(Turned(heading, g.Heading) > 45f, $"turned {Turned(heading, g.Heading)}°");

        g.Drive(0f, 0f);
        g.Seconds(4f);
        Assert.True(g.Speed < 0.01f, $"still moving at {g.Speed}");
        var rest = g.Chassis.Position;
        var restTurn = g.Chassis.Rotation;
        var visual = g.Car.Transform.Position;
        // Every frame is compared with the one pose taken before the loop, not with the frame
        // before it. A slow creep therefore adds up over the 120 frames and fails, even if one
        // frame's share of it is tiny.
        for (int i = 0; i < 120; i++)
        {
            g.Frames(1);
            Assert.True(Vector3.Distance(rest, g.Chassis.Position) < 0.002f, "the chassis creeps at rest");
            Assert.True(MathX.Angle(restTurn, g.Chassis.Rotation) < 0.05f, "the chassis turns at rest");
            Assert.True(Vector3.Distance(visual, g.Car.Transform.Position) < 0.002f, $"the body shakes at rest: {visual} to {g.Car.Transform.Position}, chassis {g.Chassis.Position}, frame {i}");
        }
        Assert.Equal(4, g.Car.tiresOnGround);
    }

    [Fact]
    public void At_rest_steering_does_nothing_and_rolling_backwards_turns_the_other_way()
    {
        using var g = new FlatGround();
        g.Seconds(1f);
        float heading = g.Heading;
        g.Drive(1f, 0f);
        g.Seconds(2f);
        // The turn is limited by forward speed, which is zero here, so full steering must leave
        // the heading alone.
        Assert.InRange(MathF.Abs(Turned(heading, g.Heading)), 0f, 0.1f);

        g.Drive(0f, -1f);
        g.Seconds(1.5f);
        // Makes sure the vehicle really rolls backwards before steering is tested; otherwise the
        // mirrored turn below would prove nothing.
        Assert.True(g.Car.zVel < -0.5f, $"not reversing: {g.Car.zVel}");
        heading = g.Heading;
        g.Drive(1f, -1f);
        g.Seconds(1f);
        Assert.True(Turned(heading, g.Heading) < -5f, $"turned {Turned(heading, g.Heading)}° while reversing with right steering");
    }

    [Fact]
    public void Random_driving_never_falls_through_or_rolls_over_on_flat_ground()
    {
        using var g = new FlatGround();
        // The fixed seed gives the same run of stick positions every time, so a failure can be
        // repeated from its frame number.
        var rnd = new Random(1234);
        // The length is counted in physics steps rather than frames, since the two do not advance
        // one for one.
        long steps0 = g.Runtime.Physics.StepCount;
        var tyres = new[] { g.Car.colLB!, g.Car.colLF!, g.Car.colRB!, g.Car.colRF! };
        int frame = 0;
        while (g.Runtime.Physics.StepCount - steps0 < 10_000)
        {
            // A new random steer and throttle is drawn on frame 0 and every 30 frames after it,
            // and held in between.
            if (frame++ % 30 == 0) g.Drive((float)(rnd.NextDouble() * 2 - 1), (float)(rnd.NextDouble() * 2 - 1));
            g.Frames(1);
            foreach (var t in tyres)
                Assert.True(t.Transform.Position.Y > 0.2f, $"{t.Name} sank to {t.Transform.Position} after {frame} frames");
            Assert.True(g.Chassis.Up.Y > 0.5f, $"rolled over after {frame} frames: up {g.Chassis.Up}");
            // Keeps the chassis within 195 m of the centre on both axes (400 / 2 − 5). Beyond that
            // it could drive off the edge, and a fall there would look like sinking through the
            // ground.
            Assert.InRange(MathF.Abs(g.Chassis.Position.X), 0f, FlatGround.GroundSize / 2 - 5f);
            Assert.InRange(MathF.Abs(g.Chassis.Position.Z), 0f, FlatGround.GroundSize / 2 - 5f);
        }
    }

    [Fact]
    public void Overturned_on_the_ground_it_rights_itself()
    {
        // Starts 2.5 m up, which leaves room to turn the vehicle over before it drops onto its
        // roof.
        using var g = new FlatGround(start: new Vector3(0, 2.5f, 0));
        g.Turn(MathX.FromEuler(0, 0, 180));
        g.Seconds(1.5f);
        Assert.Equal(0, g.Car.tiresOnGround);
        Assert.True(g.Car.roofOnGround);
        // The centre of mass is in the body's own space. While the vehicle lies on its roof, a
        // point 5 below its floor is high above it in the world, so gravity tips it back over.
        // Once upright it must return to defaultCOG, as checked at the end.
        Assert.Equal(new Vector3(0, -5f, 0), g.Car.rbody!.CenterOfMass);
        g.Seconds(12f);
        Assert.True(g.Chassis.Up.Y > 0.95f, $"still overturned: up {g.Chassis.Up}");
        g.Seconds(1f);
        Assert.Equal(4, g.Car.tiresOnGround);
        Assert.Equal(g.Car.defaultCOG, g.Car.rbody.CenterOfMass);
    }

    [Fact]
    public void Unstable_and_slow_it_is_set_upright_after_ten_seconds_and_again_every_four()
    {
        // No gravity and no ground: the vehicle floats with no tyre down, as slow as can be.
        using var g = new FlatGround(start: new Vector3(0, 50f, 0));
        PhysicsQuery.Gravity = Vector3.Zero;
        var tilted = MathX.FromEuler(0, 0, 90);
        g.Turn(tilted);
        // The checks sit just either side of two limits: at 4.9 s the centre of mass is still the
        // default and at 5.1 s it is lowered; at 9.9 s the vehicle is still tilted and at 10.1 s
        // it is upright.
        g.Seconds(4.9f);
        Assert.Equal(g.Car.defaultCOG, g.Car.rbody!.CenterOfMass);
        g.Seconds(0.2f);
        Assert.Equal(new Vector3(0, -5f, 0), g.Car.rbody.CenterOfMass);
        g.Seconds(4.8f);
        Assert.True(MathX.Angle(Quaternion.Identity, g.Chassis.Rotation) > 30f);
        g.Seconds(0.2f);
        Assert.True(MathX.Angle(Quaternion.Identity, g.Chassis.Rotation) < 1f);
        // Setting it upright puts the timer back to about 6, not to 0. That is why the next
        // righting comes after four seconds instead of ten.
        Assert.InRange(g.Car.unstableTime, 6f, 6.2f);

        g.Turn(tilted);
        // The timer starts near 6.1 here, so 3.7 s brings it to about 9.8, just short of ten, and
        // another 0.3 s takes it past.
        g.Seconds(3.7f);
        Assert.True(MathX.Angle(Quaternion.Identity, g.Chassis.Rotation) > 30f);
        g.Seconds(0.3f);
        Assert.True(MathX.Angle(Quaternion.Identity, g.Chassis.Rotation) < 1f);
    }

    [Fact]
    public void Engine_pitch_follows_the_speed_on_the_sound_source()
    {
        using var g = new FlatGround();
        g.Seconds(1f);
        var hum = g.Car.Get<AudioSource>()!;
        Assert.True(hum.Loop && hum.IsPlaying);
        // At rest the pitch sits on its floor of one half.
        Assert.Equal(0.5f, hum.Pitch);
        g.Drive(0f, 1f);
        g.Seconds(4f);
        // Displayed speed is chassis speed times 5, and the pitch is its share of topSpeed. With a
        // top of 300, a chassis speed of 60 would give 1. The next line confirms that the floor is
        // not what is being measured.
        Assert.Equal(g.Speed * 5f / g.Car.topSpeed, hum.Pitch, 2);
        Assert.True(hum.Pitch > 0.5f);
        Assert.Equal(g.Car.currentSpeed, g.Car.speedOfCar);
    }

    [Fact]
    public void Brake_lights_show_while_braking_forwards_and_go_off_when_rolling_back_or_letting_go()
    {
        using var g = new FlatGround();
        var c = g.Car;
        g.Seconds(0.5f);
        g.Drive(0f, 1f);
        g.Seconds(2f);
        Assert.False(c.brakesON);
        g.Drive(0f, -1f);
        // Two frames are enough for the lights to come on, yet too few for the vehicle to stop, so
        // it is still rolling forwards.
        g.Frames(2);
        Assert.True(c.brakesON);
        Assert.Same(c.brakelightON, c.brakelights!.SharedMaterial);
        g.Seconds(3f);   // stopped, then rolling backwards
        Assert.True(c.zVel < 0f);
        Assert.False(c.brakesON);
        Assert.Same(c.brakelightOFF, c.brakelights.SharedMaterial);

        // Picks up forward speed again, because the lights come on only while rolling forwards.
        // Letting go must then put them out within one frame, with the vehicle still moving.
        g.Drive(0f, 1f);
        g.Seconds(3f);
        g.Drive(0f, -1f);
        g.Frames(2);
        Assert.True(c.brakesON);
        g.Drive(0f, 0f);
        g.Frames(1);
        Assert.False(c.brakesON);
    }

    [Fact]
    public void Only_one_indicator_starts_at_a_time_and_it_blinks_until_steering_is_back()
    {
        using var g = new FlatGround();
        var c = g.Car;
        g.Frames(1);
        g.Drive(-1f, 0f);
        g.Frames(3);
        Assert.True(c.indLeftON);
        Assert.Same(c.indicatorON, c.indicatorLEFT!.SharedMaterial);
        // Steers right while the left indicator is still in its blink. The right one has to wait
        // until the left has gone dark, and then starts within two frames.
        g.Drive(1f, 0f);
        g.Frames(10);
        Assert.False(c.indRightON);
        Assert.True(c.indLeftON);
        g.Seconds(1f);   // the left one goes dark near the end of a blink
        Assert.False(c.indLeftON);
        Assert.Same(c.indicatorOFF, c.indicatorLEFT.SharedMaterial);
        g.Frames(2);
        Assert.True(c.indRightON);
    }

    [Theory]
    [InlineData(0.5f, false, true)]   // past 0.3 of the stick: the right one
    [InlineData(-0.5f, true, false)]
    [InlineData(0.2f, false, false)]  // inside 0.3: neither
    [InlineData(-0.2f, false, false)]
    public void An_indicator_starts_only_past_three_tenths_of_the_stick(float steer, bool left, bool right)
    {
        using var g = new FlatGround();
        var c = g.Car;
        g.Frames(1);
        g.Drive(steer, 0f);
        g.Seconds(0.5f);
        // Checks that the stick value arrives unscaled, so the cases really test the limit of 0.3
        // and not some other input.
        Assert.Equal(steer, c.inputX, 2);
        Assert.Equal((left, right), (c.indLeftON, c.indRightON));
    }

    [Fact]
    public void Headlights_toggle_with_the_l_key()
    {
        using var g = new FlatGround();
        var c = g.Car;
        g.Frames(1);
        Assert.True(c.headsON);
        g.Pad.SetKey(Engine.Input.Key.L, true);
        g.Frames(3);
        Assert.False(c.headsON);
        Assert.Same(c.headlightsOFF, c.headlights!.SharedMaterial);
        // The key is let go for a frame so that the next press counts as a new one.
        g.Pad.SetKey(Engine.Input.Key.L, false);
        g.Frames(1);
        g.Pad.SetKey(Engine.Input.Key.L, true);
        g.Frames(1);
        Assert.True(c.headsON);
        Assert.Same(c.headlightsON, c.headlights.SharedMaterial);
    }

    [Fact]
    public void Boosting_into_a_thin_wall_does_not_pass_through_it()
    {
        // The wall is only 0.1 m thick. At 15 m/s a physics step of 0.02 s covers 0.3 m, three
        // times that, so a tyre could skip from one side to the other between steps. The speed
        // check at the end makes sure the run was fast enough to matter.
        using var g = new FlatGround(() =>
        {
            var wall = SceneObject.Create("wall");
            wall.Transform.Position = new Vector3(0, 1.5f, 40f);
            wall.Add<BoxCollider>().Size = new Vector3(20f, 3f, 0.1f);
        });
        g.Seconds(0.5f);
        g.Drive(0f, 1f);
        float fastest = 0f;
        for (int i = 0; i < 360; i++)
        {
            if (i % 20 == 0) g.Car.hitSpeedBoost(null, null);   // held at boost throttle all the way
            g.Frames(1);
            fastest = MathF.Max(fastest, g.Speed);
            foreach (var t in new[] { g.Car.colLB!, g.Car.colLF!, g.Car.colRB!, g.Car.colRF! })
                Assert.True(t.Transform.Position.Z < 40f, $"{t.Name} went through the wall at {fastest:F1} m/s");
        }
        Assert.True(fastest > 15f, $"only reached {fastest} m/s");
    }

    [Fact]
    public void Driving_forwards_rolls_every_visual_wheel_forwards()
    {
        using var g = new FlatGround();
        g.Seconds(0.5f);
        g.Drive(0f, 1f);
        g.Seconds(1f);
        var wheels = g.Parts.Wheels;
        var before = new Quaternion[4];
        for (int i = 0; i < 4; i++) before[i] = wheels[i].Transform.Rotation;
        g.Frames(1);
        for (int i = 0; i < 4; i++)
        {
            // Rolling forwards turns a wheel about the vehicle's right-hand axis, top going forwards.
            var turn = wheels[i].Transform.Rotation * Quaternion.Inverse(before[i]);
            // A quaternion and its negative are the same rotation, so the sign of W is used to
            // make the vector part point along the axis of the shorter turn. Only one frame lies
            // between the two rotations, which keeps that turn small; past half a turn the
            // direction would read reversed.
            var axis = new Vector3(turn.X, turn.Y, turn.Z) * MathF.Sign(turn.W);
            Assert.True(Vector3.Dot(axis, g.Chassis.Right) > 0f, $"{wheels[i].Name} rolls backwards");
        }
    }
}
