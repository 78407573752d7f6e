using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>
/// The one-line key hint at the foot of the first field's HUD, worded for the stage and the bound keys; the
/// "Key hints" setting turns it off. It is worked out each time it is shown again (after a pause, where the
/// settings may change), and again when the plough button goes: once the plough is down there is nothing to press.
/// </summary>
public sealed class KeyHint : Behaviour
{
    // The hints with the default keys.
    public const string DrivingSeeding = "Arrows drive  \u00b7  Space: seed  \u00b7  Esc: pause";
    public const string DrivingHarvest = "Arrows drive  \u00b7  Space: harvest  \u00b7  Esc: pause";
    public const string DrivingPloughDown = "Arrows drive  \u00b7  Esc: pause";
    public const string Watering = "Hold Space to water  \u00b7  Esc: pause";
    public const string SellingRun = "Arrows drive to the market  \u00b7  Esc: pause";

    /// <summary>The level's plough button, whose key the driving hint names while it shows.</summary>
    public SceneObject? plough;

    private bool _ploughNamed;

    /// <summary>Shown: the words for the first field's stage, or nothing (on the text's own object).</summary>
    protected override void OnEnabled() => Word();

    protected override void OnFrame()
    {
        if (PloughUp != _ploughNamed) Word();
    }

    private bool PloughUp => plough != null && plough.ActiveSelf;

    private void Word()
    {
        var text = Get<UIText>();
        _ploughNamed = PloughUp;
        if (text == null) return;
        var slot = FieldSlots.Selected;
        var s = GameSettings.Current;
        text.Text = slot == null || slot.Number != 1 || !s.KeyHints ? "" : For(slot.StageCode, s.Bindings, s.TapToWater, _ploughNamed);
    }

    /// <summary>The hint for a stage with these keys; the plough's key only while its button shows.</summary>
    public static string For(int stage, KeyBindings b, bool tapToWater, bool ploughUp)
    {
        string action = KeyBindings.Label(b[KeySlot.Action]), pause = "  \u00b7  " + KeyBindings.Label(b[KeySlot.Pause]) + ": pause";
        return stage switch
        {
            Stage.Seeded => (tapToWater ? $"Tap {action} to start or stop watering" : $"Hold {action} to water") + pause,
            Stage.Harvested => DriveKeys(b, second: false) + " drive to the market" + pause,
            _ => DriveKeys(b, second: false) + " drive" + (ploughUp ? $"  \u00b7  {action}: {ActionWord(stage).ToLowerInvariant()}" : "") + pause,
        };
    }

    /// <summary>What lowering the implement does in a driving stage: the drill sows, the header cuts.</summary>
    public static string ActionWord(int stage) => stage == Stage.Watered ? "Harvest" : "Seed";

    /// <summary>"Arrows" for the arrow keys, otherwise the four keys forward, left, back, right ("W A S D").</summary>
    public static string DriveKeys(KeyBindings b, bool second)
    {
        Key f = b[second ? KeySlot.Forward2 : KeySlot.Forward], l = b[second ? KeySlot.Left2 : KeySlot.Left];
        Key k = b[second ? KeySlot.Back2 : KeySlot.Back], r = b[second ? KeySlot.Right2 : KeySlot.Right];
        if (f == Key.Up && l == Key.Left && k == Key.Down && r == Key.Right) return "Arrows";
        return $"{KeyBindings.Label(f)} {KeyBindings.Label(l)} {KeyBindings.Label(k)} {KeyBindings.Label(r)}";
    }
}
