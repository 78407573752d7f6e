using SixFields.Engine;
using SixFields.Engine.Physics;

namespace SixFields.Game;

/// <summary>A speed-boost pad: a tyre that touches it starts the boost and borrows the pad's two fire trails.</summary>
public class speedboost : Behaviour
{
    public SceneObject? fireTrailL;
    public SceneObject? fireTrailR;

    /// <summary>Trigger entry: only the four tyres count.</summary>
    protected override void OnTriggerEntry(Collider other)
    {
        if (vehicleParts.IsTyre(other.SceneObject.Name)) other.Get<wheel>()?.enterSpeedBoost(fireTrailL, fireTrailR);
    }
}
