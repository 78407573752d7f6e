/*
 * Exercises the ball-socket joint between two bodies through full runtime steps. One test moves
 * the centres of mass under load and measures how far the shared anchor separates; another drives
 * and jolts a chassis and its suspension for 5000 steps against twist and swing limits; the last
 * checks that joined bodies ignore their own overlap. The bodies are built at coinciding positions
 * and joined before the first step, so the measured gaps start at zero. Shaker supplies the
 * disturbance in the long run from inside the physics step.
 */
using System.Numerics;
using SixFields.Engine.Physics;

namespace SixFields.Engine.Tests.Physics;

public sealed class JointTests
{
    private sealed class Shaker : Behaviour
    {
        /// <summary>
        /// Both must be set before the first step, since the step handler uses them without a null
        /// check.
        /// </summary>
        public RigidBody? Chassis, Suspension;
        public int Step;
        protected internal override void OnPhysicsStep()
        {
            // Counting first makes the first step 1, so the force points forward for steps 1 to
            // 199, backward for 200 to 399, then forward again from 400.
            Step++;
            // Drive and turn the chassis like the vehicle model does, and jolt the suspension now and then.
            Chassis!.AddForce(Chassis.Transform.Forward * (Step % 400 < 200 ? 1f : -1f) * 400f * 200f * 0.02f);
            if (Step % 50 == 0) Chassis.Transform.Rotate(new Vector3(0, 2f, 0));
            // 97 is odd, so its multiples alternate in parity and the torque changes sign each
            // time: negative at 97, positive at 194.
            if (Step % 97 == 0) Suspension!.AddTorque(new Vector3(300f, 0f, 200f) * (Step % 2 == 0 ? 1 : -1));
        }
    }

    [Fact]
    public void JointHoldsWhileTheCentreOfMassOfItsBodiesMoves()
    {
        using var rt = Kit.NewRuntime();
        Kit.Ground(400f);
        var chassis = Kit.Obj("car physics", new Vector3(0, 0.6f, 0));
        Kit.Box(Kit.Obj("colBody", chassis.Transform.Position, chassis), new Vector3(1.5f, 0.25f, 3f)).Center = new Vector3(0, 0.5f, 0);
        var rbody = Kit.Body(chassis, 100f);
        var susp = Kit.Obj("car suspension", new Vector3(0, 0.6f, 0));
        Kit.Box(Kit.Obj("colSuspension", susp.Transform.Position, susp), new Vector3(1.5f, 0.25f, 4f)).Center = new Vector3(0, 0.5f, 0);
        var jbody = Kit.Body(susp, 10f, gravity: false);
        var joint = susp.Add<BallSocketJoint>();
        joint.ConnectedBody = rbody;
        joint.Anchor = new Vector3(0, 0.5f, 1f);
        rt.Step(5);
        var a = rbody.CenterOfMass;
        var low = new Vector3(0, -5f, 0);
        float worst = 0f;
        for (int i = 0; i < 300; i++)
        {
            // As the roll-over guard does: the chassis' point flips, the suspension's now and then.
            rbody.CenterOfMass = i % 2 == 0 ? low : a;
            // The height cycles through 0, 0.25 and 0.5: i = 0, 7 and 14 leave remainders 0, 1 and
            // 2.
            if (i % 7 == 0) jbody.CenterOfMass = new Vector3(0, 0.25f * (i % 3), 0);
            rbody.AddForce(chassis.Transform.Forward * 20000f);
            rt.Step();
            // The same local anchor serves both bodies because they start at one position with no
            // rotation; each transform carries it to world space, and the distance between the
            // results is the joint's error.
            var onA = susp.Transform.Position + Vector3.Transform(joint.Anchor, susp.Transform.Rotation);
            var onB = chassis.Transform.Position + Vector3.Transform(joint.Anchor, chassis.Transform.Rotation);
            worst = MathF.Max(worst, Vector3.Distance(onA, onB));
        }
        // Rules out a pass in which the joint held only because nothing moved.
        Assert.True(chassis.Transform.Position.Z > 1f, "the chassis drove on");
        Assert.True(worst < 0.05f, $"the socket's two points parted by {worst} m");
    }

    [Fact]
    public void SuspensionJointStaysWithinItsLimitsOverALongRun()
    {
        using var rt = Kit.NewRuntime();
        Kit.Ground(2000f);
        var chassis = Kit.Obj("car physics", new Vector3(0, 0.6f, 0));
        var rbody = Kit.Body(chassis, 100f);
        rbody.AngularDrag = 5f;
        rbody.ContinuousDetection = true;
        foreach (var (name, x, z) in new[] { ("colLB", -1f, -1.5f), ("colLF", -1f, 1.5f), ("colRB", 1f, -1.5f), ("colRF", 1f, 1.5f) })
        {
            // Each sphere's bottom starts at 0.6 - 0.5 = 0.1 above the ground, so the chassis
            // first drops slightly onto them.
            var t = Kit.Obj(name, new Vector3(x, 0.6f, z), chassis);
            Kit.Sphere(t, 0.5f).Material = new PhysicsMaterial(0f, 0f);
        }
        float r = 0.5f, w = 2f, l = 3f;
        var colBody = Kit.Obj("colBody", chassis.Transform.Position, chassis);
        var box = Kit.Box(colBody, new Vector3(w - r, r * 0.5f, l));
        box.Center = new Vector3(0, r, 0);

        var susp = Kit.Obj("car suspension", chassis.Transform.Position);
        var jbody = Kit.Body(susp, 10f, gravity: false);
        jbody.Drag = 1f;
        jbody.AngularDrag = 2f;
        jbody.ContinuousDetection = true;
        var joint = susp.Add<BallSocketJoint>();
        joint.ConnectedBody = rbody;
        joint.Axis = Vector3.UnitX;
        joint.SwingAxis = Vector3.UnitX;
        var lengths = new Vector3(5f, 20f, 5f);
        joint.LowTwistLimit = -lengths.X;
        joint.HighTwistLimit = lengths.X;
        // With these lengths the first swing limit is 20 × 0.1 = 2 degrees, while twist and the
        // second swing allow 5.
        joint.Swing1Limit = lengths.Y * 0.1f;
        joint.Swing2Limit = lengths.Z;
        joint.TwistLimitSpring = new JointSpring(1000f * 400f, 0.4f);
        joint.SwingLimitSpring = new JointSpring(1000f * 400f, 0.4f);
        var colSusp = Kit.Obj("colSuspension", susp.Transform.Position, susp);
        // 1.5 wide and 4 long at the same height as the chassis box, so the two overlap and depend
        // on the joint to keep them from colliding.
        var sbox = Kit.Box(colSusp, new Vector3(w - r, r * 0.5f, l + 2 * r));
        sbox.Center = new Vector3(0, r, 0);
        jbody.CenterOfMass = new Vector3(0, 1.5f * r, 0);
        rbody.CenterOfMass = new Vector3(0, 0.5f * r, 0);

        var shaker = chassis.Add<Shaker>();
        shaker.Chassis = rbody;
        shaker.Suspension = jbody;

        float worstTwist = 0f, worstGap = 0f;
        for (int i = 0; i < 5000; i++)
        {
            rt.Step();
            var twist = MathF.Abs(joint.TwistAngleDegrees);
            worstTwist = MathF.Max(worstTwist, twist);
            float gap = Vector3.Distance(susp.Transform.Position, chassis.Transform.Position);
            worstGap = MathF.Max(worstGap, gap);
            Assert.True(chassis.Transform.Position.Y > 0.2f, $"step {i}: chassis {chassis.Transform.Position} v {rbody.Velocity}");
            Assert.False(float.IsNaN(susp.Transform.Position.X) || float.IsNaN(chassis.Transform.Position.X), $"NaN at step {i}");
        }
        // Swing is sampled only here, at the end, whereas twist keeps its worst value over the
        // run.
        var swing = joint.SwingAnglesDegrees;
        Assert.True(worstTwist < lengths.X + 2f, $"twist reached {worstTwist}°");
        Assert.True(MathF.Abs(swing.X) < lengths.Y * 0.1f + 2f && MathF.Abs(swing.Y) < lengths.Z + 2f, $"swing {swing}");
        Assert.True(worstGap < 0.1f, $"the socket opened by {worstGap}");
        Assert.True(chassis.Transform.Position.Y > 0f && chassis.Transform.Position.Y < 3f, $"chassis at {chassis.Transform.Position}");
        Assert.True(new Vector2(chassis.Transform.Position.X, chassis.Transform.Position.Z).Length() > 5f, "the vehicle drove");
    }

    [Fact]
    public void JoinedBodiesDoNotCollide()
    {
        using var rt = Kit.NewRuntime();
        var a = Kit.Obj("a", new Vector3(0, 5, 0));
        Kit.Box(a, Vector3.One);
        var ra = Kit.Body(a, 1f, gravity: false);
        // Same position and size as the first box, so without the joint's exclusion the pair would
        // touch at once and be pushed apart.
        var b = Kit.Obj("b", new Vector3(0, 5, 0));
        Kit.Box(b, Vector3.One);
        var rb = Kit.Body(b, 1f, gravity: false);
        var j = b.Add<BallSocketJoint>();
        j.ConnectedBody = ra;
        var rec = a.Add<EventRecorder>();
        rt.Step(50);
        Assert.Equal(0, rec.CollisionEntries);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(0, 5, 0)) < 0.01f);
    }
}
