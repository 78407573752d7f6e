/*
 * Lets the autoplay bot play from two prepared stores and checks what a sale leaves behind. A test
 * fills the preferences, sets the static `selectionOfField.field`, attaches the bot and only then
 * loads a scene. It steps one frame at a time until the goal shows or a frame cap is reached, so a
 * stuck bot ends in a failed assertion, not a hang.
 */
using SixFields.Game.Autoplay;

namespace SixFields.Game.Tests.EndToEnd;

public class AutoplayTests
{
    [Fact]
    public void At_the_market_the_bot_sells_the_harvest_by_dragging_its_icon_and_goes_on_to_the_tally()
    {
        using var g = new GameFixture(prefs: p =>
        {
            p.SetInt(Keys.Stage[0], Stage.Harvested);
            p.SetString(Keys.Harvester, Keys.HarvesterRented);
            p.SetInt(Keys.TotalCoins, 0);
        });
        selectionOfField.field = "field1";
        var bot = AutoplayBot.Attach(g.Runtime);
        g.Runtime.LoadNow(GameScenes.Market);
        // Stops on the first frame outside the market, so the scene checked below is the one the
        // bot went to next. The cap is 60 * 40 = 2,400 frames.
        for (int i = 0; i < 60 * 40 && g.Runtime.SceneIndex == GameScenes.Market; i++) g.Frames(1);
        Assert.True(0 == g.Prefs.GetInt(Keys.Stage[0]), string.Join("\n", g.Runtime.Log.Recent));
        Assert.Equal("", g.Prefs.GetString(Keys.Harvester));
        Assert.Equal(GameScenes.ScoreTally, g.Runtime.SceneIndex);
        Assert.Equal(1, bot.CyclesSold);
    }

    [Fact]
    public void Started_on_a_harvest_left_unsold_the_bot_touches_the_field_drives_to_the_market_and_sells_it()
    {
        // The store a player leaves behind by quitting between the harvest and the market.
        using var g = new GameFixture(prefs: p =>
        {
            p.SetInt(Keys.Played, 1);
            p.SetString(Keys.Control, Keys.ControlArrow);
            p.SetInt(Keys.Stage[1], Stage.Harvested);
            p.SetInt(Keys.Unlock[0], 1);
            p.SetInt(Keys.Unlock[1], 1);
            p.SetInt(Keys.TotalCoins, 100);
            foreach (var k in new[] { Keys.SeedingScore, Keys.WateringScore, Keys.HarvestingScore }) p.SetInt(k, 150);
        });
        // The field is static and outlives a fixture, so it is cleared here; the bot itself has to
        // arrive at "field2", the slot of `Stage[1]`.
        selectionOfField.field = "";
        var bot = AutoplayBot.Attach(g.Runtime);
        g.Runtime.LoadNow(GameScenes.MainMenu);
        bool sawMarket = false;
        for (int i = 0; i < 60 * 240 && g.Prefs.GetInt(Keys.Stage[1]) != Stage.Empty; i++)
        {
            g.Frames(1);
            sawMarket |= g.Runtime.SceneIndex == GameScenes.Market;
        }
        string log = string.Join("\n", g.Runtime.Log.Recent.Where(l => !l.Contains(": drive") && !l.Contains(": steer")).TakeLast(30));
        Assert.True(sawMarket, "the bot never reached the market:\n" + log);
        Assert.Equal(Stage.Empty, g.Prefs.GetInt(Keys.Stage[1]));
        // 100 stored plus 450 from the market; the loop ends once the stage is empty, before the
        // tally pays.
        Assert.Equal(550, g.Prefs.GetInt(Keys.TotalCoins));
        Assert.Equal("field2", selectionOfField.field);
    }
}
