/*
 * Checks which physics world a component joins and when it enters that world's lists. The first
 * test keeps two runtimes alive and adds components to objects of the one that is not current; the
 * second destroys components before any step has run. Both then step the world and look at
 * positions, since a component that names the right world might still take no part in it.
 */
using System.Numerics;
using SixFields.Engine.Physics;

namespace SixFields.Engine.Tests.Physics;

/// <summary>Physics components belong to the world of the object they are added to, whichever runtime is current.</summary>
public class RegistrationTests
{
    [Fact]
    public void Bodies_colliders_joints_and_their_copies_join_their_objects_runtime_not_the_current_one()
    {
        using var own = Kit.NewRuntime();
        var o = SceneObject.Create("body", null, own);
        var anchor = SceneObject.Create("anchor", null, own);
        using var other = Kit.NewRuntime(); // current from here on

        // The objects were created in the first runtime, so these adds, and the copy below, would
        // land in the wrong world if they asked for the current runtime.
        var rb = o.Add<RigidBody>();
        var sphere = o.Add<SphereCollider>();
        var joint = anchor.Add<BallSocketJoint>();
        var copy = SceneObject.CopyOf(o);
        Assert.Same(own.Physics, rb.World);
        Assert.Same(own.Physics, sphere.World);
        Assert.Same(own.Physics, joint.World);
        Assert.Same(own.Physics, copy.Get<RigidBody>()!.World);
        Assert.Same(own.Physics, copy.Get<SphereCollider>()!.World);
        // None of the adds may have given the current runtime a physics world of its own.
        Assert.False(other.HasPhysics);

        // And they take part in that world's steps: the body falls.
        own.MakeCurrent();
        float y = o.Transform.Position.Y;
        // Ten steps of 0.02 s are about 0.2 m of free fall, well past the 0.01 asked for below.
        own.Step(10);
        Assert.True(o.Transform.Position.Y < y - 0.01f, $"the body stayed at {o.Transform.Position.Y}");
    }

    [Fact]
    public void Parts_destroyed_before_the_first_step_never_enter_the_world_and_the_rest_still_do()
    {
        using var rt = Kit.NewRuntime();
        var ground = Kit.Box(Kit.Obj("ground", Vector3.Zero), new Vector3(20, 1, 20));
        var gone = Kit.Obj("gone", new Vector3(0, 3, 0));
        var goneBody = gone.Add<RigidBody>();
        var goneBox = Kit.Box(gone, Vector3.One);
        var goneJoint = gone.Add<BallSocketJoint>();
        var kept = Kit.Obj("kept", new Vector3(5, 3, 0));
        kept.Add<RigidBody>();
        var keptBox = Kit.Box(kept, Vector3.One);
        // The order matters: the components go before the first step, while their objects live on.
        goneBody.Destroy();
        goneBox.Destroy();
        goneJoint.Destroy();

        rt.Step(5);
        // Left out of the world's lists, not held there for good.
        Assert.Equal((false, false, false, true), (goneBody.Registered, goneBox.Registered, goneJoint.Registered, keptBox.Registered));
        // The ray runs through the place of the destroyed box, so reaching the ground shows that
        // no shape was left behind there.
        Assert.True(rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(ground, hit.Collider);
        // Compared exactly: with its body gone, nothing may move the object at all.
        Assert.Equal(3f, gone.Transform.Position.Y);
        // Five steps of 0.02 s give a fall of some 0.05 m, so a drop of 0.01 is enough to tell a
        // live body from a dead one.
        Assert.True(kept.Transform.Position.Y < 3f - 0.01f, $"the kept body stayed at {kept.Transform.Position.Y}");
        Assert.True(rt.Physics.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(keptBox, hit.Collider);
    }
}
