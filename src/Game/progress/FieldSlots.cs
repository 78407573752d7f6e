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
}

/// <summary>The six fields: slot string, stage key, planting operation, level planes, unlock key, quantities, watering index, trough.</summary>
public static class FieldSlots
{
    public static readonly FieldSlot[] All =
    {
        new(1, "field1", "levelNumber", "wheatPlacing", "wheatPlane", "wheatWPlane", Keys.CornUnlocked, 600, 600, 360, 0, "trough1"),
        new(2, "field2", "levelNumber2", "cornPlanting", "cornPlane", "cornWPlane", Keys.RiceUnlocked, 200, 200, 180, 1, "trough1"),
        new(3, "field3", "levelNumber3", "ricePlanting", "ricePlane", "riceWPlane", Keys.PumpkinUnlocked, 600, 600, 360, 2, "trough2"),
        new(4, "field4", "levelNumber4", "cottonPlanting", "pumpkinPlane", "pumpkinWPlane", Keys.SunflowerUnlocked, 200, 200, 180, 3, "trough2"),
        new(5, "field5", "levelNumber5", "sunflowerPlanting", "sugarCanePlane", "sugarWCanePlane", Keys.CabbageUnlocked, 600, 600, 360, 4, "trough3"),
        new(6, "field6", "levelNumber6", "sugarcanePlanting", "cabbagePlane", "cabbageWPlane", null, 600, 600, 360, 5, "trough3"),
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
