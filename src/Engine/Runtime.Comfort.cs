namespace SixFields.Engine;

// Player comfort choices the engine itself honours; the game sets them from its settings.
public sealed partial class Runtime
{
    private float _uiScale = 1f;

    /// <summary>
    /// Every canvas's size on top of its own fit to the window (1 = as designed). A canvas grows no further than
    /// keeps its buttons on screen.
    /// </summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Looping tweens hold at their start and decorative motion stands still.</summary>
    public bool ReduceMotion { get; set; }
}
