using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;

namespace SixFields.Game;

/// <summary>How the obstacles tell the vehicle from anything else that touches them, and where a touch lands.</summary>
public static class VehicleHit
{
    /// <summary>One of the vehicle's six collider objects: the four tyres, the body and the suspension box.</summary>
    public static bool IsVehicle(string name) =>
        vehicleParts.IsTyre(name) || name == vehicleParts.Body || name == vehicleParts.Suspension;

    /// <summary>The midpoint between the touching collider's object and the receiver.</summary>
    public static Vector3 PointBetween(Collider other, SceneObject receiver) =>
        (other.Transform.Position + receiver.Transform.Position) * 0.5f;
}
