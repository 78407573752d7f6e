using SixFields.Engine;
using SixFields.Engine.Platform;

namespace SixFields.Game;

/// <summary>Shows the chosen field in the field level and hands its work quantities to the field controller.</summary>
public class selectedField : Behaviour
{
    /// <summary>The six field objects, "field1" at index 0.</summary>
    public SceneObject[] fields = new SceneObject[6];

    /// <summary>Kept for the scene; nothing reads it.</summary>
    public SceneObject[] arrows = System.Array.Empty<SceneObject>();

    /// <summary>Start-up: undo any pause left behind, show the selected field and set its quantities.</summary>
    protected override void OnStartup()
    {
        Clock.Scale = 1f;
        foreach (var slot in FieldSlots.All)
        {
            if (selectionOfField.field != slot.Slot) continue;
            var shown = slot.Number - 1 < fields.Length ? fields[slot.Number - 1] : null;
            if (shown != null) shown.SetActive(true);
            else Log.Line($"selectedField has no field object for {slot.Slot}");
            ColliderDetectionForMesh.cuttedwheat = slot.HarvestCount;
            ColliderDetectionForMesh.seedQuantity = slot.HarvestDivisor;
            ColliderDetectionForMesh.seedBeforeQuantity = slot.SeedingTarget;
        }
    }
}
