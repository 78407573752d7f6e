using SixFields.Engine.Storage;
using SixFields.Game.Autoplay;

namespace SixFields.Game.Tests.EndToEnd;

/// <summary>The autoplay bot plays whole field cycles headless from a fresh store; the stored state must be what the cycle leaves.</summary>
[LongRun]
public class FullCycleTests
{
    private static (GameFixture game, AutoplayBot bot) Fresh(string? vehicle = null)
    {
        var g = new GameFixture(GameScenes.MainMenu, p => { if (vehicle != null) p.SetString(Keys.Vehicle, vehicle); });
        return (g, AutoplayBot.Attach(g.Runtime));
    }

    private static void PlayUntil(GameFixture g, Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !done() && !g.Runtime.QuitRequested; i += 60) g.Frames(60);
        if (!done()) File.WriteAllLines(Path.Combine(Path.GetTempPath(), "sixfields-e2e-last.log"), g.Runtime.Log.Recent);
        Assert.True(done(), $"{what} not reached in {maxFrames} frames; scene {g.Runtime.SceneIndex}, stage {g.Prefs.GetInt("levelNumber")}, field {selectionOfField.field}; last lines:\n" + string.Join("\n", g.Runtime.Log.Recent.TakeLast(25)));
        Assert.Equal(0, g.Runtime.ErrorCount);
    }

    private static Dictionary<string, object> Stored(PreferenceStore p)
    {
        var d = new Dictionary<string, object>();
        foreach (var kv in p.Ints) d[kv.Key] = kv.Value;
        foreach (var kv in p.Strings) d[kv.Key] = kv.Value;
        return d;
    }

    [Fact]
    public void All_six_cycles_unlock_every_crop_in_turn_and_end_at_the_main_menu_with_the_earned_balance()
    {
        var (g, bot) = Fresh();
        using (g)
        {
            var unlockOrder = new List<string>();
            g.Runtime.Log.LineWritten += _ =>
            {
                foreach (var k in Keys.Unlock)
                    if (g.Prefs.GetInt(k) == 1 && !unlockOrder.Contains(k)) unlockOrder.Add(k);
            };
            PlayUntil(g, () => g.Runtime.QuitRequested, 60 * 60 * 80, "the end of the sixth cycle");
            Assert.True(bot.Done);
            Assert.Equal(6, bot.CyclesSold);
            Assert.Equal(GameScenes.MainMenu, g.Runtime.SceneIndex);
            Assert.Equal(Keys.Unlock, unlockOrder);
            foreach (var s in FieldSlots.All) Assert.Equal(Stage.Empty, g.Prefs.GetInt(s.StageKey));
            Assert.Equal(Keys.HarvesterNone, g.Prefs.GetString(Keys.Harvester));
            // Each cycle rents for 500 and earns 450 at the market and 450 at the tally.
            Assert.Equal(500 + 6 * (900 - 500), g.Prefs.GetInt(Keys.TotalCoins));
        }
    }

    /// <summary>The first field's cycle, a class of its own so it runs beside the six.</summary>
    [LongRun]
    public class FirstCycle
    {
        // The chosen vehicle only repaints the tractor: the bot plays the same cycle with any, and the choice stays stored.
        [Theory]
        [InlineData(null)]
        [InlineData("green tractor")]
        public void One_cycle_of_field1_leaves_exactly_the_keys_the_cycle_writes(string? vehicle)
        {
            var (g, bot) = Fresh(vehicle);
            using (g)
            {
                PlayUntil(g, () => bot.CyclesSold == 1 && g.Runtime.SceneIndex == GameScenes.FarmMap, 60 * 60 * 12, "the first sale and the way back to the map");
                var expected = new Dictionary<string, object>
                {
                    [Keys.TotalCoins] = 500 - 500 + 450 + 450, // grant, rent, the market's four scores, the tally's three
                    [Keys.Played] = 1,
                    [Keys.Control] = Keys.ControlArrow,
                    ["levelNumber"] = 0,
                    [Keys.SeedingScore] = 150,
                    [Keys.WateringScore] = 150,
                    [Keys.HarvestingScore] = 150,
                    [Keys.CornUnlocked] = 1,
                    [Keys.Harvester] = Keys.HarvesterNone,
                };
                if (vehicle != null) expected[Keys.Vehicle] = vehicle;
                Assert.Equal(expected.OrderBy(k => k.Key), Stored(g.Prefs).OrderBy(k => k.Key));
            }
        }
    }
}
