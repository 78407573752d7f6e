using SixFields.Game.Art;

namespace SixFields.Game;

/// <summary>One field of the farm and everything that belongs to it across the scenes.</summary>
public sealed record FieldSlot(
    int Number,
    string Slot,
    string StageKey,
    string PlantingOperation,
    string CropPlane,
    string WateringPlane,
    string? UnlockKey,
    float HarvestCount,
    float HarvestDivisor,
    float SeedingTarget,
    int WateringIndex,
    string Trough)
{
    /// <summary>The stage code stored for this slot now.</summary>
    public int StageCode => SixFields.Engine.Preferences.GetInt(StageKey);

    /// <summary>The crop icon dragged onto this field on the farm map.</summary>
    public required string CropIcon { get; init; }

    /// <summary>The farm-map object a crop icon must be dropped inside (field 4's is spelt "feld4").</summary>
    public required string DropArea { get; init; }

    /// <summary>The market's produce icon of this field's harvest, and the sprite it shows when brought forward.</summary>
    public required string Produce { get; init; }
    public required int ProduceSprite { get; init; }

    /// <summary>The crop grows from the planted seeds' meshes (corn) instead of the crop pieces' sprites.</summary>
    public bool CropIsMeshes { get; init; }

    /// <summary>Seeds stand half as tall again, and a cut crop piece loses its collider (wheat and rice).</summary>
    public bool TallCrop { get; init; }

    /// <summary>Completing this field's harvest stops the game's time while the level stays open.</summary>
    public bool HarvestStopsTime { get; init; }
}

/// <summary>The six fields: the one place that knows what differs from field to field.</summary>
public static class FieldSlots
{
    public static readonly FieldSlot[] All =
    {
        new(1, "field1", "levelNumber", "wheatPlacing", "wheatPlane", "wheatWPlane", Keys.CornUnlocked, 600, 600, 360, 0, "trough1")
            { CropIcon = "wheat", DropArea = "field1", Produce = "WheatSell", ProduceSprite = MarketArt.WheatId, TallCrop = true },
        new(2, "field2", "levelNumber2", "cornPlanting", "cornPlane", "cornWPlane", Keys.RiceUnlocked, 200, 200, 180, 1, "trough1")
            { CropIcon = "corn", DropArea = "field2", Produce = "CornSell", ProduceSprite = MarketArt.CornId, CropIsMeshes = true },
        new(3, "field3", "levelNumber3", "ricePlanting", "ricePlane", "riceWPlane", Keys.PumpkinUnlocked, 600, 600, 360, 2, "trough2")
            { CropIcon = "rice", DropArea = "field3", Produce = "RiceSell", ProduceSprite = MarketArt.RiceId, TallCrop = true },
        new(4, "field4", "levelNumber4", "cottonPlanting", "pumpkinPlane", "pumpkinWPlane", Keys.SunflowerUnlocked, 200, 200, 180, 3, "trough2")
            { CropIcon = "cotton", DropArea = "feld4", Produce = "PumpkinSell", ProduceSprite = MarketArt.PumpkinId, HarvestStopsTime = true },
        new(5, "field5", "levelNumber5", "sunflowerPlanting", "sugarCanePlane", "sugarWCanePlane", Keys.CabbageUnlocked, 600, 600, 360, 4, "trough3")
            { CropIcon = "sunflower", DropArea = "field5", Produce = "SunFlowerSell", ProduceSprite = MarketArt.SunflowerId },
        new(6, "field6", "levelNumber6", "sugarcanePlanting", "cabbagePlane", "cabbageWPlane", null, 600, 600, 360, 5, "trough3")
            { CropIcon = "sugarcane", DropArea = "field6", Produce = "CabbageSell", ProduceSprite = MarketArt.CabbageId },
    };

    /// <summary>The slot with this string ("field1" … "field6"), or null.</summary>
    public static FieldSlot? Find(string slot)
    {
        foreach (var s in All)
            if (s.Slot == slot) return s;
        return null;
    }

    /// <summary>The slot selected on the farm map, or null when none is.</summary>
    public static FieldSlot? Selected => Find(selectionOfField.field);
}
