using SixFields.Engine;
using SixFields.Engine.UI;

namespace SixFields.Game;

// The keys on the map: a button laid over each field. Enter on a field does what the pointer would do there: a
// field in progress opens as a touch on it does; an empty one whose crop waits in the tray is planted as a drop of
// that crop on it does. A field the pointer can do nothing with (a locked one) is passed by the ring.
public partial class selectionOfField
{
    /// <summary>The keys' buttons over the fields, by slot.</summary>
    public UIButton?[] fieldKeys = new UIButton?[6];

    /// <summary>Enter on a field's key button.</summary>
    internal void FieldKey(FieldSlot slot)
    {
        int i = slot.Number - 1;
        if (IsTouchable(Buttons()[i]))
        {
            Choose(slot.Slot, slot);
            return;
        }
        var crop = Crops()[i];
        if (IsTouchable(crop)) crop.Get<Drag>()?.Plant(slot);
    }

    // After the map's set-up: the ring stops on the fields the pointer could do something with.
    private void ShowFieldKeys()
    {
        for (int i = 0; i < fieldKeys.Length; i++)
            if (fieldKeys[i] is { } key) key.Interactable = IsTouchable(Buttons()[i]) || IsTouchable(Crops()[i]);
    }

    // By slot, made on first use (the scene builder sets the fields one by one).
    private SceneObject[] Buttons() => _buttons ??= [field1Button, field2Button, field3Button, field4Button, field5Button, field6Button];
    private SceneObject[] Crops() => _crops ??= [wheat, corn, rice, pumpkin, sunflower, cabbage];
    private SceneObject[]? _buttons, _crops;

    private static bool IsTouchable(SceneObject o) => o.ActiveInTree && o.Get<Engine.Physics2D.Collider2D>() is { Enabled: true };
}
