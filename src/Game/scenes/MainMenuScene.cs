using SixFields.Engine;

namespace SixFields.Game;

/// <summary>Builds this scene's objects (its owner replaces this first cut).</summary>
public static class MainMenuScene
{
    public static void Build(Runtime rt) => SceneObject.Create("MainMenuScene root");
}
