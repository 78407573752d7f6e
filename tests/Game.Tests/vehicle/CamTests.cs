/*
 * Checks the follow camera's movement, its tilt, its field-of-view cap and its pinch input,
 * without a car or a level. CamRig builds a one-scene runtime, and each test sets the camera up
 * through the rig's callback, runs a frame or two and compares the outcome with a value worked out
 * by hand. Pinches are played by placing fingers on the scripted input device between frames.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Rendering;

namespace SixFields.Game.Tests.Vehicle;

/// <summary>The follow camera on its own: a target object at (0, 0, 10) and a camera at the origin.</summary>
public sealed class CamRig : IDisposable
{
    /// <summary>
    /// The setup callback runs while the scene is being built, after the target is assigned and
    /// before any frame, so the first update already sees the test's values. Target, Camera and
    /// Follow are filled in by the LoadNow call at the end.
    /// </summary>
    public CamRig(Action<cam> setup)
    {
        var catalogue = new SceneCatalogue().Add(0, "camera", _ =>
        {
            Target = SceneObject.Create("target");
            Target.Transform.Position = new Vector3(0, 0, 10);
            var o = SceneObject.Create("camera");
            Camera = o.Add<Camera>();
            Follow = o.Add<cam>();
            Follow.carObj = Target;
            setup(Follow);
        });
        Runtime = new Runtime(new RuntimeOptions { Catalogue = catalogue, RethrowErrors = true, NoSound = true });
        Input = (ScriptedInputDevice)Runtime.Backend.Input;
        Runtime.LoadNow(0);
    }

    public Runtime Runtime { get; }
    public ScriptedInputDevice Input { get; }
    public SceneObject Target { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public cam Follow { get; private set; } = null!;
    public Vector3 Position => Follow.Transform.Position;
    public void Dispose() => Runtime.Dispose();
}

public class CamTests
{
    [Theory]
    // follow speed, frame length → moved in that frame
    [InlineData(99.9f, 0.005f, false)]   // a frame with no physics step: slow followers wait for a step
    [InlineData(99.9f, 0.02f, true)]
    [InlineData(100f, 0.005f, true)]     // fast followers move every frame
    public void Slow_followers_move_per_physics_step_and_fast_ones_per_frame(float speed, float frame, bool moves)
    {
        using var c = new CamRig(f => f.followSpeed = speed);
        c.Runtime.RunFrame(frame);
        // The camera starts at the origin, so any other position means it has moved.
        Assert.Equal(moves, c.Position != Vector3.Zero);
    }

    [Fact]
    public void Fast_follower_moves_once_per_frame_even_when_steps_run()
    {
        using var c = new CamRig(f => { f.followSpeed = 100f; f.followPosition = new Vector3(0, 0, -5); });
        // 0.002 s × 100 = 0.2 of the way: one frame update, however many steps the frame holds.
        c.Runtime.RunFrame(0.002f);
        // The goal is z = 10 - 5 = 5, and 0.2 of the way there is 1. A second move in the same
        // frame would give 1 + 0.2 × 4 = 1.8.
        Assert.Equal(1f, c.Position.Z, 4);
    }

    [Fact]
    public void A_large_speed_times_dt_puts_the_camera_exactly_on_its_goal_looking_at_the_target()
    {
        // At speed 1000 a frame of 1 ms or more already gives a factor of at least 1. It has to be
        // held at 1, or the camera would overshoot its goal instead of landing on it.
        using var c = new CamRig(f => { f.followSpeed = 1000f; f.lookAtOffset = new Vector3(0, 1, 0); });
        c.Target.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        c.Runtime.RunFrames(1);
        var goal = new Vector3(0, 0, 10) + new Vector3(-5, 2, 0);   // 5 behind the target, which faces +x
        Assert.True(Vector3.Distance(goal, c.Follow.goalPos) < 1e-5f);
        Assert.Equal(c.Follow.goalPos, c.Position);
        var look = Vector3.Normalize(new Vector3(0, 1, 10) - goal);
        Assert.True(Vector3.Dot(c.Follow.Transform.Forward, look) > 0.9999f);
    }

    [Fact]
    public void Without_the_car_rotation_the_offset_stays_in_world_axes()
    {
        using var c = new CamRig(f => { f.followSpeed = 1000f; f.useCarRotation = false; });
        c.Target.Transform.Rotation = MathX.FromEuler(0, 120, 0);
        c.Runtime.RunFrames(1);
        // Target (0, 0, 10) plus the unturned offset (0, 2, -5). The target's 120 degree turn must
        // leave no trace.
        Assert.Equal(new Vector3(0, 2, 5), c.Position);
    }

    [Fact]
    public void Tilting_with_slopes_eases_a_quarter_of_the_way_each_update()
    {
        using var c = new CamRig(f => { f.followSpeed = 5f; f.tiltWithSlopes = true; });
        c.Runtime.RunFrame(0.02f);
        var q = c.Follow.Transform.Rotation;
        // The camera starts unrotated, so the ratio of the two angles is the share of the turn
        // made in one update. It is independent of the follow speed, as 5 × 0.02 would give only
        // 0.1.
        Assert.Equal(0.25f, MathX.Angle(Quaternion.Identity, q) / MathX.Angle(Quaternion.Identity, c.Follow.goalRot), 2);
    }

    [Theory]
    [InlineData(175f, cam.MaxFieldOfView)]
    [InlineData(169.95f, cam.MaxFieldOfView)]
    [InlineData(120f, 120f)]
    public void Field_of_view_is_capped_in_the_next_frame(float set, float expected)
    {
        using var c = new CamRig(_ => { });
        // Lets the camera go through its first frame before the value is set, so the cap is tested
        // on a running camera.
        c.Runtime.RunFrames(1);
        c.Camera.FieldOfView = set;
        c.Runtime.RunFrames(1);
        Assert.Equal(expected, c.Camera.FieldOfView);
    }

    [Theory]
    // fingers, spread from 100 to 200 px → change of the pinch value
    [InlineData(2, -50f)]
    [InlineData(1, 0f)]
    [InlineData(3, 0f)]
    public void Pinch_counts_only_with_exactly_two_touches(int fingers, float change)
    {
        using var c = new CamRig(_ => { });
        void Place(float gap)
        {
            c.Input.Fingers.Clear();
            // The ids stay the same from one call to the next, so the second placing reads as the
            // same fingers having moved.
            for (int i = 0; i < fingers; i++) c.Input.Fingers.Add((i + 1, new Vector2(300 + i * gap, 300)));
        }
        Place(100);
        // This frame gives the pinch its starting spread; the next one measures against it.
        // Spreading by 100 px lowers the value by 50, which is half a unit per pixel at the
        // default pinch speed.
        c.Runtime.RunFrames(1);
        float before = c.Follow.initFOV;
        Place(200);
        c.Runtime.RunFrames(1);
        Assert.Equal(before + change, c.Follow.initFOV, 3);
    }

    [Fact]
    public void Pinch_value_stays_inside_its_limits()
    {
        // At this speed a change of 999 px far exceeds the range in either direction. Closing the
        // fingers drives the value up to the maximum, and opening them again drives it down to
        // 0.1.
        using var c = new CamRig(f => f.fingerPinchSpeed = 10f);
        c.Input.Fingers.Add((1, new Vector2(0, 0)));
        c.Input.Fingers.Add((2, new Vector2(1000, 0)));
        c.Runtime.RunFrames(1);
        c.Input.Fingers[1] = (2, new Vector2(1, 0));
        c.Runtime.RunFrames(1);
        Assert.Equal(cam.MaxFieldOfView, c.Follow.initFOV);
        c.Input.Fingers[1] = (2, new Vector2(1000, 0));
        c.Runtime.RunFrames(1);
        Assert.Equal(0.1f, c.Follow.initFOV);
    }
}
