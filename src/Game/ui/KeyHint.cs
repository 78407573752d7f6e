using SixFields.Engine;
using SixFields.Engine.UI;

namespace SixFields.Game;

/// <summary>
/// The one-line key hint at the foot of the first field's HUD, worded for the stage; the "Key hints" setting
/// turns it off. It is worked out each time it is shown again (after a pause, where the setting may change).
/// </summary>
public sealed class KeyHint : Behaviour
{
    public const string Driving = "Arrows drive  \u00b7  Space: plough  \u00b7  Esc: pause";
    public const string Watering = "Hold Space to water  \u00b7  Esc: pause";
    public const string SellingRun = "Arrows drive to the market  \u00b7  Esc: pause";

    /// <summary>Shown: the words for the first field's stage, or nothing (on the text's own object).</summary>
    protected override void OnEnabled()
    {
        var text = Get<UIText>();
        if (text == null) return;
        var slot = FieldSlots.Selected;
        text.Text = slot == null || slot.Number != 1 || !GameSettings.Current.KeyHints ? "" : slot.StageCode switch
        {
            Stage.Seeded => Watering,
            Stage.Harvested => SellingRun,
            _ => Driving,
        };
    }
}
