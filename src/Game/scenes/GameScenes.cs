using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The game's scenes by build index, one builder each.</summary>
public static class GameScenes
{
    public const int MainMenu = 0, FarmMap = 1, FieldLevel = 2, HarvesterStore = 3, Market = 4, FeedingLevel = 5, ScoreTally = 6;

    public static SceneCatalogue Catalogue() => new SceneCatalogue()
        .Add(MainMenu, "main menu", MainMenuScene.Build)
        .Add(FarmMap, "farm map", FarmMapScene.Build)
        .Add(FieldLevel, "field level", FieldLevelScene.Build)
        .Add(HarvesterStore, "harvester store", HarvesterStoreScene.Build)
        .Add(Market, "market", MarketScene.Build)
        .Add(FeedingLevel, "feeding level", FeedingLevelScene.Build)
        .Add(ScoreTally, "score tally", ScoreTallyScene.Build);
}
