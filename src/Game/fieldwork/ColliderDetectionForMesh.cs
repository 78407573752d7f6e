using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The field level's controller: set-up per stage, coverage counting, completion, the selling run.</summary>
public partial class ColliderDetectionForMesh : Behaviour
{
    /// <summary>Harvest count: set from the slot when a field level is chosen, one less per crop piece cut.</summary>
    public static float cuttedwheat;

    /// <summary>Harvest bar divisor.</summary>
    public static float seedQuantity;

    /// <summary>Seeding target.</summary>
    public static float seedBeforeQuantity;

    public static bool isLevelCompleted;
    public static bool arrowDisable;
}
