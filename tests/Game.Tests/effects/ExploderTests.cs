/*
 * Runs breakable props on the real engine: exploder bursts a prop into loose pieces and later
 * clears them away, swapToExploder trades an intact prop for a bursting copy, and mergeMeshes
 * joins child meshes into one collider. Prop builds the crate that the exploder tests share, and
 * the burst comes from a moving body or from a direct call to explode. A scene test opens its
 * GameFixture first, builds its objects, then advances time with Frames or Seconds before reading
 * components. The phases follow in order: creation, burst, wait, clean-up, removal of the emptied
 * prop.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using static SixFields.Game.Tests.Effects.EffectKit;

namespace SixFields.Game.Tests.Effects;

public class ExploderTests
{
    /// <summary>A prop of four small cubes around (0, 1, 10), seen by a camera at the origin unless told otherwise.</summary>
    private static exploder Prop(bool camera = true, Action<exploder>? set = null, bool boxOnFirst = false)
    {
        if (camera) CameraLooking(Vector3.Zero, new Vector3(0, 0, 10));
        var root = SceneObject.Create("crate");
        // The root stays inactive while it is built, so the creation step finds the finished
        // pieces and the settings from set when SetActive(true) comes. Activating it earlier would
        // ready a prop with no planks.
        root.SetActive(false);
        root.Transform.Position = new Vector3(0, 1, 10);
        for (int i = 0; i < 4; i++)
        {
            // The integer division i / 2 makes two rows: i = 0 and 1 sit at y 0.5, i = 2 and 3 at
            // y 1.5, with x alternating between -0.5 and 0.5.
            var piece = Cube(root, "plank" + i, new Vector3(i % 2 - 0.5f, 1 + i / 2 - 0.5f, 10));
            if (i == 0 && boxOnFirst) piece.SceneObject.Add<BoxCollider>();
        }
        var e = root.Add<exploder>();
        set?.Invoke(e);
        root.SetActive(true);
        return e;
    }

    /// <summary>
    /// A kinematic body is not driven by forces, so it moves only when a test sets its position.
    /// </summary>
    private static SceneObject Pusher(Vector3 at)
    {
        var o = Thing("colBody", at);
        o.Add<RigidBody>().IsKinematic = true;
        o.Add<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        return o;
    }

    [Fact]
    public void The_creation_step_readies_a_trigger_and_still_pieces()
    {
        using var f = new GameFixture();
        var e = Prop(boxOnFirst: true);
        var sphere = e.SceneObject.Get<SphereCollider>();
        Assert.NotNull(sphere);
        Assert.True(sphere!.IsTrigger);
        Assert.Equal(4, e.debrisList.Count);
        foreach (var piece in e.debrisList)
        {
            var body = piece.Get<RigidBody>()!;
            Assert.True(body.IsKinematic);
            // Seven decimals are needed here: with fewer, a mass of zero could pass for 0.00001.
            Assert.Equal(0.00001f, body.Mass, 7);
        }
        Assert.Null(e.debrisList[0].Get<MeshCollider>()); // it had a collider of its own
        Assert.All(e.debrisList.Skip(1), p => Assert.False(p.Get<MeshCollider>()!.Enabled));
    }

    /// <summary>
    /// 1000 / 50 = 20 and 25 / 50 = 0.5, while a force of 0 gives no push, which the resting-pieces
    /// test relies on.
    /// </summary>
    [Fact]
    public void The_explosion_gives_each_piece_a_fiftieth_of_the_debris_force() =>
        Assert.Equal(new[] { 20f, 0.5f, 0f }, new[] { exploder.PushStrength(1000f), exploder.PushStrength(25f), exploder.PushStrength(0f) });

    [Fact]
    public void A_touch_blows_the_pieces_away_once_and_a_second_touch_does_nothing()
    {
        using var f = new GameFixture();
        // Without gravity the speeds read below come from the push alone and stay constant, so a
        // second push would show up as a change.
        PhysicsQuery.Gravity = Vector3.Zero;
        var e = Prop(boxOnFirst: true);
        f.Frames(1);
        // The body starts two units in front of the prop and is moved inside after the prop has
        // run a frame, so the touch is an entry into the trigger.
        var pusher = Pusher(new Vector3(0, 1, 8));
        pusher.Transform.Position = new Vector3(0, 1, 10.2f);
        f.Frames(3);
        Assert.True(e.hit);
        Assert.All(e.debrisList, p => Assert.Null(p.Parent));
        Assert.All(e.debrisList, p => Assert.False(p.Get<RigidBody>()!.IsKinematic));
        Assert.All(e.debrisList.Skip(1), p => Assert.True(p.Get<MeshCollider>()!.Enabled));
        Assert.True(e.debrisList[0].Get<BoxCollider>()!.Enabled); // not touched
        var speeds = e.debrisList.Select(p => p.Get<RigidBody>()!.Velocity).ToArray();
        Assert.All(speeds, v => Assert.True(v.Length() > 0.1f, $"piece still at {v}"));

        // This second burst is called directly at the prop's centre. The speeds saved above must
        // survive it to within 0.001, so hit has to block the push, not just the touch.
        e.explode(new Vector3(0, 1, 10));
        f.Frames(2);
        for (int i = 0; i < speeds.Length; i++)
            Assert.True(Vector3.Distance(speeds[i], e.debrisList[i].Get<RigidBody>()!.Velocity) < 1e-3f);
    }

    [Fact]
    public void Resting_pieces_freeze_then_shrink_away_and_the_empty_prop_removes_itself()
    {
        using var f = new GameFixture();
        // No push and no gravity leave the pieces at rest, which is the state the clean-up looks
        // for before it freezes them.
        var e = Prop(set: x => x.debrisForce = 0f);
        PhysicsQuery.Gravity = Vector3.Zero;
        f.Frames(1);
        var root = e.SceneObject;
        e.explode(new Vector3(0, 1, 9));
        // The default wait has not run out after 4.9 s. The loop that follows then stops on the
        // very frame that sets cleanup, so the next frame is known to be the first of the
        // clean-up.
        f.Seconds(4.9f);
        Assert.False(e.cleanup);
        while (!e.cleanup) f.Frames(1);
        f.Frames(1); // the first clean-up frame freezes the resting pieces
        Assert.All(e.debrisList, p => Assert.True(p.Get<RigidBody>()!.IsKinematic));
        Assert.All(e.debrisList, p => Assert.False(p.Get<MeshCollider>()!.Enabled));
        var piece = e.debrisList[0];
        float s0 = piece.Transform.LocalScale.X;
        f.Frames(60);
        // Each frame multiplies the scale by 1 - 0.8 / 60, about 0.9867, so 60 frames leave about
        // 0.447 of s0. The shrinking compounds; it does not take off a fixed amount.
        Assert.Equal(s0 * MathF.Pow(1f - 0.8f / 60f, 60), piece.Transform.LocalScale.X, 4);
        Assert.Equal(piece.Transform.LocalScale.X, piece.Transform.LocalScale.Z);

        // From scale 1 a piece lasts about 5.7 s of shrinking, then the prop goes with its last piece.
        int frames = 60;
        // The count starts at 60 for the frames already spent shrinking. At 5.7 s, or 342 frames,
        // the factor is down to about 0.01. The limit of 1000 ends the loop if the piece never
        // goes, and the range check then fails.
        while (!piece.IsDestroyed && frames < 1000) { f.Frames(1); frames++; }
        Assert.InRange(frames / 60f, 5.6f, 5.85f);
        Assert.True(root.IsDestroyed);
    }

    [Theory]
    [InlineData(false, true, true, true)]    // no camera sees the pieces: all go on the first clean-up frame
    [InlineData(false, false, false, false)] // nothing deletes them: they stay and so does the prop
    public void Unseen_pieces_go_at_once_unless_nothing_may_delete_them(bool camera, bool shrink, bool outOfView, bool gone)
    {
        using var f = new GameFixture();
        var e = Prop(camera, x =>
        {
            x.shrinkDebris = shrink;
            x.deleteOutOfViewDebris = outOfView;
            x.waitBeforeCleanup = 1f;
        });
        var root = e.SceneObject;
        // The pieces are copied out beforehand so that they can still be checked after the prop
        // and its list have been cleared.
        var pieces = e.debrisList.ToArray();
        e.explode(new Vector3(0, 1, 9));
        // The wait is set to 1 s, so 1.05 s is just enough to enter the clean-up.
        f.Seconds(1.05f);
        Assert.True(e.cleanup);
        f.Frames(1);
        Assert.Equal(gone, pieces.All(p => p.IsDestroyed));
        Assert.Equal(gone, root.IsDestroyed);
        f.Seconds(20f);
        Assert.Equal(gone, root.IsDestroyed);
        // The All check above would also be false if only some pieces were lost, so the count
        // proves that the four are still there.
        if (!gone) Assert.Equal(4, e.debrisList.Count);
    }

    [Theory]
    [InlineData(true, false)]  // a looping effect is still alive when the last piece goes: its copy stays
    [InlineData(false, true)]  // a short burst has died: its copy goes with the prop
    public void The_particle_copy_stays_while_it_is_alive(bool looping, bool copyGone)
    {
        using var f = new GameFixture();
        var holder = SceneObject.Create("templates");
        // Under an inactive holder the template does not play or run itself; only the copy made by
        // the burst does.
        holder.SetActive(false);
        var puffTemplate = SceneObject.Create("puff", holder);
        var ps = puffTemplate.Add<ParticleSystem>();
        ps.Looping = looping;
        // Emission of 0.2 s plus a particle life of 0.3 s ends the short burst at about 0.5 s,
        // well before the clean-up at 1 s.
        ps.Duration = 0.2f;
        ps.Lifetime = 0.3f;
        var e = Prop(camera: false, x =>
        {
            x.particlesEmitter = puffTemplate;
            x.waitBeforeCleanup = 1f;
        });
        e.explode(new Vector3(0, 1, 9));
        Assert.NotNull(e.particlesEmitterObj);
        // The copy appears one unit above the prop's position (0, 1, 10), not at the explosion
        // point that was passed in.
        Assert.Equal(new Vector3(0, 2, 10), e.particlesEmitterObj!.Transform.Position);
        Assert.Same(e.particlesEmitterObj.Get<ParticleSystem>(), e.particles);
        f.Seconds(1.1f);
        Assert.True(e.SceneObject.IsDestroyed);
        Assert.Equal(copyGone, e.particlesEmitterObj.IsDestroyed);
    }

    [Fact]
    public void An_intact_prop_gives_way_to_a_bursting_copy_on_any_touch()
    {
        using var f = new GameFixture();
        var holder = SceneObject.Create("templates");
        holder.SetActive(false);
        var template = SceneObject.Create("crateBreakable", holder);
        for (int i = 0; i < 3; i++) Cube(template, "plank", new Vector3(i, 0.5f, 0));
        template.Add<exploder>();

        var crate = Thing("crate", new Vector3(5, 0, 5));
        var trigger = crate.Add<BoxCollider>();
        trigger.IsTrigger = true;
        crate.Add<swapToExploder>().exploderObj = template;
        f.Frames(1);
        // The body differs from Pusher in name and collider shape, which shows that the swap does
        // not depend on either.
        var stray = Thing("sheep", new Vector3(5, 0, 3));
        stray.Add<RigidBody>().IsKinematic = true;
        stray.Add<SphereCollider>();
        f.Frames(1);
        stray.Transform.Position = new Vector3(5, 0, 5);
        f.Frames(3);
        Assert.True(crate.IsDestroyed);
        var copies = SceneObject.FindAll<exploder>();
        // The template carries an exploder as well, so it is excluded before the copies are
        // counted.
        var copy = Assert.Single(copies, c => c.SceneObject != template);
        Assert.True(copy.hit);
        Assert.Equal(3, copy.debrisList.Count);
    }

    /// <summary>
    /// Ten times 0.25 is 2.5, which goes to the even 2, and 7.5 goes to 8. Both inputs are exact in
    /// binary, so these are true ties. -34.6 is no tie and goes to -35.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.2f)]
    [InlineData(0.75f, 0.8f)]
    [InlineData(-0.25f, -0.2f)]
    [InlineData(1.04f, 1.0f)]
    [InlineData(-3.46f, -3.5f)]
    public void Corners_snap_to_the_nearest_tenth_with_halves_to_even(float c, float snapped)
    {
        Assert.Equal(snapped, mergeMeshes.Snap(c), 5);
    }

    [Fact]
    public void Merging_gives_the_object_one_collider_of_all_its_meshes()
    {
        using var f = new GameFixture();
        var line = SceneObject.Create("fenceLine");
        var a = Cube(line, "fence", new Vector3(1.02f, 0, 0), 1f);
        Cube(line, "fence", new Vector3(3.26f, 0, 0), 1f);
        line.Add<mergeMeshes>();
        f.Frames(1);
        var merged = line.Get<mergeMeshes>()!.Merged!;
        // Vertices are not welded: two boxes give twice the count, even where corners coincide
        // after snapping.
        Assert.Equal(2 * a.Mesh!.VertexCount, merged.VertexCount);
        Assert.All(merged.Vertices, v => Assert.Equal(v, mergeMeshes.Snap(v)));
        var collider = line.Get<MeshCollider>()!;
        // The collider holds the very same vertex collection as the merged mesh, so a change to
        // one is a change to both.
        Assert.Same(merged.Vertices, collider.Vertices);
        Assert.Equal(0.5f, merged.Vertices.Min(v => v.X), 4);  // 1.02 − 0.5 snaps to 0.5
        Assert.Equal(3.8f, merged.Vertices.Max(v => v.X), 4);  // 3.26 + 0.5 snaps to 3.8
        Assert.False(line.Get<MeshRenderer>()!.Enabled);       // the merged mesh is kept, not drawn twice
        Assert.True(a.Enabled);
        Assert.False(collider.Convex);
        Assert.Equal(merged.Triangles, collider.Triangles);
    }
}
