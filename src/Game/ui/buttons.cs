using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The one button controller of menus, HUD, watering and store; split by concern into partial files.</summary>
public partial class buttons : Behaviour
{
    /// <summary>True while the watering button is held (and the counter allows).</summary>
    public static bool waterPressed;

    /// <summary>The score every completed stage records; never reassigned.</summary>
    public static float levelScore = 150;

    /// <summary>The next-level button's scene index.</summary>
    public static int levelN;

    public static bool tractorOn;
    public static bool isAuto;
}
