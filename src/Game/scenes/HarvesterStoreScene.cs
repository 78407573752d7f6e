using SixFields.Engine;

namespace SixFields.Game;

/// <summary>Builds this scene's objects (its owner replaces this first cut).</summary>
public static class HarvesterStoreScene
{
    public static void Build(Runtime rt) => SceneObject.Create("HarvesterStoreScene root");
}
