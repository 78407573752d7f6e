/*
 * Fixes the rotation conventions and the parent and child arithmetic of transforms. Poses are
 * compared within a small tolerance, since the trigonometry leaves rounding errors.
 */
using System.Numerics;
using SixFields.Engine;

namespace SixFields.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_turn_about_y_is_clockwise_from_above_and_euler_angles_round_trip()
    {
        using var rt = TestRuntime.With(_ => { });
        var o = SceneObject.Create("o");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, o.Transform.Forward);
        foreach (var e in new[] { new Vector3(10, 20, 30), new Vector3(80, 200, 5), new Vector3(350, 45, 270) })
        {
            o.Transform.EulerAngles = e;
            // Compares rotations and not the angle triples, because different triples can describe
            // the same turn, such as 350 and -10 degrees about x.
            var back = MathX.FromEuler(o.Transform.EulerAngles);
            Assert.True(MathX.Angle(back, MathX.FromEuler(e)) < 0.05f, $"{e} came back as {o.Transform.EulerAngles}");
        }
        // z is applied first, then x, then y
        var q = MathX.FromEuler(90, 90, 0);
        // The x turn brings UnitZ onto the y axis, where the y turn leaves it. In the reverse
        // order it would end on the x axis, so the check tells the two apart.
        Near(Vector3.Transform(Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(90, 0, 0)), MathX.FromEuler(0, 90, 0)),
            Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_keeps_the_world_pose()
    {
        using var rt = TestRuntime.With(_ => { });
        var p = SceneObject.Create("p");
        var c = SceneObject.Create("c", p);
        c.Transform.LocalPosition = new Vector3(0, 0, 2);
        p.Transform.Position = new Vector3(1, 0, 0);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        // The local (0, 0, 2) is scaled to (0, 0, 4), turned to (4, 0, 0), then shifted by the
        // parent's (1, 0, 0).
        Near(new Vector3(5, 0, 0), c.Transform.Position);
        c.SetParent(null);
        Near(new Vector3(5, 0, 0), c.Transform.Position);
        // Without a parent, the inherited scale has to move into the child's own.
        Near(new Vector3(2, 2, 2), c.Transform.LocalScale);
        c.Transform.LookAt(new Vector3(5, 0, 10));
        Near(Vector3.UnitZ, c.Transform.Forward);
    }
}
