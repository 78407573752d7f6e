/*
 * Backs each ball-socket joint with three Jitter2 constraints: a socket for the shared point, a
 * twist limit and a swing cone. SyncStructure calls SyncJoint for every listed joint once bodies
 * and colliders are up to date, and that call leaves the constraints alone, moves the socket's
 * anchors, or removes and rebuilds all three. The joint component holds the handles and the native
 * bodies and epochs they were built against, and these decide the path. Its rest frames are
 * captured at the first build and reused by later ones.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SixFields.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Jitter2 drops a body's constraints along with the body, so a stored handle may already be
    /// invalid and is checked first. The ignored pair is found through NativeA and NativeB, so they
    /// are cleared last.
    /// </summary>
    private void RemoveJointConstraints(BallSocketJoint j)
    {
        if (j.Socket != null && j.Socket.IsValid) _world.Remove(j.Socket);
        if (j.Twist != null && j.Twist.IsValid) _world.Remove(j.Twist);
        if (j.Cone != null && j.Cone.IsValid) _world.Remove(j.Cone);
        j.Socket = null;
        j.Twist = null;
        j.Cone = null;
        if (j.NativeA != null && j.NativeB != null) _ignoredBodies.Remove(PairOf(j.NativeA, j.NativeB));
        j.NativeA = j.NativeB = null;
    }

    /// <summary>
    /// The lower id goes first, so bodies 7 and 3 give (3, 7) either way round, and adding and
    /// removing use the same key.
    /// </summary>
    private static (ulong, ulong) PairOf(JBody a, JBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private void SyncJoint(BallSocketJoint j)
    {
        var bodyA = j.IsDestroyed ? null : j.SceneObject.Get<RigidBody>();
        bool active = bodyA?.Native != null && j.SceneObject.ActiveInTree;
        var bodyB = j.ConnectedBody;
        // A joint with no connected body hangs from the world; one whose connected body has no
        // native body is off until it has one.
        if (bodyB != null && (bodyB.IsDestroyed || bodyB.Native == null)) active = false;
        if (!active)
        {
            if (j.Socket != null) RemoveJointConstraints(j);
            return;
        }
        var na = bodyA!.Native!;
        var nb = bodyB?.Native ?? _world.NullBody;
        if (!j.Dirty && j.Socket != null && j.NativeA == na && j.NativeB == nb)
        {
            if (j.EpochA == bodyA.Epoch && j.EpochB == (bodyB?.Epoch ?? 0)) return;
            // Same bodies, a centre of mass moved: the socket's points are kept where they are on each body.
            JointAnchors(j, bodyB, out var wa, out var wb);
            j.Socket.Anchor1 = wa;
            j.Socket.Anchor2 = wb;
            j.EpochA = bodyA.Epoch;
            j.EpochB = bodyB?.Epoch ?? 0;
            return;
        }
        RemoveJointConstraints(j);

        var ta = j.Transform;
        var ra = ta.Rotation;
        Vector3 pa = ta.Position;
        Quaternion rb = bodyB?.Transform.Rotation ?? Quaternion.Identity;
        Vector3 pb = bodyB?.Transform.Position ?? Vector3.Zero;
        // The frames come from the pose at the first build. While HasFrames stays set, a rebuild
        // (say after a body was switched off and on) returns to that rest pose instead of adopting
        // the current one.
        if (!j.HasFrames)
        {
            var axis = Normalized(j.Axis, Vector3.UnitX);
            var swing = j.SwingAxis - Vector3.Dot(j.SwingAxis, axis) * axis;
            // A SwingAxis parallel to the axis leaves nothing after the projection. With both on
            // X, cross(X, Y) gives Z and cross(Z, X) gives Y as the swing; an axis near Y starts
            // from Z instead.
            if (swing.LengthSquared() < 1e-8f)
            {
                swing = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
                swing = Vector3.Cross(swing, axis);
            }
            swing = Vector3.Normalize(swing);
            var refDir = Vector3.Normalize(Vector3.Cross(axis, swing));
            var anchorWorld = pa + Vector3.Transform(j.Anchor, ra);
            var axisWorld = Vector3.Transform(axis, ra);
            var invB = Quaternion.Inverse(rb);
            j.AnchorInA = j.Anchor;
            j.AnchorInB = Vector3.Transform(anchorWorld - pb, invB);
            j.AxisInA = axis;
            j.AxisInB = Vector3.Transform(axisWorld, invB);
            j.RefInA = refDir;
            j.HasFrames = true;
        }
        JointAnchors(j, bodyB, out var anchorA, out var anchorB);
        JVector axisA = Vector3.Transform(j.AxisInA, ra);
        JVector axisB = Vector3.Transform(j.AxisInB, rb);
        JVector refA = Vector3.Transform(j.RefInA, ra);

        var socket = _world.CreateConstraint<BallSocket>(na, nb);
        // Initialize takes one point for both bodies. Anchor2 then goes to the captured point on
        // B, so any drift since the capture becomes an error for the solver to close.
        socket.Initialize(anchorA);
        socket.Anchor2 = anchorB;
        var twist = _world.CreateConstraint<TwistAngle>(na, nb);
        // Limits given in reverse are swapped: low 40 and high -20 become -20 to 40.
        float lo = MathF.Min(j.LowTwistLimit, j.HighTwistLimit), hi = MathF.Max(j.LowTwistLimit, j.HighTwistLimit);
        twist.Initialize(axisA, axisB, AngularLimit.FromDegree(lo, hi));
        var cone = _world.CreateConstraint<EllipticalConeLimit>(na, nb);
        // Jitter2's cone limits run from 0 (aligned) to the half-angle, which must be above 0 and below 180°.
        float s1 = Math.Clamp(MathF.Abs(j.Swing1Limit), 0.1f, 179f), s2 = Math.Clamp(MathF.Abs(j.Swing2Limit), 0.1f, 179f);
        cone.Initialize(axisA, axisB, refA, AngularLimit.FromDegree(0f, s1), AngularLimit.FromDegree(0f, s2));

        // Softness and bias depend on the step length, so they hold for the step in force when the
        // joint is built.
        float h = _rt.Clock.StepDelta > 0f ? _rt.Clock.StepDelta : 0.02f;
        if (j.TwistLimitSpring.Stiffness > 0f || j.TwistLimitSpring.Damper > 0f)
        {
            Spring(j.TwistLimitSpring, h, out var soft, out var bias);
            twist.Softness = soft;
            twist.Bias = bias;
        }
        if (j.SwingLimitSpring.Stiffness > 0f || j.SwingLimitSpring.Damper > 0f)
        {
            Spring(j.SwingLimitSpring, h, out var soft, out var bias);
            cone.Softness = soft;
            cone.Bias = bias;
        }
        j.Socket = socket;
        j.Twist = twist;
        j.Cone = cone;
        j.NativeA = na;
        j.NativeB = nb;
        j.EpochA = bodyA.Epoch;
        j.EpochB = bodyB?.Epoch ?? 0;
        j.Dirty = false;
        if (!j.EnableCollision) _ignoredBodies.Add(PairOf(na, nb));
    }

    private static void JointAnchors(BallSocketJoint j, RigidBody? bodyB, out JVector anchorA, out JVector anchorB)
    {
        var ta = j.Transform;
        Quaternion rb = bodyB?.Transform.Rotation ?? Quaternion.Identity;
        Vector3 pb = bodyB?.Transform.Position ?? Vector3.Zero;
        anchorA = ta.Position + Vector3.Transform(j.AnchorInA, ta.Rotation);
        anchorB = pb + Vector3.Transform(j.AnchorInB, rb);
    }

    /// <summary>Jitter2 softness and bias from a stiffness k and damper c at step h (platform notes).</summary>
    internal static void Spring(JointSpring s, float h, out float softness, out float bias)
    {
        // With k = 100, c = 10 and h = 0.02, denom is 12, softness 0.083 and bias 0.167. A pure
        // spring gets bias 1, a pure damper bias 0.
        float k = MathF.Max(s.Stiffness, 0f), c = MathF.Max(s.Damper, 0f);
        float denom = c + h * k;
        if (denom <= 1e-9f) { softness = 0f; bias = 0f; return; }
        softness = 1f / denom;
        bias = h * k / denom;
    }

    private static Vector3 Normalized(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}
