using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The field level's controller: set-up per stage, coverage counting, completion, the selling run.</summary>
public partial class ColliderDetectionForMesh : Behaviour
{
    /// <summary>Harvest count: set from the slot when a field level is chosen, one less per crop piece cut.</summary>
    public static float cuttedwheat { get => RunState.Current.cuttedwheat; set => RunState.Current.cuttedwheat = value; }

    /// <summary>Harvest bar divisor.</summary>
    public static float seedQuantity { get => RunState.Current.seedQuantity; set => RunState.Current.seedQuantity = value; }

    /// <summary>Seeding target.</summary>
    public static float seedBeforeQuantity { get => RunState.Current.seedBeforeQuantity; set => RunState.Current.seedBeforeQuantity = value; }

    public static bool isLevelCompleted { get => RunState.Current.isLevelCompleted; set => RunState.Current.isLevelCompleted = value; }
    public static bool arrowDisable { get => RunState.Current.arrowDisable; set => RunState.Current.arrowDisable = value; }
}
