using SixFields.Engine;
using SixFields.Engine.Platform;

namespace SixFields.Game;

// The hold-to-water button of the watering level.
public partial class buttons
{
    /// <summary>Press: waters while less than 16 s have been watered, and turns on the selected field's spray.</summary>
    public void wateringButtonPressed()
    {
        waterPressed = wateringPlants.counter <= 16f;
        var slot = FieldSlots.Selected;
        if (slot == null) return;
        if (slot.WateringIndex < wateringObjects.Length && wateringObjects[slot.WateringIndex] is { } spray)
            spray.SetActive(true);
        else
            Log.Line($"buttons has no watering object for {slot.Slot}");
    }

    /// <summary>Release: watering stops; the spray stays on.</summary>
    public void wateringButtonNotPressed() => waterPressed = false;
}
