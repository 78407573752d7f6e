using SixFields.Engine;
using SixFields.Engine.Storage;

namespace SixFields.Game;

// The six planting handlers, called by a crop icon's drag on every step it spends over its field.
public partial class selectionOfField
{
    public void wheatPlacing()
    {
        if (InProgress(Keys.Stage[0])) return;
        hand.SetActive(false);
        hand1.SetActive(true);
        SetLook(field1Button, PlantedSprite);
        SetTouchable(field1Button, true);
        Preferences.SetInt(Keys.Stage[0], Stage.Planted);
    }

    public void cornPlanting() => Plant(field2Button, Keys.Stage[1]);
    public void ricePlanting() => Plant(field3Button, Keys.Stage[2]);
    public void cottonPlanting() => Plant(field4Button, Keys.Stage[3]);
    public void sunflowerPlanting() => Plant(field5Button, Keys.Stage[4]);
    public void sugarcanePlanting() => Plant(field6Button, Keys.Stage[5]);

    // Planting starts a cycle; over a field already past planting (an unsold harvest above all) it would erase it.
    private static bool InProgress(string stageKey) => Preferences.GetInt(stageKey) is > Stage.Planted and <= Stage.Harvested;

    private void Plant(SceneObject button, string stageKey)
    {
        if (InProgress(stageKey)) return;
        hand.SetActive(false);
        hand1.SetActive(false);
        SetTouchable(button, true);
        SetLook(button, PlantedSprite);
        Preferences.SetInt(stageKey, Stage.Planted);
    }
}
