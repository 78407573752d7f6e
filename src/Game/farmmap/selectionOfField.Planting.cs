using SixFields.Engine;
using SixFields.Engine.Storage;

namespace SixFields.Game;

// The six planting handlers, called by a crop icon's drag on every step it spends over its field.
public partial class selectionOfField
{
    public void wheatPlacing()
    {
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

    private void Plant(SceneObject button, string stageKey)
    {
        hand.SetActive(false);
        hand1.SetActive(false);
        SetTouchable(button, true);
        SetLook(button, PlantedSprite);
        Preferences.SetInt(stageKey, Stage.Planted);
    }
}
