using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The store canvas's buttons: close the failure message, back to the menu, on to the farm map or the field.</summary>
public class CanyasScript : Behaviour
{
    public SceneObject? purchaseFailed;

    public void CloseButton() => purchaseFailed?.SetActive(false);

    public void menuButton() => Scenes.Load(GameScenes.MainMenu);

    public void NextButton() => Scenes.Load(GameScenes.FarmMap);

    /// <summary>Straight to the chosen field's harvest, once a harvester is held.</summary>
    public void fieldButton() => Scenes.Load(GameScenes.FieldLevel);
}
