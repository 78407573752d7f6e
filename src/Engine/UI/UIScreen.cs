namespace SixFields.Engine.UI;

/// <summary>
/// Marks a panel (or a whole canvas) as a screen the keyboard and gamepad work on. While it is shown and no
/// other screen lies over it, the focus ring moves among its buttons, Enter and Space press the focused one,
/// and Esc or the gamepad's back button run its back action (none: the key does nothing here).
/// </summary>
public sealed class UIScreen : Behaviour
{
    /// <summary>Esc and the gamepad's back button; null where backing out does nothing.</summary>
    public UIHandler? Back;

    /// <summary>The gamepad's Start and the pause key run the back action too (a level and its pause panel: Start toggles pause).</summary>
    public bool StartIsBack;

    /// <summary>False where the arrows drive: then only Tab moves the focus.</summary>
    public bool ArrowsMoveFocus = true;

    /// <summary>Buttons Space and the gamepad's A hold as a finger would, the first one shown taking it (a level's action buttons).</summary>
    public List<UIButton> ActionButtons { get; private set; } = new();

    /// <summary>While true only Esc (its back action) works here: the screen reads the other keys itself (picking a key to bind).</summary>
    public bool TakesEveryKey;

    /// <summary>False for a screen that takes the keys but hides nothing under it (a passing card).</summary>
    public bool Covers = true;

    /// <summary>Hidden while another screen lies over this one (controls that must not show or work behind a panel).</summary>
    public SceneObject? HideWhenCovered;

    /// <summary>The button the focus starts on; null: the first one drawn.</summary>
    public UIButton? DefaultFocus;

    /// <summary>Binds the back action to an operation without arguments of a behaviour, by its name.</summary>
    public void OnBack(Behaviour target, string operation) => Back = new UIHandler(operation, OperationTable.Action(target, operation));

    /// <summary>Runs the back action; false when the screen has none.</summary>
    public bool RunBack()
    {
        if (Back is not UIHandler back) return false;
        try { back.Call(); }
        catch (Exception e) { Runtime.ReportError(this, $"back action {back.Name}", e); }
        return true;
    }

    /// <summary>Registers with the navigation while shown.</summary>
    protected internal override void OnEnabled() => Runtime.Navigation.Add(this);

    protected internal override void OnDisabled() => Runtime.Navigation.Remove(this);

    protected internal override void OnCopied(Component original) => ActionButtons = new List<UIButton>(ActionButtons);
}
