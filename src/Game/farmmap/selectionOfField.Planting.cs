using SixFields.Engine;
using SixFields.Game.Art;

namespace SixFields.Game;

// The six planting handlers, called by a crop icon's drag on every step it spends over its field. Over a field
// already past planting the move is refused and the map stays as it is.
public partial class selectionOfField
{
    public void wheatPlacing() => Planting(FieldSlots.All[0]);
    public void cornPlanting() => Planting(FieldSlots.All[1]);
    public void ricePlanting() => Planting(FieldSlots.All[2]);
    public void cottonPlanting() => Planting(FieldSlots.All[3]);
    public void sunflowerPlanting() => Planting(FieldSlots.All[4]);
    public void sugarcanePlanting() => Planting(FieldSlots.All[5]);

    /// <summary>The planting of one slot: the stage move, then its button shows it planted and can be touched.</summary>
    internal void Planting(FieldSlot slot)
    {
        if (!FieldProgress.Planted(slot)) return;
        var button = Buttons()[slot.Number - 1];
        hand.SetActive(false);
        // The first field is the tutorial's: its second hand now points at the field's button.
        hand1.SetActive(slot.Number == 1);
        SetLook(button, FarmMapArt.PlantedLook);
        SetTouchable(button, true);
    }
}
