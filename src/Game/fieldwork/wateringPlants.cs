using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The watering stage: time the button has been held, the look of the field, completion.</summary>
public partial class wateringPlants : Behaviour
{
    /// <summary>Seconds the watering button has been held in this level.</summary>
    public static float counter { get => RunState.Current.counter; set => RunState.Current.counter = value; }
}
