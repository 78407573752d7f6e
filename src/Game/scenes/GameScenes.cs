using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The game's scenes by build index, one builder each.</summary>
public static class GameScenes
{
    public const int MainMenu = 0, FarmMap = 1, FieldLevel = 2, HarvesterStore = 3, Market = 4, FeedingLevel = 5, ScoreTally = 6;

    /// <summary>The game's scenes; the sounds they use start being made at once, alongside the window opening.</summary>
    public static SceneCatalogue Catalogue()
    {
        Art.Sounds.PrepareInBackground();
        return new SceneCatalogue()
        .Add(MainMenu, "main menu", Decorated(MainMenuScene.Build))
        .Add(FarmMap, "farm map", Decorated(FarmMapScene.Build))
        .Add(FieldLevel, "field level", Decorated(FieldLevelScene.Build))
        .Add(HarvesterStore, "harvester store", Decorated(HarvesterStoreScene.Build))
        .Add(Market, "market", Decorated(MarketScene.Build))
        .Add(FeedingLevel, "feeding level", Decorated(FeedingLevelScene.Build))
        .Add(ScoreTally, "score tally", Decorated(ScoreTallyScene.Build));
    }

    // The tweened effects go on last, onto the objects each scene has just made.
    private static Action<Runtime> Decorated(Action<Runtime> build) => rt =>
    {
        build(rt);
        Effects.Decorate(rt);
    };
}
