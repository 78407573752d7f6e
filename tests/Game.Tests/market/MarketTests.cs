/*
 * Checks the market scene, where the produce of the selected field is sold, the stage scores are
 * paid out as coins and the read-outs count up. The first class calls the sale handlers directly,
 * while the second drags the produce with a scripted pointer. Both store preferences and choose
 * the field before the scene loads, since the scene is set up from them. A sale pays within the
 * call, then runs a celebration of a little over two seconds, raises its mission flag and only
 * then counts up, so the tests run time in that order before reading.
 */
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Physics2D;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;

namespace SixFields.Game.Tests.Market;

public class MarketTests
{
    /// <summary>
    /// The preferences go in through the fixture and the slot through a static field, both ahead of
    /// the load. The one frame afterwards lets the scene's scripts set up the icons before a test
    /// looks at them.
    /// </summary>
    private static GameFixture Market(string slot, Action<Engine.Storage.PreferenceStore>? prefs = null)
    {
        var f = new GameFixture(prefs: prefs);
        selectionOfField.field = slot;
        f.Runtime.LoadNow(GameScenes.Market);
        f.Frames(1);
        return f;
    }

    private static SellingScript Selling(GameFixture f) => f.Find("SellingScene").Get<SellingScript>()!;

    /// <summary>
    /// The chosen icon gets its own sprite, sorting order 4 and an enabled collider. The other five
    /// keep an empty sprite at order 1 with the collider off, so they can't be picked even where
    /// icons overlap.
    /// </summary>
    [Theory]
    [InlineData("field1", "WheatSell", 18)]
    [InlineData("field2", "CornSell", 17)]
    [InlineData("field3", "RiceSell", 21)]
    [InlineData("field4", "PumpkinSell", 20)]
    [InlineData("field5", "SunFlowerSell", 22)]
    [InlineData("field6", "CabbageSell", 19)]
    public void The_selected_fields_produce_is_brought_forward_and_only_it_can_be_picked(string slot, string icon, int spriteId)
    {
        using var f = Market(slot, p => p.SetInt(Keys.TotalCoins, 730));
        Assert.Equal("730", f.Find("Score").Get<TextMesh>()!.Text);
        foreach (var name in new[] { "WheatSell", "CornSell", "RiceSell", "SunFlowerSell", "PumpkinSell", "CabbageSell" })
        {
            var o = f.Find(name);
            var sprite = o.Get<SpriteRenderer>()!;
            bool chosen = name == icon;
            Assert.Equal(chosen, o.Get<Collider2D>()!.Enabled);
            Assert.Equal(chosen ? spriteId : Art.MarketArt.EmptyId, sprite.SpriteId);
            Assert.Equal(chosen ? 4 : 1, sprite.SortingOrder);
            Assert.NotNull(sprite.Sprite);
        }
        // Asks the physics layer what lies at the harvest spot, the same spot that must come up
        // empty when no field is selected.
        Assert.Equal(icon, f.Runtime.Layer2D.PointQuery(new System.Numerics.Vector2(MarketScene.HarvestSpot.X, MarketScene.HarvestSpot.Y))!.SceneObject.Name);
    }

    [Fact]
    public void Without_a_selected_field_no_icon_is_brought_forward()
    {
        using var f = Market("");
        Assert.Null(f.Runtime.Layer2D.PointQuery(new System.Numerics.Vector2(MarketScene.HarvestSpot.X, MarketScene.HarvestSpot.Y)));
    }

    /// <summary>
    /// The handler's name does not matter: the wheat handler is called on field4, and it is
    /// field4's stage that goes back to 0 while field1's, kept under "levelNumber", stays at 4.
    /// Only a rented harvester is cleared; a bought one is kept.
    /// </summary>
    [Theory]
    [InlineData("rented", "")]
    [InlineData("bought", "bought")]
    [InlineData("", "")]
    public void A_sale_ends_the_cycle_returns_a_rented_harvester_and_pays_in_one_frame_and_counts_up_after_the_celebration(string before, string after)
    {
        using var f = Market("field4", p =>
        {
            p.SetInt(Keys.TotalCoins, 500);
            p.SetInt("levelNumber4", 4);
            p.SetInt("levelNumber", 4);
            p.SetString(Keys.Harvester, before);
            p.SetInt(Keys.PlowingScore, 40);
            p.SetInt(Keys.SeedingScore, 30);
            p.SetInt(Keys.WateringScore, 20);
            p.SetInt(Keys.HarvestingScore, 60);
        });
        var selling = Selling(f);
        selling.WheatSold();
        Assert.Equal(0, f.Prefs.GetInt("levelNumber4"));
        Assert.Equal(4, f.Prefs.GetInt("levelNumber"));
        Assert.Equal(after, f.Prefs.GetString(Keys.Harvester));
        // 500 + 40 + 30 + 20 + 60 = 650, and it is stored before any frame has run after the call.
        Assert.Equal(650, f.Prefs.GetInt(Keys.TotalCoins));
        Assert.False(selling.dropHere!.ActiveSelf);
        Assert.True(selling.Particles!.ActiveSelf);
        f.Frames(1);
        Assert.True(selling.Particles.Get<Engine.Audio.AudioSource>()!.IsPlaying); // the till rings with the sparks

        f.Seconds(2.05f);
        Assert.False(selling.Particles.ActiveSelf);
        Assert.True(selling.misionComplete!.ActiveSelf);
        // The banner is up at this point but the flag is not, and the total still reads 0. The two
        // waits of 2.05 s and 0.2 s bracket the moment the flag rises.
        Assert.False(selling.isMissionCompleted);
        Assert.Equal("0", selling.total!.Text);

        f.Seconds(0.2f);
        Assert.True(selling.isMissionCompleted);
        Assert.Equal(650, f.Prefs.GetInt(Keys.TotalCoins));
        // The coin line keeps the amount from before the sale, although 650 is already stored.
        Assert.Equal("500", f.Find("Score").Get<TextMesh>()!.Text);
    }

    /// <summary>
    /// Odd scores end on an even number: ploughing and harvesting stop below (41 shows 40), seeding
    /// and watering go one above (25 shows 26). The total follows the real sum and not the
    /// read-outs: 41 + 30 + 25 + 61 = 157 shows 158, while the four read-outs add up to 156.
    /// </summary>
    [Theory]
    [InlineData(40, 30, 20, 60, "40", "30", "20", "60", "150")]
    [InlineData(41, 30, 25, 60, "40", "30", "26", "60", "156")]
    [InlineData(41, 30, 25, 61, "40", "30", "26", "60", "158")] // an odd total: the last read-out passes it by one step
    [InlineData(3, 3, 3, 3, "2", "4", "2", "4", "12")]
    [InlineData(0, 150, 150, 150, "0", "150", "150", "150", "450")]
    [InlineData(0, 0, 0, 0, "0", "0", "0", "0", "0")]
    public void The_read_outs_count_up_to_their_end_values(int p, int s, int w, int h, string rp, string rs, string rw, string rh, string rt)
    {
        using var f = Market("field1", st =>
        {
            st.SetInt(Keys.PlowingScore, p);
            st.SetInt(Keys.SeedingScore, s);
            st.SetInt(Keys.WateringScore, w);
            st.SetInt(Keys.HarvestingScore, h);
        });
        var selling = Selling(f);
        selling.WheatSold();
        f.Seconds(2.25f);
        Assert.True(selling.isMissionCompleted);
        // Far more frames than the count needs, so this also proves that the read-outs stay at
        // their end values.
        f.Frames(1000);
        Assert.Equal(new[] { rp, rs, rw, rh, rt },
            new[] { selling.plowing!.Text, selling.seeding!.Text, selling.watering!.Text, selling.harvesting!.Text, selling.total!.Text });
    }

    [Fact]
    public void Without_a_ploughing_score_the_count_up_takes_447_frames_and_pays_450()
    {
        using var f = Market("field2", st =>
        {
            st.SetInt(Keys.TotalCoins, 100);
            foreach (var k in new[] { Keys.SeedingScore, Keys.WateringScore, Keys.HarvestingScore }) st.SetInt(k, 150);
        });
        var selling = Selling(f);
        selling.WheatSold();
        int frames = 0;
        // Frames are capped so that a flag that never rises fails the test instead of hanging it.
        while (!selling.isMissionCompleted) { f.Frames(1); Assert.True(++frames < 400); }
        Assert.Equal(550, f.Prefs.GetInt(Keys.TotalCoins));
        // Counting starts again once the flag is up, so 447 measures the count-up alone, without
        // the celebration. The 30 frames that follow show that the total does not run past 450.
        frames = 0;
        while (selling.total!.Text != "450") { f.Frames(1); Assert.True(++frames < 1000); }
        Assert.Equal(447, frames);
        f.Frames(30);
        Assert.Equal("450", selling.total.Text);
        Assert.Equal("0", selling.plowing!.Text);
    }

    /// <summary>
    /// A sale leaves the stored scores in place, so each of the six calls finds the same 150 and
    /// adds it: 6 * 150 = 900.
    /// </summary>
    [Fact]
    public void Each_sale_call_starts_a_run_of_its_own_that_pays_again()
    {
        using var f = Market("field1", st => { st.SetInt(Keys.TotalCoins, 0); st.SetInt(Keys.HarvestingScore, 150); });
        var selling = Selling(f);
        // Whichever crop's handler is called, it is the same sale.
        selling.WheatSold();
        selling.PumpkinSold();
        selling.CabbageSold();
        selling.CornSold();
        selling.RiceSold();
        selling.SunFlowerold();
        f.Seconds(2.3f);
        Assert.Equal(900, f.Prefs.GetInt(Keys.TotalCoins));
    }

    [Fact]
    public void A_paused_market_holds_the_count_up_but_not_the_payment()
    {
        using var f = Market("field1", st => st.SetInt(Keys.HarvestingScore, 150));
        var selling = Selling(f);
        selling.WheatSold();
        // Time stops only after the sale call, which has already paid. Frames go on running for
        // five seconds, yet the celebration waits, and finishing it later does not pay a second
        // time.
        Clock.Scale = 0;
        f.Seconds(5);
        Assert.Equal(150, f.Prefs.GetInt(Keys.TotalCoins));
        Assert.False(selling.isMissionCompleted);
        Clock.Scale = 1;
        f.Seconds(2.3f);
        Assert.True(selling.isMissionCompleted);
        Assert.Equal(150, f.Prefs.GetInt(Keys.TotalCoins));
    }

    /// <summary>
    /// No card is open 22.15 s after the sale call and one is by 22.35 s. The twenty seconds
    /// therefore run from about the end of the celebration, although the coins were stored at the
    /// call.
    /// </summary>
    [Fact]
    public void The_market_requests_an_interstitial_at_start_and_shows_it_twenty_seconds_after_the_payment()
    {
        using var f = Market("field1", st => st.SetInt(Keys.HarvestingScore, 150));
        f.TipCardsDue();
        Assert.Contains(f.Runtime.Log.Recent, l => l.StartsWith("interstitial requested", StringComparison.Ordinal));
        Selling(f).WheatSold();
        f.Seconds(2.25f);
        Assert.Equal(150, f.Prefs.GetInt(Keys.TotalCoins));
        f.Seconds(19.9f);
        Assert.Equal(0, PanelTests.TipCardsOpened(f));
        f.Seconds(0.2f);
        Assert.Equal(1, PanelTests.TipCardsOpened(f));
    }

    [Fact]
    public void Without_the_ad_object_the_market_skips_its_ad_calls_and_sells_all_the_same()
    {
        using var f = new GameFixture(prefs: st => st.SetInt(Keys.HarvestingScore, 150));
        selectionOfField.field = "field1";
        f.Runtime.LoadNow(GameScenes.Market);
        // The object must be switched off between the load and the first frame, so the shared
        // helper, which runs that frame itself, can't be used here.
        f.Find("Admobs").SetActive(false);
        f.Frames(1);
        Selling(f).WheatSold();
        f.Seconds(23);
        Assert.Equal(150, f.Prefs.GetInt(Keys.TotalCoins));
        // Leaving out the first letter matches the word with or without a capital. The 23 s above
        // reach past the moment when the card would have been due.
        Assert.DoesNotContain(f.Runtime.Log.Recent, l => l.Contains("nterstitial"));
    }

    [Fact]
    public void The_banners_next_button_goes_to_the_score_tally()
    {
        using var f = Market("field1");
        Selling(f).WheatSold();
        f.Seconds(2.3f);
        var next = f.Find("misionComplete").GetAllInChildren<UIButton>()[0];
        Assert.True(next.HasHandler("openTally"));
        next.Click();
        // The click only asks for the next scene; a frame is run before the scene index is read.
        f.Frames(1);
        Assert.Equal(GameScenes.ScoreTally, f.Runtime.SceneIndex);
    }
}

/// <summary>The market played through the real input path: the produce dragged onto the basket with the pointer.</summary>
public class MarketPlayTests
{
    /// <summary>
    /// The two rows cover both forms of stage key, since field1 uses "levelNumber" without a digit,
    /// and both fates of the harvester.
    /// </summary>
    [Theory]
    [InlineData("field4", "PumpkinSell", "levelNumber4", "rented", "")]
    [InlineData("field1", "WheatSell", "levelNumber", "bought", "bought")]
    public void Dragging_the_harvest_onto_the_basket_sells_it(string slot, string icon, string stageKey, string harvester, string harvesterAfter)
    {
        using var f = new GameFixture(prefs: p =>
        {
            p.SetInt(Keys.TotalCoins, 500);
            p.SetInt(stageKey, 4);
            p.SetString(Keys.Harvester, harvester);
            p.SetInt(Keys.PlowingScore, 41);
            p.SetInt(Keys.SeedingScore, 30);
            p.SetInt(Keys.WateringScore, 25);
            p.SetInt(Keys.HarvestingScore, 60);
        });
        selectionOfField.field = slot;
        f.Runtime.LoadNow(GameScenes.Market);
        var icon0 = f.Find(icon);
        // The script waits three frames for the scene to settle, drags the icon onto the basket
        // over 0.6 and then waits. The runner advances with the fixture's frames, so the loop
        // steps it until it finishes, or gives up after 600.
        var runner = InputScriptRunner.Attach(f.Runtime, InputScript.Parse($"frames 3\ndrag {icon} to DumpRect 0.6\nwait 0.5\n", "market.txt"));
        for (int i = 0; i < 600 && !runner.Finished; i++) f.Frames(1);
        Assert.True(runner.Finished);
        Assert.Null(runner.Failure);

        Assert.False(icon0.ActiveSelf); // sold: gone for this visit
        Assert.Equal(0, f.Prefs.GetInt(stageKey));
        Assert.Equal(harvesterAfter, f.Prefs.GetString(Keys.Harvester));

        // The seconds cover the celebration and the 400 frames the count-up to 156.
        f.Seconds(2.5f);
        f.Frames(400);
        Assert.Equal(500 + 41 + 30 + 25 + 60, f.Prefs.GetInt(Keys.TotalCoins));
        var selling = f.Find("SellingScene").Get<SellingScript>()!;
        Assert.Equal(new[] { "40", "30", "26", "60", "156" },
            new[] { selling.plowing!.Text, selling.seeding!.Text, selling.watering!.Text, selling.harvesting!.Text, selling.total!.Text });
        Assert.Equal(0, f.Runtime.ErrorCount);
    }

    [Fact]
    public void An_icon_let_go_outside_the_basket_returns_and_sells_nothing()
    {
        using var f = new GameFixture(prefs: p => p.SetInt("levelNumber", 4));
        selectionOfField.field = "field1";
        f.Runtime.LoadNow(GameScenes.Market);
        var icon = f.Find("WheatSell");
        // Taken before any frame runs, so it is the place the icon must be back at after the
        // failed drop.
        var home = icon.Transform.Position;
        var runner = InputScriptRunner.Attach(f.Runtime, InputScript.Parse("frames 3\ndrag WheatSell to Sign 0.4\nwait 0.3\n", "market.txt"));
        for (int i = 0; i < 300 && !runner.Finished; i++) f.Frames(1);
        Assert.Null(runner.Failure);
        Assert.True(icon.ActiveSelf);
        Assert.Equal(home, icon.Transform.Position);
        Assert.Equal(4, f.Prefs.GetInt("levelNumber"));
    }
}
