using SixFields.Engine;
using SixFields.Engine.Platform;

namespace SixFields.Game;

// The watering level's button: held to water, or (the "tap" setting) tapped once to start and again to stop.
public partial class buttons
{
    /// <summary>
    /// Press: waters while less than 16 s have been watered, and turns on the selected field's spray; tapping
    /// to water, a press while watering stops it instead.
    /// </summary>
    public void wateringButtonPressed()
    {
        if (waterPressed && GameSettings.Current.TapToWater)
        {
            waterPressed = false;
            return;
        }
        waterPressed = wateringPlants.counter <= 16f;
        var slot = FieldSlots.Selected;
        if (slot == null) return;
        if (slot.WateringIndex < wateringObjects.Length && wateringObjects[slot.WateringIndex] is { } spray)
            spray.SetActive(true);
        else
            Log.Line($"buttons has no watering object for {slot.Slot}");
    }

    /// <summary>Release: watering stops (tapping to water, it goes on until the next tap); the spray stays on.</summary>
    public void wateringButtonNotPressed()
    {
        if (!GameSettings.Current.TapToWater) waterPressed = false;
    }

    /// <summary>The button hidden (a pause, a panel, leaving the level): watering stops, as letting go does.</summary>
    public void wateringButtonHidden() => waterPressed = false;
}

/// <summary>On the watering button: hiding it stops a tapped-on watering, as hiding a held button releases it.</summary>
public sealed class StopsWateringWhenHidden : Behaviour
{
    public buttons? controller;

    protected override void OnDisabled()
    {
        if (controller != null && GameSettings.Current.TapToWater) controller.wateringButtonHidden();
    }
}
