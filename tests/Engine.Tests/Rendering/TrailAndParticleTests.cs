/*
 * Runs trails and particle systems through simulated time and checks how many points or particles
 * are left. Expected counts follow from rate, lifetime and elapsed time, with ranges where frame
 * steps make the exact number uncertain. Most tests set up objects first, since settings such as
 * PlayOnStart matter from the first frame, then let the fixture's runtime advance. One test calls
 * Advance itself instead.
 */
using System.Numerics;
using SixFields.Engine.Rendering;

namespace SixFields.Engine.Tests.Rendering;

public class TrailAndParticleTests
{
    /// <summary>
    /// Moves its object at a steady speed so that the trail has a path to follow; setting Velocity
    /// to zero stops new points from being laid.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity;
        protected internal override void OnFrame() => Transform.Position += Velocity * Clock.Delta;
    }

    private static (TrailRibbon trail, Mover mover) MakeTrail(RenderFixture f)
    {
        var o = SceneObject.Create("colLB trail");
        var m = o.Add<Mover>();
        m.Velocity = new Vector3(0, 0, 9);
        var t = o.Add<TrailRibbon>();
        t.Lifetime = 5f;
        t.StartWidth = 0.5f;
        t.EndWidth = 0f;
        return (t, m);
    }

    [Fact]
    public void A_ribbon_lays_points_while_moving_and_each_fades_after_its_lifetime()
    {
        using var f = new RenderFixture();
        var (trail, mover) = MakeTrail(f);
        f.Rt.RunSeconds(1f);
        int laid = trail.PointCount;
        // One second is about 60 frames, with roughly one point laid in each while moving.
        Assert.InRange(laid, 50, 62);
        Assert.Equal(0.5f, trail.WidthAt(0));
        // Width runs from 0.5 down to 0 over the 5 second lifetime, so at age 2.5 it is halfway,
        // 0.25.
        Assert.Equal(0.25f, trail.WidthAt(2.5), 4);

        mover.Velocity = Vector3.Zero;
        // At 5.5 seconds the points from the first half second are gone and later ones remain. One
        // more second takes even the last point, laid near second 1, past its lifetime.
        f.Rt.RunSeconds(4.5f);
        Assert.InRange(trail.PointCount, 1, laid);
        f.Rt.RunSeconds(1f);
        Assert.Equal(0, trail.PointCount);
        Assert.False(trail.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Auto_destruct_removes_the_object_once_the_last_segment_has_faded()
    {
        using var f = new RenderFixture();
        var (trail, mover) = MakeTrail(f);
        f.Rt.RunSeconds(1f);
        mover.Velocity = Vector3.Zero;
        trail.AutoDestruct = true;
        trail.SceneObject.SetParent(null);
        // The newest point is now about 4.8 seconds old, just short of its 5 second lifetime, so
        // the object must still be there.
        f.Rt.RunSeconds(4.8f);
        Assert.False(trail.SceneObject.IsDestroyed);
        Assert.True(trail.PointCount > 0);

        // Paused time holds the fade.
        f.Rt.Clock.Scale = 0;
        f.Rt.RunSeconds(3f);
        Assert.False(trail.SceneObject.IsDestroyed);
        f.Rt.Clock.Scale = 1;
        // Only unpaused time counts: 4.8 + 0.4 = 5.2 seconds passes the lifetime. Had the 3 paused
        // seconds counted, the object would have gone during the pause.
        f.Rt.RunSeconds(0.4f);
        Assert.True(trail.SceneObject.IsDestroyed);
    }

    private static ParticleSystem MakeSystem(string name, SceneObject? parent = null)
    {
        var o = SceneObject.Create(name, parent);
        var p = o.Add<ParticleSystem>();
        p.EmissionRate = 50;
        p.Lifetime = 1f;
        p.StartSpeed = 2;
        return p;
    }

    [Fact]
    public void Advancing_by_hand_moves_the_system_and_its_children_without_restarting()
    {
        using var f = new RenderFixture();
        var fire = MakeSystem("fireTrail");
        // The sparks sit two levels below the fire, so advancing must reach grandchildren and not
        // just direct children.
        var sparks = MakeSystem("sparks", MakeSystem("holder", fire.SceneObject).SceneObject);
        f.Rt.RunFrames(1);
        int afterOneFrame = fire.ParticleCount;

        // Once advanced by hand it no longer runs by itself.
        for (int i = 0; i < 10; i++) fire.Advance(0.02f);
        int counted = fire.ParticleCount;
        // Ten steps of 0.02 are 0.2 seconds, which at 50 particles a second gives about 10 new
        // ones.
        Assert.InRange(counted - afterOneFrame, 9, 11);
        Assert.InRange(sparks.ParticleCount, 9, 13);
        // The time includes the one frame played before, which shows that advancing by hand
        // carries on and does not start over.
        Assert.Equal(0.2f + 1 / 60f, fire.Time, 3);
        // Half a second of frames would add about 25 particles if the system still ran by itself.
        f.Rt.RunFrames(30);
        Assert.Equal(counted, fire.ParticleCount);

        // Particles move and fall with gravity.
        fire.GravityScale = 1;
        float y0 = fire.Particles[0].Position.Y;
        fire.Advance(0.1f, withChildren: false);
        Assert.NotEqual(y0, fire.Particles[0].Position.Y);
    }

    [Fact]
    public void Emission_off_lets_particles_die_and_the_alive_test_includes_children()
    {
        using var f = new RenderFixture();
        var effect = MakeSystem("explosion");
        var child = MakeSystem("smoke", effect.SceneObject);
        child.Lifetime = 3f;
        f.Rt.RunSeconds(0.5f);
        Assert.True(effect.IsAlive());

        effect.Emitting = false;
        child.Emitting = false;
        // With emission off, the parent's particles are all past their 1 second lifetime, while
        // the child's live for 3 and are at most about 1.6 seconds old.
        f.Rt.RunSeconds(1.1f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsAlive(withChildren: false));
        Assert.True(effect.IsAlive());
        f.Rt.RunSeconds(2f);
        Assert.False(effect.IsAlive());

        effect.Emitting = true;
        // A system that is emitting counts as alive even with no particles; Stop ends that.
        Assert.True(effect.IsAlive(withChildren: false));
        effect.Stop();
        Assert.False(effect.IsAlive());
    }

    [Fact]
    public void A_system_that_does_not_play_on_start_waits_and_one_shot_systems_end()
    {
        using var f = new RenderFixture();
        var idle = MakeSystem("idle");
        idle.PlayOnStart = false;
        var once = MakeSystem("burst");
        once.Looping = false;
        once.Duration = 0.5f;
        f.Rt.RunSeconds(0.4f);
        Assert.Equal(0, idle.ParticleCount);
        Assert.False(idle.IsAlive());
        idle.Play();
        // The burst emits for 0.5 seconds and its last particle lives 1 more, so it is over by
        // about 1.5 seconds, well before the 2.4 reached here.
        f.Rt.RunSeconds(2f);
        Assert.True(idle.ParticleCount > 0);
        Assert.Equal(0, once.ParticleCount);
        Assert.False(once.IsAlive());
    }

    [Fact]
    public void Playing_allocates_nothing_from_the_first_particle_on_and_copies_have_their_own_particles()
    {
        using var f = new RenderFixture();
        var celebration = MakeSystem("celebration");
        celebration.EmissionRate = 70;
        celebration.Lifetime = 1.1f;
        var holder = SceneObject.Create("holder");
        // Under an inactive holder the puff never plays and serves as a template. Its copy is made
        // without that parent, so it does play.
        holder.SetActive(false);
        var puff = MakeSystem("puff", holder);
        puff.Looping = false;
        puff.Duration = 0.25f;
        puff.EmissionRate = 160;
        f.Rt.RunFrames(2);
        var copy = SceneObject.CopyOf(puff.SceneObject).Get<ParticleSystem>()!;
        // Lets the copy start before the count begins, so that the cost of copying and starting is
        // left out.
        f.Rt.RunFrames(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        f.Rt.RunSeconds(3f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // 70 a second living 1.1 seconds settles at about 77 particles.
        Assert.InRange(celebration.ParticleCount, 60, 90);
        Assert.Equal(0, copy.ParticleCount); // the burst is over
        Assert.Equal(0, puff.ParticleCount); // the template never played
        // Stop and then Play starts the finished burst again; 0.1 seconds at 160 a second gives
        // about 16 particles, none of them in the template.
        copy.Stop();
        copy.Play();
        f.Rt.RunSeconds(0.1f);
        Assert.True(copy.ParticleCount > 0);
        Assert.Equal(0, puff.ParticleCount);
    }
}
