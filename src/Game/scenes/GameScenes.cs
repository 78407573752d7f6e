using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The game's scenes by build index.</summary>
public static class GameScenes
{
    public const int MainMenu = 0, FarmMap = 1, FieldLevel = 2, HarvesterStore = 3, Market = 4, FeedingLevel = 5, ScoreTally = 6;

    public static SceneCatalogue Catalogue() => new SceneCatalogue()
        .Add(MainMenu, "main menu", Placeholder)
        .Add(FarmMap, "farm map", Placeholder)
        .Add(FieldLevel, "field level", Placeholder)
        .Add(HarvesterStore, "harvester store", Placeholder)
        .Add(Market, "market", Placeholder)
        .Add(FeedingLevel, "feeding level", Placeholder)
        .Add(ScoreTally, "score tally", Placeholder);

    // Stands in for a scene until its builder lands: one camera-less root object.
    private static void Placeholder(Runtime rt) => SceneObject.Create("scene root");
}
