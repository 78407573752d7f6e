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
        for (int i = 0; i < 60 * 40 && g.Runtime.SceneIndex == GameScenes.Market; i++) g.Frames(1);
        Assert.True(0 == g.Prefs.GetInt(Keys.Stage[0]), string.Join("\n", g.Runtime.Log.Recent));
        Assert.Equal("", g.Prefs.GetString(Keys.Harvester));
        Assert.Equal(GameScenes.ScoreTally, g.Runtime.SceneIndex);
        Assert.Equal(1, bot.CyclesSold);
    }
}
