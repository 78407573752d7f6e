/*
 * Plays the game by scripted keys and checks the stored stage and coins, the current scene and the
 * focus ring afterwards. The whole-cycle test runs the rows of Walk in one fixture, so a row
 * begins with whatever the row before it left, and two helper methods stand in for the work inside
 * the field level between rows. The store and tap theories build a new fixture for each row, so
 * their rows are independent. The tap theory covers the opposite side: touching the spot of a key
 * button must not perform the key's action. The last test follows the ring and the map's text line
 * together.
 */
using SixFields.Engine;
using SixFields.Engine.UI;
using static SixFields.Game.Tests.Ui.KeyTests;

namespace SixFields.Game.Tests.Ui;

/// <summary>A player without a pointer: the store's cards, the map's fields and barn, the sale and the barn's trough by keys.</summary>
public class KeysOnlyTests
{
    /// <summary>
    /// The walk works on the first slot alone; its progress is what the steps read back under
    /// "levelNumber".
    /// </summary>
    private static FieldSlot Field1 => FieldSlots.All[0];

    /// <summary>One step of the walk: the scene it starts in, the keys, what must hold after them, and what the test skips after it.</summary>
    private sealed record Step(int Scene, string Keys, string Effect, Func<GameFixture, bool> Holds, Action<GameFixture>? Then = null);

    // The field level's own work is not the keys' business here: its stage moves are made through the one writer, with the scores it pays.
    private static void SeedAndWater(GameFixture f)
    {
        // The calls inside the assertion move the stage as well as report success, and && tries
        // the watering only once the seeding has returned true.
        Assert.True(FieldProgress.Seeded(Field1) && FieldProgress.Watered(Field1));
        // These two scores and the one in HarvestAndDrive are 150 each. Together they make the 450
        // coins expected after the sale, because the rent has brought the balance down to 0 by
        // then.
        f.Prefs.SetInt(Keys.SeedingScore, 150);
        f.Prefs.SetInt(Keys.WateringScore, 150);
        // The next step of the walk expects to start on the map, so the level is left by a direct
        // load instead of by finishing it.
        f.Runtime.LoadNow(GameScenes.FarmMap);
        f.Frames(2);
    }

    private static void HarvestAndDrive(GameFixture f)
    {
        // Runs while the walk stands in the field level for the second time. Loading the market
        // afterwards replaces the drive there, and the sale step relies on both the harvested
        // stage and that scene.
        Assert.True(FieldProgress.Harvested(Field1));
        f.Prefs.SetInt(Keys.HarvestingScore, 150);
        f.Runtime.LoadNow(GameScenes.Market);
        f.Frames(2);
    }

    /// <summary>
    /// The order matters, since the rows share one game: coins go from 500 to 0 at the rent and to
    /// 450 at the sale. The sale row presses Enter twice, so a second sale would show as a wrong
    /// balance. On the map, the first Tab rings field 1 and the second lands on the barn because
    /// the other fields are locked. The waits let a panel or animation get far enough for the next
    /// key to count.
    /// </summary>
    private static readonly Step[] Walk =
    {
        new(GameScenes.FarmMap, "key Enter 0.1", "Enter plants wheat on field 1 and the line says what is next",
            f => f.Prefs.GetInt("levelNumber") == Stage.Planted && f.Runtime.SceneIndex == GameScenes.FarmMap &&
                 f.Find("need").Get<UIText>()!.Text == "Field 1: Seed"),
        new(GameScenes.FarmMap, "key Enter 0.1", "Enter opens the planted field", f => f.Runtime.SceneIndex == GameScenes.FieldLevel, SeedAndWater),
        new(GameScenes.FarmMap, "key Enter 0.1", "a ready field without a harvester goes to the store", f => f.Runtime.SceneIndex == GameScenes.HarvesterStore),
        new(GameScenes.HarvesterStore, "key Enter 0.1", "Enter on the ringed Rent card rents",
            f => f.Prefs.GetString(Keys.Harvester) == Keys.HarvesterRented && f.Prefs.GetInt(Keys.TotalCoins) == 0 && Shown("toField")),
        new(GameScenes.HarvesterStore, "key Down 0.1; key Enter 0.1", "Down rings the way to the field, Enter takes it",
            f => f.Runtime.SceneIndex == GameScenes.FieldLevel, HarvestAndDrive),
        new(GameScenes.Market, "key Enter 0.1; key Enter 0.1", "Enter sells the harvest, once",
            f => f.Prefs.GetInt("levelNumber") == Stage.Empty && f.Prefs.GetString(Keys.Harvester) == Keys.HarvesterNone &&
                 f.Prefs.GetInt(Keys.TotalCoins) == 450 && !f.Runtime.Objects.All.First(o => o.Name == "WheatSell").ActiveSelf),
        new(GameScenes.Market, "wait 2.5; key Enter 0.1", "the sale's Next goes to the tally", f => f.Runtime.SceneIndex == GameScenes.ScoreTally),
        new(GameScenes.ScoreTally, "wait 3; key Enter 0.1", "the tally's next goes to the map", f => f.Runtime.SceneIndex == GameScenes.FarmMap),
        new(GameScenes.FarmMap, "key Tab 0.1; key Tab 0.1", "the ring passes the locked fields to the barn", f => Ringed(f) == "barn key"),
        new(GameScenes.FarmMap, "key Enter 0.1", "Enter opens the barn", f => f.Runtime.SceneIndex == GameScenes.FeedingLevel),
        new(GameScenes.FeedingLevel, "key Enter 0.1; wait 2.3", "Enter puts the sack in the trough and the animals are fed",
            f => Shown("greenPlane1") && Shown("levelComplete")),
        new(GameScenes.FeedingLevel, "key Enter 0.1", "the panel's Next goes back to the map", f => f.Runtime.SceneIndex == GameScenes.FarmMap),
    };

    /// <summary>
    /// Holds is checked right after a step's keys, and Then runs only after it has passed, so a
    /// helper's scene load cannot hide a wrong result.
    /// </summary>
    [Fact]
    public void One_whole_field_cycle_is_played_with_keys_alone()
    {
        // 500 coins is exactly one rent, which is why the rent step can expect a balance of 0.
        using var f = Start(GameScenes.FarmMap, prefs: p => p.SetInt(Keys.TotalCoins, 500));
        var device = f.Device();
        foreach (var step in Walk)
        {
            // Checked before the keys are sent, so that a wrong start is reported as such and not
            // as a failure of this step's own effect.
            Assert.True(step.Scene == f.Runtime.SceneIndex, $"before \"{step.Effect}\": scene {f.Runtime.SceneIndex}, not {step.Scene}");
            RunScript(f, step.Keys);
            // Keeps the walk honest about using keys alone: no step may leave the pointer pressed.
            Assert.False(device.PointerHeld);
            Assert.True(step.Holds(f), $"{step.Effect}: scene {f.Runtime.SceneIndex}, stage {f.Prefs.GetInt("levelNumber")}, " +
                $"coins {f.Prefs.GetInt(Keys.TotalCoins)}, ring on {Ringed(f)}");
            step.Then?.Invoke(f);
        }
        Assert.Equal(0, f.Runtime.ErrorCount);
        // Enter is pressed in nearly all the steps, yet the rent handler may have run just once in
        // the whole cycle.
        Assert.Equal(1, f.LogCount("RentClicked"));
    }

    /// <summary>
    /// The rows sit on both sides of the prices. A rent costs 500: 499 is refused, 500 leaves 0 and
    /// 1200 leaves 700, even after a second Enter. Buying costs 5000: 4999 is refused and 6000
    /// leaves 1000. Enter with no key before it acts on Rent, while two Tabs or two Rights reach
    /// Buy and three Tabs reach the back arrow.
    /// </summary>
    public static TheoryData<string, int, string, string, int, string, bool, int> StoreCases => new()
    {
        // case, coins, harvester, keys; coins and harvester after, the message shown, the scene
        { "Rent with too few coins says so", 499, "", "key Enter 0.1", 499, "", true, GameScenes.HarvesterStore },
        { "the message's OK is pressed by Enter", 499, "", "key Enter 0.1; key Enter 0.1", 499, "", false, GameScenes.HarvesterStore },
        { "Esc closes the message and stays in the store", 499, "", "key Enter 0.1; key Escape 0.1", 499, "", false, GameScenes.HarvesterStore },
        { "Rent pays", 500, "", "key Enter 0.1", 0, "rented", false, GameScenes.HarvesterStore },
        { "Rent twice pays once", 1200, "", "key Enter 0.1; wait 0.6; key Enter 0.1", 700, "rented", false, GameScenes.HarvesterStore },
        { "Rent while rented does nothing", 900, "rented", "key Enter 0.1", 900, "rented", false, GameScenes.HarvesterStore },
        { "Tab rings Buy, Enter buys", 6000, "", "key Tab 0.1; key Tab 0.1; key Enter 0.1", 1000, "bought", false, GameScenes.HarvesterStore },
        { "Right rings Buy; too few coins", 4999, "rented", "key Right 0.1; key Right 0.1; key Space 0.1", 4999, "rented", true, GameScenes.HarvesterStore },
        { "the back arrow goes to the menu", 700, "", "key Tab 0.1; key Tab 0.1; key Tab 0.1; key Enter 0.1", 700, "", false, GameScenes.MainMenu },
        { "a rent for a waiting field, then to the field", 600, "", "key Enter 0.1; key Down 0.1; key Enter 0.1", 100, "rented", false, GameScenes.FieldLevel },
    };

    [Theory]
    [MemberData(nameof(StoreCases))]
    public void The_store_answers_the_keys_as_it_answers_touches(string what, int coins, string harvester, string keys, int coinsAfter,
        string harvesterAfter, bool message, int scene)
    {
        // The field is at the watered stage, waiting for a harvester, which is what lets the last
        // row go on from the rent to the field level.
        using var f = Start(GameScenes.HarvesterStore, Stage.Watered, prefs: p =>
        {
            p.SetInt(Keys.TotalCoins, coins);
            p.SetString(Keys.Harvester, harvester);
        });
        RunScript(f, keys);
        // Both values are compared as one pair, so a failure prints the coins and the harvester
        // together with the name of the row.
        Assert.True((coinsAfter, harvesterAfter) == (f.Prefs.GetInt(Keys.TotalCoins), f.Prefs.GetString(Keys.Harvester)),
            $"{what}: {f.Prefs.GetInt(Keys.TotalCoins)} coins, harvester \"{f.Prefs.GetString(Keys.Harvester)}\"");
        Assert.Equal(scene, f.Runtime.SceneIndex);
        // The message belongs to the store, so its column is not checked for rows that end in
        // another scene.
        if (scene == GameScenes.HarvesterStore) Assert.Equal(message, Shown("PurchaseFailed"));
    }

    // A tap where a key button lies is the pointer's as before: it reaches the world object under it (or nothing), never the key's action.
    public static TheoryData<int, int, string, string> Taps => new()
    {
        // scene, field1 stage, the key button tapped, what must hold
        { GameScenes.HarvesterStore, Stage.Watered, "rent key", "rented by the stall's touch" },
        { GameScenes.FarmMap, Stage.Empty, "field1 key", "not planted: the pointer plants by dragging" },
        { GameScenes.FarmMap, Stage.Planted, "field1 key", "opened by the field's touch" },
        { GameScenes.Market, Stage.Harvested, "sell key", "not sold: the pointer sells by dragging" },
        { GameScenes.FeedingLevel, Stage.Empty, "trough key", "not fed: the pointer feeds by dragging" },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_over_a_key_button_does_what_it_did_before(int scene, int stage, string button, string expect)
    {
        // 600 coins cover one rent and leave 100, the balance checked below; the other scenes do
        // not depend on the amount.
        using var f = Start(scene, stage, prefs: p => p.SetInt(Keys.TotalCoins, 600));
        f.Tap(f.Find(button));
        f.Frames(2);
        // The scene picks the check, and on the map the stage does too. The guarded FarmMap case
        // has to stand before the plain one, which would otherwise match both map rows. The
        // default case serves the feeding level.
        switch (scene)
        {
            case GameScenes.HarvesterStore:
                Assert.Equal(Keys.HarvesterRented, f.Prefs.GetString(Keys.Harvester));
                Assert.Equal(100, f.Prefs.GetInt(Keys.TotalCoins));
                // The balance could not reveal a second attempt, because the remaining 100 coins
                // do not pay for another rent, so the handler's log line is counted as well.
                Assert.Equal(1, f.LogCount("RentClicked"));
                break;
            case GameScenes.FarmMap when stage == Stage.Empty:
                Assert.Equal(Stage.Empty, f.Prefs.GetInt("levelNumber"));
                Assert.Equal(GameScenes.FarmMap, f.Runtime.SceneIndex);
                break;
            case GameScenes.FarmMap: Assert.Equal(GameScenes.FieldLevel, f.Runtime.SceneIndex); break;
            case GameScenes.Market: Assert.Equal(Stage.Harvested, f.Prefs.GetInt("levelNumber")); break;
            default: Assert.False(Shown("greenPlane1")); break;
        }
        // Holds for all the rows: a tap must not bring up the key ring. The expect text serves
        // only as the message of this assertion.
        Assert.True(f.Runtime.Navigation.Ring == null, expect);
    }

    [Fact]
    public void On_the_map_the_ring_passes_locked_fields_and_the_line_follows_it_until_it_leaves_the_fields()
    {
        // Corn is unlocked so that the ring has a second field to stop at before it skips the
        // locked third one.
        using var f = Start(GameScenes.FarmMap, Stage.Seeded, prefs: p => p.SetInt(Keys.CornUnlocked, 1));
        // The component is fetched once and its text read again after each script, so the checks
        // follow one and the same line.
        var need = f.Find("need").Get<UIText>()!;
        RunScript(f, "key Tab 0.1");
        Assert.Equal(("field1 key", "Field 1: Water"), (Ringed(f), need.Text));
        RunScript(f, "key Right 0.1");
        Assert.Equal(("field2 key", "Field 2: Plant corn"), (Ringed(f), need.Text));
        // Right again: field 3 is locked, so the barn.
        RunScript(f, "key Right 0.1");
        // The barn has no field work to announce, so the line must become empty and not keep the
        // text of field 2.
        Assert.Equal(("barn key", ""), (Ringed(f), need.Text));
        RunScript(f, "key Enter 0.1");
        Assert.Equal(GameScenes.FeedingLevel, f.Runtime.SceneIndex);
    }
}
