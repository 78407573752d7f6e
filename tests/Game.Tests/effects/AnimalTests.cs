/*
 * Tests how penguins and snowmen react to the distance of a target, to the camera and to being hit
 * by a vehicle. The helpers build an animal with the game's own FieldLevelScene builders on flat
 * ground, and the tests then move the target or vehicle by setting its position and run frames so
 * that the animal notices. The GameFixture is created before any helper is called, since the
 * helpers put their objects into the running game. Some tests write an animal's state directly to
 * reach a case quickly.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Animation;
using SixFields.Engine.Physics;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;
using SixFields.Game.Tests.Vehicle;
using static SixFields.Game.Tests.Effects.EffectKit;

namespace SixFields.Game.Tests.Effects;

public class AnimalTests
{
    // ---------------------------------------------------------------- penguin

    private static (penguin p, SceneObject target) Penguin(float targetAt = 200f)
    {
        // The penguin stands at the origin, and the default target at 200 is far beyond every
        // distance it reacts to, so it starts out idle.
        FlatGround.Ground();
        var target = Thing("tractor", new Vector3(targetAt, 0, 0));
        var parent = SceneObject.Create("props");
        FieldLevelScene.Penguin(parent, Vector3.Zero, target.Transform);
        return (parent.Children[0].Get<penguin>()!, target);
    }

    /// <summary>Keeps the target at a distance from the penguin, wherever it has run, for n frames.</summary>
    private static void TargetAt(GameFixture f, penguin p, SceneObject target, float distance, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Moved again before every frame, because a running penguin would otherwise change the
            // distance and cross one of its limits by itself.
            target.Transform.Position = p.Transform.Position + new Vector3(distance, 0, 0);
            f.Frames(1);
        }
    }

    /// <summary>
    /// The name matters, as the penguin only reacts to certain ones. The body is kinematic, so it
    /// stays where a test puts it, and it waits 30 units away from the penguin.
    /// </summary>
    private static SceneObject Vehicle(string name = "colBody")
    {
        var o = Thing(name, new Vector3(0, 0.7f, -30));
        o.Add<RigidBody>().IsKinematic = true;
        o.Add<BoxCollider>().Size = new Vector3(1, 1, 1);
        return o;
    }

    private static void Hit(GameFixture f, SceneObject vehicle, penguin p)
    {
        // Two frames away from the penguin end any earlier contact, so that the placement on top
        // of it counts as a new hit. The last line only moves the vehicle; the next frame run by
        // the caller takes it away.
        vehicle.Transform.Position = new Vector3(0, 0.7f, -30);
        f.Frames(2);
        vehicle.Transform.Position = p.Transform.Position + new Vector3(0, 0.7f, 0);
        f.Frames(2);
        vehicle.Transform.Position = new Vector3(0, 0.7f, -30);
    }

    [Fact]
    public void A_penguin_flees_inside_30_keeps_running_to_45_and_calms_down_beyond()
    {
        using var f = new GameFixture();
        var (p, target) = Penguin();
        f.Frames(2);
        Assert.Equal("idle", p.behaviour);
        Assert.InRange(p.animSpeedGoal, 1f, 1.5f);

        TargetAt(f, p, target, 20f);
        Assert.Equal(("run", 2f), (p.behaviour, p.animSpeedGoal));
        Assert.True(p.anim!.GetBool("run"));
        var before = p.Transform.Position;
        // The same 40 units would not start a flight from idle; the penguin keeps running because
        // it only stops beyond 45.
        TargetAt(f, p, target, 40f, 30); // between 30 and 45 it keeps running away
        Assert.Equal("run", p.behaviour);
        // The target is on the +X side, so running away lowers X.
        Assert.True(p.Transform.Position.X < before.X - 1f, "it ran away from the target");

        TargetAt(f, p, target, 50f);
        Assert.Equal(("calmDown", 1f), (p.behaviour, p.animSpeedGoal));
        TargetAt(f, p, target, 80f, 5); // up to 90 it still runs
        Assert.Equal("calmDown", p.behaviour);
        TargetAt(f, p, target, 20f);
        Assert.Equal("run", p.behaviour); // close again: flees from any state but recover
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Far_from_the_target_a_calm_penguin_goes_home_or_idles_by_a_seeded_draw(int seed)
    {
        // A second generator with the same seed repeats the penguin's draws: first the pace, then
        // the choice between 0 and 1. Another draw from the game's generator before that choice
        // would make the expected state wrong.
        var draws = new GameRandom(seed);
        draws.Range(1f, 1.5f); // the start-up pace
        string expected = draws.Range(0, 2) == 0 ? "goHome" : "idle";
        using var f = new GameFixture(seed: seed);
        var (p, target) = Penguin();
        f.Frames(1);
        // The order matters: 40 frames of flight take it away from home, 50 units calm it down,
        // and only then does 100, beyond the limit of 90, bring on the draw. Close to home, going
        // home would end at once.
        TargetAt(f, p, target, 20f, 40);
        TargetAt(f, p, target, 50f);
        TargetAt(f, p, target, 100f);
        Assert.Equal(expected, p.behaviour);
        Assert.Equal(expected == "goHome", p.anim!.GetBool("run")); // on the way home "run" stays on
    }

    [Fact]
    public void A_penguin_near_home_stops_on_its_first_frame_going_home()
    {
        using var f = new GameFixture();
        var (p, target) = Penguin();
        f.Frames(1);
        p.behaviour = "goHome";
        // Six units from home is already near enough to stop.
        p.Transform.Position = p.homePos + new Vector3(6, 0, 0);
        TargetAt(f, p, target, 200f);
        Assert.Equal("idle", p.behaviour);
        Assert.False(p.anim!.GetBool("run"));
        Assert.Equal(6f, p.n, 1);
    }

    [Fact]
    public void A_vehicle_hit_makes_a_ragdoll_for_10_s_then_it_recovers_for_1_8_s()
    {
        using var f = new GameFixture();
        var (p, _) = Penguin();
        var vehicle = Vehicle();
        // The same body under another name: it passes through the same hit without effect, which
        // shows that the name decides.
        var stranger = Vehicle("sheep");
        f.Frames(2);
        Hit(f, stranger, p);
        Assert.False(p.ragdollMode);

        Hit(f, vehicle, p);
        Assert.True(p.ragdollMode);
        Assert.False(p.anim!.Enabled);
        Assert.True(p.rbody!.IsKinematic);
        // As a ragdoll the penguin hands over to its limbs: its own colliders and animator are off
        // and its body is kinematic, while the six limb bodies move freely with their colliders
        // on. Recovery has to reverse all of this.
        Assert.All(p.SceneObject.Components.OfType<Collider>(), c => Assert.False(c.Enabled));
        var limbs = p.SceneObject.Children.Where(c => c.Get<RigidBody>() != null).ToList();
        Assert.Equal(6, limbs.Count);
        Assert.All(limbs, l => Assert.False(l.Get<RigidBody>()!.IsKinematic));
        Assert.All(limbs, l => Assert.True(l.Get<Collider>()!.Enabled));

        f.Seconds(3f);
        float left = p.waitN;
        Hit(f, vehicle, p); // already lying: not hit again, the count runs on
        // A second hit that counted would have put the wait back to about 10, above the value read
        // before it.
        Assert.True(p.waitN < left);

        // The time left was read before the second hit, whose four frames have also passed, so
        // this stops a little less than 0.2 s before the end. The 0.4 s that follow cross it and
        // lead about 0.27 s into the recovery.
        f.Seconds(left - 0.2f);
        Assert.True(p.ragdollMode);
        f.Seconds(0.4f);
        Assert.False(p.ragdollMode);
        Assert.Equal("recover", p.behaviour);
        Assert.Equal(3f, p.animSpeedGoal);
        Assert.True(p.anim.Enabled);
        Assert.False(p.rbody.IsKinematic);
        Assert.All(limbs, l => Assert.True(l.Get<RigidBody>()!.IsKinematic));
        Assert.All(limbs, l => Assert.False(l.Get<Collider>()!.Enabled));
        Assert.Contains(p.SceneObject.Components.OfType<Collider>(), c => c.Enabled);

        f.Seconds(1.3f); // about 1.57 s into getting up
        Assert.Equal("recover", p.behaviour);
        f.Seconds(0.4f);
        Assert.Equal(("idle", 1f), (p.behaviour, p.animSpeedGoal));

        p.behaviour = "recover";
        p.waitN = 1.8f;
        Hit(f, vehicle, p); // a hit while getting up throws it over again
        Assert.True(p.ragdollMode);
        // Back to nearly the full 10 s, less the few frames since the hit.
        Assert.InRange(p.waitN, 9.9f, 10f);
    }

    [Fact]
    public void A_recovering_penguin_does_not_flee_even_when_the_target_is_close()
    {
        using var f = new GameFixture();
        var (p, target) = Penguin();
        f.Frames(1);
        p.behaviour = "recover";
        // The state needs its countdown as well, because recovery ends when this time runs out.
        p.waitN = 1.8f;
        // 30 frames stay within the 1.8 s, while the 120 frames in all run past them.
        TargetAt(f, p, target, 5f, 30);
        Assert.Equal("recover", p.behaviour);
        TargetAt(f, p, target, 5f, 90);
        Assert.Equal("run", p.behaviour); // idle after 1.8 s, and then the close target sends it off
    }

    // ---------------------------------------------------------------- snowman

    private static (snowman s, SceneObject target) Snowman(Vector3 at, Vector3 targetAt)
    {
        FlatGround.Ground();
        // The camera stands at the origin, 3 up, and looks along +Z, so a snowman at positive Z is
        // on screen and one at negative Z is behind it.
        CameraLooking(Vector3.Zero + new Vector3(0, 3, 0), new Vector3(0, 1, 20));
        var target = Thing("tractor", targetAt);
        var parent = SceneObject.Create("props");
        var templates = SceneObject.Create("templates");
        // The burst is built under an inactive parent, so it serves as a template and does not
        // take part in the scene itself.
        templates.SetActive(false);
        var burst = FieldLevelScene.SnowmanBreakable(templates, FieldLevelScene.SnowPuffTemplate(templates));
        FieldLevelScene.Snowman(parent, at, target.Transform, burst);
        return (parent.Children[0].Get<snowman>()!, target);
    }

    /// <summary>
    /// The first row meets both conditions; each of the others breaks just one, which shows that
    /// neither is enough alone.
    /// </summary>
    public static TheoryData<Vector3, Vector3, string> Reveals => new()
    {
        // snowman at, target at, state after a few frames
        { new(0, 0, 20), new(0, 0, 0), "idle" },     // on screen and near
        { new(0, 0, -20), new(0, 0, 0), "hidden" },  // near but behind the camera
        { new(0, 0, 100), new(0, 0, 0), "hidden" },  // on screen but 100 away
    };

    [Theory]
    [MemberData(nameof(Reveals))]
    public void A_snowman_comes_out_only_when_on_screen_and_near(Vector3 at, Vector3 targetAt, string state)
    {
        using var f = new GameFixture();
        var (s, _) = Snowman(at, targetAt);
        f.Frames(3);
        Assert.Equal(state, s.behaviour);
        Assert.Equal(state == "hidden", s.anim!.GetBool("hidden"));
    }

    [Fact]
    public void A_snowman_hides_again_only_when_both_off_screen_and_far_and_always_faces_the_target()
    {
        using var f = new GameFixture();
        var (s, target) = Snowman(new Vector3(0, 0, 20), new Vector3(10, 0, 20));
        f.Frames(3);
        Assert.Equal("idle", s.behaviour);
        f.Seconds(1f);
        // The target is 10 units to the +X side of the snowman, so its forward direction should be
        // close to the X axis; 0.95 allows about 18 degrees.
        Assert.True(Vector3.Dot(s.Transform.Forward, Vector3.UnitX) > 0.95f, "it turned to the target");
        Assert.Equal(0f, MathX.ToEuler(s.Transform.Rotation).X, 2);

        // 180 units from the snowman, so only the distance has changed and it stays out; turning
        // the camera round then adds the second condition.
        target.Transform.Position = new Vector3(0, 0, 200); // far, but still on screen
        f.Frames(3);
        Assert.Equal("idle", s.behaviour);
        Camera.Main!.Transform.LookAt(new Vector3(0, 3, -20)); // off screen and far
        f.Frames(3);
        Assert.Equal("hidden", s.behaviour);
        Assert.True(s.anim!.GetBool("hidden"));
    }

    [Fact]
    public void A_vehicle_bursts_an_uncovered_snowman_which_comes_back_hidden_5_s_later()
    {
        using var f = new GameFixture();
        // The target is 70 units from the snowman, too far for it to come out although it is on
        // screen.
        var (s, _) = Snowman(new Vector3(0, 0, 20), new Vector3(0, 0, 90));
        var vehicle = Thing("colLF", new Vector3(0, 1, 5));
        vehicle.Add<RigidBody>().IsKinematic = true;
        vehicle.Add<SphereCollider>();
        f.Frames(3);
        Assert.Equal("hidden", s.behaviour);
        vehicle.Transform.Position = new Vector3(0, 1, 20); // into a hidden snowman: nothing
        f.Frames(3);
        Assert.True(s.SceneObject.ActiveSelf);
        Assert.Empty(SceneObject.FindAll<exploder>());

        // Taken back out first, so that the next move onto the snowman is a new contact. As the
        // target it is now 15 units away, near enough to bring the snowman out.
        vehicle.Transform.Position = new Vector3(0, 1, 5);
        s.targetObj = vehicle.Transform; // near now
        f.Frames(3);
        Assert.Equal("idle", s.behaviour);
        vehicle.Transform.Position = new Vector3(0, 1, 20);
        f.Frames(3);
        // The snowman is switched off and not destroyed, so the same object can come back later.
        Assert.False(s.SceneObject.ActiveSelf);
        var burst = Assert.Single(SceneObject.FindAll<exploder>());
        Assert.True(burst.hit);
        Assert.Equal(7, burst.debrisList.Count);
        Assert.NotNull(burst.particlesEmitterObj);

        // The vehicle is also the target, so it must be far away by the time the snowman returns,
        // or the snowman would come straight out and not be found hidden.
        vehicle.Transform.Position = new Vector3(0, 1, 150);
        // 4.8 s ends just short of the 5 s wait and the next 0.3 s goes past it.
        f.Seconds(4.8f);
        Assert.False(s.SceneObject.ActiveSelf);
        f.Seconds(0.3f);
        Assert.True(s.SceneObject.ActiveSelf);
        Assert.Equal("hidden", s.behaviour);
        Assert.True(s.anim!.GetBool("hidden"));
        Assert.Equal("snowman_hide", s.anim.CurrentState);
        vehicle.Transform.Position = new Vector3(0, 1, 5);
        f.Frames(3);
        Assert.Equal("idle", s.behaviour); // back out once it is seen and near again
    }
}
