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

        var rb = o.Add<RigidBody>();
        var sphere = o.Add<SphereCollider>();
        var joint = anchor.Add<BallSocketJoint>();
        var copy = SceneObject.CopyOf(o);
        Assert.Same(own.Physics, rb.World);
        Assert.Same(own.Physics, sphere.World);
        Assert.Same(own.Physics, joint.World);
        Assert.Same(own.Physics, copy.Get<RigidBody>()!.World);
        Assert.Same(own.Physics, copy.Get<SphereCollider>()!.World);
        Assert.False(other.HasPhysics);

        // And they take part in that world's steps: the body falls.
        own.MakeCurrent();
        float y = o.Transform.Position.Y;
        own.Step(10);
        Assert.True(o.Transform.Position.Y < y - 0.01f, $"the body stayed at {o.Transform.Position.Y}");
    }
}
