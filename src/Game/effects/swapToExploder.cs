using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Physics;

namespace SixFields.Game;

/// <summary>An intact prop that, on the first touch of anything, gives way to its breakable copy and makes it burst.</summary>
public sealed class swapToExploder : Behaviour
{
    public SceneObject? exploderObj;

    /// <summary>Trigger entry: the swap, whatever touched it.</summary>
    protected override void OnTriggerEntry(Collider other)
    {
        if (exploderObj == null)
        {
            Log.Line($"swapToExploder on '{Name}' has no breakable copy to swap to");
            return;
        }
        var hitPoint = VehicleHit.PointBetween(other, SceneObject);
        var copy = SceneObject.CopyOf(exploderObj, Transform.Position, Transform.Rotation);
        copy.SetActive(true);
        copy.Get<exploder>()?.explode(hitPoint);
        SceneObject.Destroy();
    }
}
