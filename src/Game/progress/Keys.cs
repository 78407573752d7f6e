namespace SixFields.Game;

/// <summary>Every preference key the game reads or writes, spelt once.</summary>
public static class Keys
{
    public const string TotalCoins = "TotalCoins";
    public const string Played = "Played";
    public const string Control = "control";
    public const string PlowingScore = "PlowingScore";
    public const string SeedingScore = "SeedingScore";
    public const string WateringScore = "WateringScore";
    public const string HarvestingScore = "HarvestingScore";
    public const string Harvester = "Harvester";
    /// <summary>The vehicle chosen in the farm map's garage (see <see cref="VehicleChoice"/>).</summary>
    public const string Vehicle = "vehicle";

    public const string CornUnlocked = "cornUnlocked";
    public const string RiceUnlocked = "riceUnlocked";
    public const string PumpkinUnlocked = "pumpkinUnlocked";
    public const string SunflowerUnlocked = "sunflowerUnlocked";
    public const string CabbageUnlocked = "cabbageUnlocked";

    /// <summary>Stage keys of slots 1 … 6 (capital N).</summary>
    public static readonly string[] Stage = { "levelNumber", "levelNumber2", "levelNumber3", "levelNumber4", "levelNumber5", "levelNumber6" };

    /// <summary>The separate lower-case family, rewritten only by the trough level and the score tally.</summary>
    public static readonly string[] LowerStage = { "levelnumber", "levelnumber2", "levelnumber3", "levelnumber4", "levelnumber5", "levelnumber6" };

    public static readonly string[] Unlock = { CornUnlocked, RiceUnlocked, PumpkinUnlocked, SunflowerUnlocked, CabbageUnlocked };

    // Values stored under "Harvester" and "control".
    public const string HarvesterNone = "";
    public const string HarvesterRented = "rented";
    public const string HarvesterBought = "bought";
    public const string ControlArrow = "arrow";
    public const string ControlAircraft = "aircraft";
}

/// <summary>Stage codes under a slot's stage key.</summary>
public static class Stage
{
    public const int Empty = 0, Planted = 1, Seeded = 2, Watered = 3, Harvested = 4;
}
