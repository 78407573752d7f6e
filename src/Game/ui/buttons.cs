using SixFields.Engine;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>
/// The one button controller of menus, HUD, watering and store; split by concern into partial files
/// (menu and carousel, HUD, watering, store). The scene sets the fields; the handlers take no arguments.
/// </summary>
public partial class buttons : Behaviour
{
    /// <summary>True while the watering button is held (and the counter allows).</summary>
    public static bool waterPressed { get => RunState.Current.waterPressed; set => RunState.Current.waterPressed = value; }

    /// <summary>The score every completed stage records; never reassigned.</summary>
    public static float levelScore { get => RunState.Current.levelScore; set => RunState.Current.levelScore = value; }

    /// <summary>The next-level button's scene index.</summary>
    public static int levelN { get => RunState.Current.levelN; set => RunState.Current.levelN = value; }

    public static bool tractorOn { get => RunState.Current.tractorOn; set => RunState.Current.tractorOn = value; }
    public static bool isAuto { get => RunState.Current.isAuto; set => RunState.Current.isAuto = value; }

    // Scene-set references, in the order the scenes fill them.
    public SceneObject? water1, water2, water3, water4;
    /// <summary>Main menu only: the ripe decorative pieces, found at start-up.</summary>
    public SceneObject[]? wheatMenu;
    /// <summary>Main menu only: the decorative seed pieces, found at start-up.</summary>
    public SceneObject[]? allCubes;
    public SceneObject[]? allcubes2;
    /// <summary>The vehicle carousel's items, laid out along x; the centre is x = −350.</summary>
    public SceneObject[] allTractors = Array.Empty<SceneObject>();
    public int current;
    public int next = 1;
    public int previous = 3;
    public SceneObject? previousButton, nextButton;
    /// <summary>The garage's label: the name of the vehicle at the carousel's centre.</summary>
    public UIText? vehicleLabel;
    public SceneObject? controlSelectionPanel;
    public SceneObject? wateringObject;
    public SceneObject? pausePanel;
    public SceneObject? MainPanel;
    /// <summary>The water spray of each field slot, in slot order.</summary>
    public SceneObject?[] wateringObjects = Array.Empty<SceneObject?>();
    /// <summary>Steering controls of the "aircraft" scheme.</summary>
    public SceneObject? control1;
    /// <summary>Steering controls of the "arrow" scheme.</summary>
    public SceneObject? control2;
    public SceneObject? plowButton;
    public UIText? Score;
    public SceneObject? StorePanel;
    public UIText? instructonToTap;
    public SceneObject? rentSuccessful, purchaseSuccessful, PurchaseFailed;
    public SceneObject? autoCompleteButton;
    /// <summary>Field level only: asked before Menu or Restart throws a stage's work away.</summary>
    public LeaveQuestion? leaveQuestion;
}
