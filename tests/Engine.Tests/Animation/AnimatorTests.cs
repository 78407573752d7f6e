/*
 * Checks the animator's state switching, clip timing, speed and logging on a small rig built
 * afresh for each test case. Rig returns the runtime, which each test disposes, along with the
 * animator and the body. Tests advance time by counted frames of 1/60 s, so the expected poses
 * follow directly from the clip keys.
 */
using System.Numerics;
using SixFields.Engine.Animation;

namespace SixFields.Engine.Tests.Animation;

public class AnimatorTests
{
    // A penguin-like rig: a body that sways while walking and a plough blade that lowers once.
    private static (Runtime rt, Animator anim, SceneObject body) Rig()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowErrors = true });
        var root = SceneObject.Create("penguin");
        var body = SceneObject.Create("body", root);
        SceneObject.Create("blade", body);
        // Track paths start at the animator's object, so "body/blade" depends on the parenting
        // above.
        var idle = new AnimationClip("idle", loop: true)
            .Track("body", PoseProperty.LocalAngles, new PoseKey(0, Vector3.Zero), new PoseKey(1, Vector3.Zero));
        var walk = new AnimationClip("walk", loop: true)
            .Track("body", PoseProperty.LocalAngles, new PoseKey(0, new(0, 0, -10)), new PoseKey(0.5f, new(0, 0, 10)), new PoseKey(1, new(0, 0, -10)));
        // No rule leads into or out of this state, so only Play enters it and its last pose can be
        // held.
        var hide = new AnimationClip("hide", loop: false)
            .Track("body/blade", PoseProperty.LocalPosition, new PoseKey(0, Vector3.Zero), new PoseKey(2, new(0, -1, 0)));
        var anim = root.Add<Animator>()
            .AddState("idle", idle)
            .AddState("walk", walk)
            .AddState("hide", hide)
            .AddRule("idle", "walk", "run", true)
            .AddRule("walk", "idle", "run", false);
        return (rt, anim, body);
    }

    [Fact]
    public void Bool_parameters_switch_states_and_the_clip_poses_the_children()
    {
        var (rt, anim, body) = Rig();
        using var _ = rt;
        rt.RunFrames(2);
        Assert.Equal("idle", anim.CurrentState);
        anim.SetBool("run", true);
        rt.RunFrames(1);
        Assert.Equal("walk", anim.CurrentState);
        // With the switching frame this makes 15 frames. The keys cover 20° in 0.5 s, about 0.67°
        // a frame, so being one frame off would fail the check.
        rt.RunFrames(14); // 0.25 s into the waddle: upright
        Assert.Equal(0f, body.Transform.LocalEulerAngles.Z, 1);
        rt.RunFrames(15); // 0.5 s: leaning to 10°
        Assert.Equal(10f, body.Transform.LocalEulerAngles.Z, 1);
        anim.SetBool("run", false);
        rt.RunFrames(1);
        Assert.Equal("idle", anim.CurrentState);
    }

    /// <summary>
    /// The blade sinks 1 unit in 2 s, so y is -speed * frames / 120: speed 0.5 for 120 frames gives
    /// -0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, -0.5f)]
    [InlineData(2f, 60, -1f)]    // twice the speed: done in half the time, then held
    [InlineData(0.5f, 120, -0.5f)]
    [InlineData(0f, 120, 0f)]
    public void Speed_scales_clip_time_and_a_one_shot_holds_its_last_pose(float speed, int frames, float y)
    {
        var (rt, anim, body) = Rig();
        using var _ = rt;
        var blade = body.FindChild("blade")!;
        rt.RunFrames(1);
        anim.Speed = speed;
        anim.Play("hide");
        rt.RunFrames(frames);
        Assert.Equal(y, blade.Transform.LocalPosition.Y, 2);
        // Enough for the slowest moving case: 320 frames at speed 0.5 are 2.67 s of clip time,
        // past its 2 s end.
        rt.RunFrames(200);
        Assert.Equal(speed == 0 ? 0f : -1f, blade.Transform.LocalPosition.Y, 2);
        Assert.Equal(speed != 0, anim.StateDone);
    }

    [Fact]
    public void A_disabled_animator_holds_the_pose_and_unknown_names_are_logged()
    {
        var (rt, anim, body) = Rig();
        using var _ = rt;
        anim.SetBool("run", true);
        // Stops in mid-sway, just after the 0.5 s peak, so an animator still running would visibly
        // change the pose.
        rt.RunFrames(31);
        var pose = body.Transform.LocalRotation;
        anim.Enabled = false;
        rt.RunFrames(20);
        Assert.Equal(pose, body.Transform.LocalRotation);
        anim.Enabled = true;
        rt.RunFrames(5);
        Assert.NotEqual(pose, body.Transform.LocalRotation);

        // An unknown name is logged without throwing, and the current state stays.
        anim.Play("snowman_hide");
        Assert.True(rt.Log.Contains("animator on 'penguin' has no state 'snowman_hide'"));
        Assert.Equal("walk", anim.CurrentState);
    }
}
