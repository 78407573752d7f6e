using System.Numerics;
using SixFields.Engine;

namespace SixFields.Game;

/// <summary>
/// Everything one run of the game keeps from scene to scene, owned by its runtime: a new runtime starts a new run
/// with these initial values. The run-wide statics of the game (<c>selectionOfField.field</c>,
/// <c>buttons.levelScore</c> and the rest) are properties over the running runtime's state.
/// </summary>
public sealed class RunState
{
    /// <summary>The state of the runtime running on this thread.</summary>
    public static RunState Current => Runtime.Current.RunState<RunState>();

    // The run-wide values, by their game names.
    public string field = "";
    public float cuttedwheat, seedQuantity, seedBeforeQuantity;
    public bool isLevelCompleted, arrowDisable;
    public bool waterPressed;
    public float levelScore = 150;
    public int levelN;
    public bool tractorOn, isAuto;
    public float counter;
    public Vector2 setPosOnUP;
    public bool noAdsThisRun;

    // The run's single objects.
    internal GameManager? gameManager;
    internal BgSoundController? music;
    internal GameSettings? settings;
    internal SecondNetworkHost? secondNetwork;
    internal TipCardPacer? tipPacer;
    internal TipCard? openTip;
    internal long tipClosedFrame = -1;
    internal int nextTip;
    internal readonly List<HoldsTipCards> tipHolders = new();
    internal UiSound? click;
    internal bool fullscreenChecked;
}
