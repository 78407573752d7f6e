/*
 * Checks the level-complete panel of the field level and the store panel opened inside it. Each
 * test stores its preferences, selects a slot, loads the level and runs a frame, because stage,
 * coins and harvester are read from there. The level-complete panel starts hidden, and activating
 * it is what books the score, sets the stage and starts the count-up, so anything it depends on
 * must be set before that. The store tests call the button controller's handlers directly or
 * through clicks, then compare coins, harvester and the message on show.
 */
using SixFields.Engine;
using SixFields.Engine.UI;
using SixFields.Game.Tests.Ui;

namespace SixFields.Game.Tests.Market;

/// <summary>The level-complete panel and the in-level store panel of the field level.</summary>
public class PanelTests
{
    private static GameFixture Level(string slot, Action<Engine.Storage.PreferenceStore>? prefs = null)
    {
        var f = new GameFixture(prefs: prefs);
        selectionOfField.field = slot;
        f.Runtime.LoadNow(GameScenes.FieldLevel);
        f.Frames(1);
        return f;
    }

    /// <summary>
    /// Searches below each canvas with inactive children included, because the panel is still
    /// switched off when a test asks for it. The first canvas that holds one wins.
    /// </summary>
    private static levelCompleteScript Panel(GameFixture f) =>
        SceneObject.FindAll<Canvas>().Select(c => c.SceneObject.GetInChildren<levelCompleteScript>(true)).First(p => p != null)!;

    /// <summary>
    /// Activation alone is not enough: the frame after it lets the panel's scripts run before their
    /// results are read.
    /// </summary>
    private static levelCompleteScript Open(GameFixture f)
    {
        var panel = Panel(f);
        panel.SceneObject.SetActive(true);
        f.Frames(1);
        return panel;
    }

    private static Engine.Rendering.Texture? Face(levelCompleteScript p) => p.buttonToChange!.Get<UIImage>()!.Texture;

    /// <summary>
    /// Stages 1 to 3 book 150 for the work just done, keep the stored stage and show the next job.
    /// Stage 4 books the harvest, returns the slot to 0 and unlocks the next crop, except on
    /// field6, which has none to unlock. Any other stage, such as 0 or 7, changes neither scores
    /// nor button face but still counts as played.
    /// </summary>
    [Theory]
    [InlineData("field3", "levelNumber3", 1, "PlowingScore", "seeding", 1, null)]
    [InlineData("field3", "levelNumber3", 2, "SeedingScore", "watering", 2, null)]
    [InlineData("field2", "levelNumber2", 3, "WateringScore", "harvesting", 3, null)]
    [InlineData("field1", "levelNumber", 4, "HarvestingScore", "completed", 0, "cornUnlocked")]
    [InlineData("field5", "levelNumber5", 4, "HarvestingScore", "completed", 0, "cabbageUnlocked")]
    [InlineData("field6", "levelNumber6", 4, "HarvestingScore", "completed", 0, null)]
    [InlineData("field4", "levelNumber4", 0, null, null, 0, null)]
    [InlineData("field4", "levelNumber4", 7, null, null, 7, null)]
    public void Opening_books_the_score_of_the_finished_stage_and_shows_the_next_one(
        string slot, string stageKey, int stage, string? scoreKey, string? face, int stageAfter, string? unlock)
    {
        using var f = Level(slot, p =>
        {
            p.SetInt(stageKey, stage);
            // Only the stage 4 rows put a 4 here, to prove that finishing one slot leaves another
            // alone. For the other rows it writes back the value already there, which keeps
            // field3's own stage.
            p.SetInt("levelNumber3", stage == 4 ? 4 : p.GetInt("levelNumber3")); // another slot's harvest stays alone
        });
        var panel = Panel(f);
        // Must be read before opening, as it is the expected face for the rows in which nothing
        // changes.
        var before = Face(panel);
        Open(f);
        Assert.Equal(1, f.Prefs.GetInt(Keys.Played));
        Assert.Equal(stageAfter, f.Prefs.GetInt(stageKey));
        foreach (var key in new[] { "PlowingScore", "SeedingScore", "WateringScore", "HarvestingScore" })
            Assert.Equal(key == scoreKey ? 150 : 0, f.Prefs.GetInt(key));
        foreach (var key in Keys.Unlock) Assert.Equal(key == unlock ? 1 : 0, f.Prefs.GetInt(key));
        if (stage == 4 && slot != "field3") Assert.Equal(4, f.Prefs.GetInt("levelNumber3"));
        var expected = face switch
        {
            "seeding" => panel.seeding, "watering" => panel.watering, "harvesting" => panel.harvesting, "completed" => panel.completed, _ => before,
        };
        Assert.Same(expected, Face(panel));
    }

    [Fact]
    public void Without_a_selected_slot_the_panel_books_nothing_but_still_hides_the_hud_and_counts()
    {
        using var f = Level("", p => p.SetInt("levelNumber", 2));
        var panel = Panel(f);
        var hud = new[] { panel.gamePlayPanel!, panel.control1!, panel.control2! };
        // Switched on first, so that finding them off afterwards can only be the panel's doing.
        foreach (var o in hud) o.SetActive(true);
        Assert.Same(SceneObject.FindFirst<buttons>()!.MainPanel, panel.gamePlayPanel);
        Open(f);
        Assert.All(hud, o => Assert.False(o.ActiveSelf));
        Assert.Equal(2, f.Prefs.GetInt("levelNumber"));
        Assert.Equal(0, f.Prefs.GetInt(Keys.SeedingScore));
        Assert.Equal(1, f.Prefs.GetInt(Keys.Played));
        // One frame has run since activation, so the count-up has taken its first step of two even
        // though nothing was booked.
        Assert.Equal("2", panel.scoreTxt!.Text);
    }

    /// <summary>
    /// The stored score drops the fraction while the display moves in twos: 57.9 stores 57 and
    /// shows 0, 2 up to 56, which is 28 steps. With 1.5 the first step would already pass the
    /// score, so 0 stays. The row with a time scale of 0 proves that steps are counted by frame and
    /// not by time.
    /// </summary>
    [Theory]
    [InlineData(150f, 150, 75, 1f)]
    [InlineData(57.9f, 57, 28, 1f)]
    [InlineData(150f, 150, 75, 0f)]
    [InlineData(1.5f, 1, 0, 1f)]
    public void The_score_counts_up_two_a_frame_to_the_last_even_value_not_above_the_level_score(float levelScore, int stored, int frames, float timeScale)
    {
        using var f = Level("field3", p => p.SetInt("levelNumber3", 2));
        // Set between loading and activation, so the panel finds this score when it opens.
        buttons.levelScore = levelScore;
        Clock.Scale = timeScale;
        var panel = Panel(f);
        panel.SceneObject.SetActive(true);
        var shown = new List<string> { panel.scoreTxt!.Text };
        int changes = 0;
        // The 20 frames beyond the expected count would expose a step past the end.
        for (int i = 0; i < frames + 20; i++)
        {
            f.Frames(1);
            if (shown[^1] == panel.scoreTxt.Text) continue;
            shown.Add(panel.scoreTxt.Text);
            Assert.Equal(++changes, i + 1); // one step every frame, from the first
        }
        Assert.Equal(stored, f.Prefs.GetInt(Keys.SeedingScore));
        Assert.Equal(1f, panel.SceneObject.FindChild("card")!.Transform.LocalScale.X, 3); // the card has eased in, paused or not
        var expected = new List<string> { "0" };
        for (int v = 2; v <= levelScore; v += 2) expected.Add(v.ToString());
        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// Stage 3 without a harvester can't go on to the harvest, so the panel's button leads to the
    /// store.
    /// </summary>
    [Fact]
    public void The_next_step_button_routes_through_the_hud_and_the_menu_button_leaves_the_level()
    {
        using var f = Level("field2", p => p.SetInt("levelNumber2", 3));
        var panel = Open(f);
        var next = panel.buttonToChange!.Get<UIButton>()!;
        Assert.True(next.HasHandler("levelComplete"));
        next.Click(); // watered, no harvester: the store panel opens instead of a reload
        Assert.True(SceneObject.FindFirst<buttons>()!.StorePanel!.ActiveSelf);
        StoreSceneTests.Click(f, "menuPressed");
        f.Frames(1);
        Assert.Equal(GameScenes.MainMenu, f.Runtime.SceneIndex);
    }

    [Fact]
    public void The_interstitial_asked_five_seconds_after_the_panel_opens_waits_until_the_panel_is_left()
    {
        using var f = Level("field1", p => p.SetInt("levelNumber", 2));
        f.TipCardsDue();
        f.Seconds(1); // the scene's own request has loaded by now
        var panel = Open(f);
        // Together with the next 0.2 s this brackets the five-second mark: no request at 4.9 s, a
        // waiting one by 5.1 s.
        f.Seconds(4.9f);
        Assert.False(f.AnyLogStartsWith("tip card for the interstitial waits"));
        f.Seconds(0.2f);
        Assert.True(f.Logged("tip card for the interstitial waits for a quiet moment"));
        // The card is held for as long as the panel is up and not merely delayed; hiding the panel
        // releases it within two frames.
        f.Seconds(10);
        Assert.Equal(0, TipCardsOpened(f));

        panel.SceneObject.SetActive(false); // left, as the player's Next or Menu does
        f.Frames(2);
        Assert.Equal(1, TipCardsOpened(f));
    }

    /// <summary>
    /// Counts cards by the start of their log line, so it sees only what the log's recent lines
    /// hold. The market tests use it too.
    /// </summary>
    internal static int TipCardsOpened(GameFixture f) => f.Runtime.Log.Recent.Count(l => l.StartsWith("tip card shown", StringComparison.Ordinal));

    [Fact]
    public void The_store_panel_opens_and_closes_and_its_buttons_reach_the_store_handlers()
    {
        // 600 coins pay for one rent of 500. The 100 left can't cover the purchase, so the second
        // click must bring up the failure message.
        using var f = Level("field1", p => p.SetInt(Keys.TotalCoins, 600));
        var controller = SceneObject.FindFirst<buttons>()!;
        controller.storeOpen();
        Assert.True(controller.StorePanel!.ActiveSelf);
        StoreSceneTests.Click(f, "rentHarvester");
        Assert.Equal((100, "rented"), (f.Prefs.GetInt(Keys.TotalCoins), f.Prefs.GetString(Keys.Harvester)));
        Assert.True(controller.rentSuccessful!.ActiveInTree);
        StoreSceneTests.Click(f, "purchaseHarvester");
        Assert.True(controller.PurchaseFailed!.ActiveInTree);
        f.Frames(1);
        // The coin label follows the stored amount on the next frame, hence the frame before this
        // check.
        Assert.Equal("100", controller.StorePanel.GetAllInChildren<UIText>().First(t => t.Name == "coins").Text);
        StoreSceneTests.Click(f, "storeClosed");
        Assert.False(controller.StorePanel.ActiveSelf);
    }
}

/// <summary>The store handlers of the button controller, each case from a fresh level.</summary>
public class StoreHandlerTests
{
    // rent or buy, coins, harvester, the message already up → coins, harvester after, the one message up after
    [Theory]
    [InlineData(true, 499, "", null, 499, "", "PurchaseFailed")]
    [InlineData(true, 500, "", null, 0, "rented", "rentSuccessful")]
    [InlineData(true, 500, "", "PurchaseFailed", 0, "rented", "rentSuccessful")]       // renting clears "Not enough coins"
    [InlineData(true, 1200, "bought", null, 700, "rented", "rentSuccessful")]
    [InlineData(true, 500, "rented", null, 500, "rented", null)]
    [InlineData(true, 800, "rented", null, 800, "rented", "PurchaseFailed")]
    [InlineData(false, 5000, "rented", "rentSuccessful", 0, "bought", "purchaseSuccessful")]
    [InlineData(false, 5000, "", "PurchaseFailed", 0, "bought", "purchaseSuccessful")]
    [InlineData(false, 4999, "", null, 4999, "", "PurchaseFailed")]
    [InlineData(false, 4999, "rented", "rentSuccessful", 4999, "rented", "PurchaseFailed")]
    [InlineData(false, 5000, "bought", null, 5000, "bought", null)]
    [InlineData(false, 9000, "bought", null, 9000, "bought", "PurchaseFailed")]
    public void Rent_and_purchase_pay_when_they_can_and_say_one_thing_at_a_time(bool rent, int coins, string harvester, string? before,
        int coinsAfter, string harvesterAfter, string? message)
    {
        using var f = new GameFixture(prefs: p => { p.SetInt(Keys.TotalCoins, coins); p.SetString(Keys.Harvester, harvester); });
        selectionOfField.field = "field1";
        f.Runtime.LoadNow(GameScenes.FieldLevel);
        f.Frames(1);
        var b = SceneObject.FindFirst<buttons>()!;
        b.storeOpen();
        var shown = new[] { ("rentSuccessful", b.rentSuccessful!), ("purchaseSuccessful", b.purchaseSuccessful!), ("PurchaseFailed", b.PurchaseFailed!) };
        // Sets up the starting messages exactly: the named one on and the others off, or all off
        // when the row gives none.
        foreach (var (name, o) in shown) o.SetActive(name == before);
        if (rent) b.rentHarvester(); else b.purchaseHarvester();
        Assert.Equal(coinsAfter, f.Prefs.GetInt(Keys.TotalCoins));
        Assert.Equal(harvesterAfter, f.Prefs.GetString(Keys.Harvester));
        // The last log line is the coin count from before the trade, even when the trade went
        // through.
        Assert.Equal(coins.ToString(), f.Runtime.Log.Recent.Last());
        // With a message expected, it must be the only one up, so an older one has to be cleared.
        // Without one, whatever was showing before must still be there.
        if (message != null) foreach (var (name, o) in shown) Assert.Equal(name == message, o.ActiveSelf);
        else foreach (var (name, o) in shown) Assert.Equal(name == before, o.ActiveSelf); // nothing new to say

        // While rented, Rent reads "Rented" and takes no press.
        f.Frames(1);
        // Found by its handler and not by its caption, because the caption is what changes. The
        // frame above gives the button time to follow the stored harvester.
        var rentButton = b.StorePanel!.GetAllInChildren<UIButton>().First(x => x.HasHandler(nameof(buttons.rentHarvester)));
        bool rented = harvesterAfter == Keys.HarvesterRented;
        Assert.Equal(!rented, rentButton.Interactable);
        // The caption is drawn twice, as text and as shadow, and both must change together.
        foreach (var part in new[] { "label", "label shadow" })
            Assert.Equal(rented ? "Rented" : "Rent", rentButton.SceneObject.FindChild(part)!.Get<UIText>()!.Text);
    }

    /// <summary>
    /// Starts at stage 3 with enough coins for one rent. Once the harvester is rented, the same
    /// handler that opened the store without one now loads the level.
    /// </summary>
    [Fact]
    public void After_a_rent_one_press_goes_straight_to_the_harvest()
    {
        using var f = new GameFixture(prefs: p => { p.SetInt(Keys.TotalCoins, 600); p.SetInt("levelNumber", 3); });
        selectionOfField.field = "field1";
        f.Runtime.LoadNow(GameScenes.FieldLevel);
        f.Frames(1);
        SceneObject.FindFirst<buttons>()!.storeOpen();
        f.Tap(UiKit.Button(nameof(buttons.rentHarvester)).SceneObject);
        Assert.Equal("rented", f.Prefs.GetString(Keys.Harvester));
        int loads = 0;
        // Subscribed after the first load, so the count covers only loads caused by the press that
        // follows, and it must be exactly one.
        f.Runtime.SceneLoaded += _ => loads++;
        f.Tap(UiKit.Button(nameof(buttons.levelComplete)).SceneObject); // the success line's own button
        Assert.Equal(1, loads);
        Assert.Equal(GameScenes.FieldLevel, f.Runtime.SceneIndex);
        Assert.False(SceneObject.FindFirst<buttons>()!.StorePanel!.ActiveSelf);
    }
}
