using SixFields.Engine;
using SixFields.Engine.Platform;

namespace SixFields.Game;

/// <summary>The moves that take a field through its cycle, 0 → 1 → 2 → 3 → 4 → 0.</summary>
public enum FieldMove
{
    /// <summary>A crop icon dropped on the field (the farm map's planting handlers): 1.</summary>
    Planted,
    /// <summary>The seeding target reached (the field level, every frame while it holds): 2.</summary>
    Seeded,
    /// <summary>The watering target reached (each watering routine, 0.5 s after it): 3.</summary>
    Watered,
    /// <summary>The harvest count down to 1 (the field level, on the frame it first holds): 4.</summary>
    Harvested,
    /// <summary>The level-complete panel opening on a harvested field books it: 0, until the level's next frame.</summary>
    HarvestBooked,
    /// <summary>The field level, every frame after its harvest completed: 4 again.</summary>
    HarvestHeld,
    /// <summary>The harvest sold at the market: 0.</summary>
    Sold,
}

/// <summary>
/// The one writer of the fields' stage keys. Each move knows the stages it may start from; a move from any other
/// stage is refused and logged and the stored stage is kept, so no writer can skip a field past a stage or wipe
/// a harvest that has not been sold.
/// </summary>
public static class FieldProgress
{
    /// <summary>The stage code a move stores.</summary>
    public static int StageAfter(FieldMove move) => move switch
    {
        FieldMove.Planted => Stage.Planted,
        FieldMove.Seeded => Stage.Seeded,
        FieldMove.Watered => Stage.Watered,
        FieldMove.Harvested or FieldMove.HarvestHeld => Stage.Harvested,
        _ => Stage.Empty,
    };

    /// <summary>
    /// Whether <paramref name="move"/> may be made on a field at <paramref name="stage"/>. A move may repeat on
    /// its own stage, because its writers repeat (a drag step, a frame, a routine per frame held).
    /// </summary>
    public static bool Allowed(FieldMove move, int stage) => move switch
    {
        // Anything but a field in progress: an empty one, a replant, or a code the game never writes (nobody is
        // stuck on a damaged value). Over a field past planting it would erase the work, an unsold harvest above all.
        FieldMove.Planted => stage is not (Stage.Seeded or Stage.Watered or Stage.Harvested),
        FieldMove.Seeded => stage is Stage.Planted or Stage.Seeded,
        FieldMove.Watered => stage is Stage.Seeded or Stage.Watered,
        FieldMove.Harvested => stage is Stage.Watered or Stage.Harvested,
        FieldMove.HarvestBooked => stage is Stage.Harvested,
        // The level's hold after the panel's booking (see HarvestBooked), or a plain repeat.
        FieldMove.HarvestHeld => stage is Stage.Empty or Stage.Harvested,
        FieldMove.Sold => stage is Stage.Harvested or Stage.Empty,
        _ => false,
    };

    public static bool Planted(FieldSlot slot) => Make(slot, FieldMove.Planted);
    public static bool Seeded(FieldSlot slot) => Make(slot, FieldMove.Seeded);
    public static bool Watered(FieldSlot slot) => Make(slot, FieldMove.Watered);
    public static bool Harvested(FieldSlot slot) => Make(slot, FieldMove.Harvested);

    // The 4 / 0 / 4 at the end of a harvest. The panel opening on a harvested field books it (unlock, score) and
    // writes 0; the harvest level, still open behind the panel, writes 4 again on its next frame and on every frame
    // after. So the field leaves the level at 4, and its next visit is the selling run that ends at the market.
    // Both writes stay: the stored 0 between them is what the panel has always left for that one frame.
    public static bool HarvestBooked(FieldSlot slot) => Make(slot, FieldMove.HarvestBooked);
    public static bool HarvestHeld(FieldSlot slot) => Make(slot, FieldMove.HarvestHeld);

    public static bool Sold(FieldSlot slot) => Make(slot, FieldMove.Sold);

    /// <summary>Makes the move if it is allowed from the stored stage; true when it was made.</summary>
    public static bool Make(FieldSlot slot, FieldMove move)
    {
        int stage = Preferences.GetInt(slot.StageKey);
        if (!Allowed(move, stage))
        {
            Refuse(slot, move, stage);
            return false;
        }
        Preferences.SetInt(slot.StageKey, StageAfter(move));
        Made();
        return true;
    }

    // Writers repeat every frame or drag step: each runtime says a refusal once, until a move is made.
    private sealed class LastRefusal
    {
        public FieldSlot? Slot;
        public FieldMove Move;
        public int Stage;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, LastRefusal> Refusals = new();

    private static void Refuse(FieldSlot slot, FieldMove move, int stage)
    {
        var last = Refusals.GetValue(Runtime.Current, _ => new LastRefusal());
        if (last.Slot == slot && last.Move == move && last.Stage == stage) return;
        last.Slot = slot;
        last.Move = move;
        last.Stage = stage;
        Log.Line($"{slot.Slot}: {move} refused at stage {stage}; \"{slot.StageKey}\" keeps {stage}");
    }

    private static void Made()
    {
        if (Refusals.TryGetValue(Runtime.Current, out var last)) last.Slot = null;
    }
}
