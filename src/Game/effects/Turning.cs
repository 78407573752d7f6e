using System.Numerics;
using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The turning the animals share: blend towards a look rotation and stand upright on the heading.</summary>
public static class Turning
{
    /// <summary>The rotation looking from a point at another (the current one when they meet).</summary>
    public static Quaternion Look(Vector3 from, Vector3 to, Quaternion current)
    {
        var d = to - from;
        return d.LengthSquared() < 1e-12f ? current : MathX.LookRotation(d, Vector3.UnitY);
    }

    /// <summary>A turn about world up by the same heading (pitch and roll dropped).</summary>
    public static Quaternion YawOnly(Quaternion q) => MathX.FromEuler(0f, MathX.ToEuler(q).Y, 0f);

    /// <summary>Blend from the current rotation to the look at a point by t, then keep only the yaw.</summary>
    public static void Face(Transform t, Vector3 point, float rate) =>
        t.Rotation = YawOnly(MathX.Nlerp(t.Rotation, Look(t.Position, point, t.Rotation), rate));
}
