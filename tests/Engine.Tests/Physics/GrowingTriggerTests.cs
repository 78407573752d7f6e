/*
 * Checks that a motionless trigger reports entry and exit when only its own scale changes, once as
 * a box and once as a sphere, while a kinematic body waits beside it.
 */
using System.Numerics;
using SixFields.Engine.Physics;

namespace SixFields.Engine.Tests.Physics;

public class GrowingTriggerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_trigger_that_grows_reaches_a_body_beside_it_and_shrinking_lets_it_go(bool sphere)
    {
        using var rt = Kit.NewRuntime();
        var pool = Kit.Obj("puddle", Vector3.Zero);
        if (sphere) Kit.Sphere(pool, 2f, trigger: true);
        else Kit.Box(pool, new Vector3(4, 1, 4), trigger: true);
        var recorder = pool.Add<EventRecorder>();
        pool.Transform.LocalScale = new Vector3(0.2f);
        var tyre = Kit.Obj("tyre", new Vector3(1.5f, 0, 0));
        Kit.Sphere(tyre, 0.2f);
        var body = tyre.Add<RigidBody>();
        body.IsKinematic = true;
        rt.Step(5);
        Assert.Equal(0, recorder.Entries);
        for (int i = 1; i <= 20; i++)
        {
            // Half the width is 2 times the scale and the body's near edge is at x = 1.3, so
            // contact begins near scale 0.65, about the twelfth turn.
            pool.Transform.LocalScale = new Vector3(0.2f + 0.04f * i);
            rt.Step();
        }
        Assert.Equal(1, recorder.Entries);
        pool.Transform.LocalScale = new Vector3(0.2f);
        rt.Step(2);
        Assert.Equal(1, recorder.Exits);
    }
}
