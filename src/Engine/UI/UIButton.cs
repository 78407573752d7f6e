using SixFields.Engine.Rendering;

namespace SixFields.Engine.UI;

/// <summary>A handler bound to a button, with the name input scripts and logs know it by.</summary>
public readonly record struct UIHandler(string Name, Action Call);

/// <summary>What a UI element that takes presses does with them.</summary>
public interface IPressable
{
    bool TakesPress { get; }
    void Press(UIPointer pointer);
    void Drag(UIPointer pointer);
    void Release(UIPointer pointer);
}

/// <summary>The pointer as a pressed element sees it: window pixels and whether it is still over the element.</summary>
public readonly record struct UIPointer(System.Numerics.Vector2 Position, bool Over);

/// <summary>
/// A button: click handlers run when a press is released over it; press and release handlers serve
/// hold-to-act buttons (release handlers run wherever the pointer is let go). Tints the image on its object
/// for hover, pressed and not interactable.
/// </summary>
public sealed class UIButton : Behaviour, IPressable
{
    public bool Interactable = true;
    /// <summary>False for buttons the focus ring skips (steering keys held by the finger).</summary>
    public bool Focusable = true;
    /// <summary>
    /// False for a button only the keys press: laid over a world object the pointer touches itself (a stall card,
    /// a field), it lets the pointer through to it. With no image it draws nothing but the focus ring.
    /// </summary>
    public bool TakesPointer = true;
    public Color NormalTint = Color.White;
    public Color HoverTint = new(0.92f, 0.92f, 0.92f);
    public Color PressedTint = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>
    /// A button for the keys laid over a world object (a renderer, null to place later): it has no picture, lets
    /// the pointer through to the object, and the focus ring goes round the object wherever it shows.
    /// </summary>
    public static UIButton Over(SceneObject parent, string name, Renderer? target)
    {
        var o = SceneObject.Create(name, parent);
        o.Add<UIRect>().Over = target;
        var b = o.Add<UIButton>();
        b.TakesPointer = false;
        return b;
    }

    public List<UIHandler> Clicks { get; private set; } = new();
    public List<UIHandler> Presses { get; private set; } = new();
    public List<UIHandler> Releases { get; private set; } = new();

    public bool Hovered { get; internal set; }
    public bool Pressed { get; private set; }

    public bool TakesPress => Interactable && IsActiveAndEnabled;

    /// <summary>Binds an operation without arguments of a behaviour (the scene builders' way), by its name.</summary>
    public void OnClick(Behaviour target, string operation) => Clicks.Add(Bind(target, operation));
    public void OnPressed(Behaviour target, string operation) => Presses.Add(Bind(target, operation));
    public void OnReleased(Behaviour target, string operation) => Releases.Add(Bind(target, operation));

    public void OnClick(string name, Action call) => Clicks.Add(new UIHandler(name, call));
    public void OnPressed(string name, Action call) => Presses.Add(new UIHandler(name, call));
    public void OnReleased(string name, Action call) => Releases.Add(new UIHandler(name, call));

    private static UIHandler Bind(Behaviour target, string operation) => new(operation, OperationTable.Action(target, operation));

    /// <summary>True when a click, press or release handler has that name.</summary>
    public bool HasHandler(string name) => Has(Clicks, name) || Has(Presses, name) || Has(Releases, name);

    private static bool Has(List<UIHandler> list, string name)
    {
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    public Color CurrentTint => !Interactable ? DisabledTint : Pressed ? PressedTint : Hovered ? HoverTint : NormalTint;

    public void Press(UIPointer pointer)
    {
        Pressed = true;
        Run(Presses, "press");
    }

    public void Drag(UIPointer pointer) { }

    public void Release(UIPointer pointer)
    {
        if (!Pressed) return;
        Pressed = false;
        Run(Releases, "release");
        if (pointer.Over && TakesPress) Run(Clicks, "click");
    }

    /// <summary>Runs the click handlers as a release over the button would (keyboard and tests).</summary>
    public void Click() => Run(Clicks, "click");

    protected internal override void OnCopied(Component original)
    {
        // A copied button calls the same handlers, but binding more to it leaves the template alone.
        Clicks = new List<UIHandler>(Clicks);
        Presses = new List<UIHandler>(Presses);
        Releases = new List<UIHandler>(Releases);
        Pressed = false;
        Hovered = false;
    }

    protected internal override void OnDisabled()
    {
        // A hold-to-act button hidden while held must still hear the release.
        if (Pressed) Release(new UIPointer(default, false));
        Hovered = false;
    }

    private void Run(List<UIHandler> handlers, string what)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i].Call(); }
            catch (Exception e) { Runtime.ReportError(this, $"{what} handler {handlers[i].Name}", e); }
        }
    }
}
