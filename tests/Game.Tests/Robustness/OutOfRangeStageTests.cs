using SixFields.Game.Autoplay;
using SixFields.Game.Tests.Farmmap;

namespace SixFields.Game.Tests.Robustness;

/// <summary>
/// A stage code the game never writes (a hand-edited or foreign file) leaves a field as the map shows an unplanted one:
/// its button is not touchable and its crop can be dragged onto it again, which stores 1. Nobody is stuck there.
/// </summary>
public class OutOfRangeStageTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_player_plants_a_field_again_whose_stage_code_is_out_of_range(int code)
    {
        using var map = new FarmMap(p => { p.SetInt(Keys.Stage[0], code); p.SetInt(Keys.TotalCoins, 500); p.SetInt(Keys.Played, 1); });
        Assert.False(FarmMap.Touchable(map.Button(1)));
        map.DragIcon(1, FarmMapScene.FieldCentre(1));
        Assert.Equal(Stage.Planted, map.Prefs.GetInt(Keys.Stage[0]));
        Assert.Equal(0, map.Runtime.ErrorCount);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void The_bot_plants_a_field_again_whose_stage_code_is_out_of_range(int code)
    {
        using var g = new GameFixture(GameScenes.MainMenu, p =>
        {
            foreach (var k in Keys.Stage) p.SetInt(k, code);
            p.SetInt(Keys.TotalCoins, 1250);
            p.SetInt(Keys.Played, 1);
            p.SetString(Keys.Control, Keys.ControlArrow);
        });
        AutoplayBot.Attach(g.Runtime);
        for (int i = 0; i < 60 * 30 && g.Prefs.GetInt(Keys.Stage[0]) != Stage.Planted; i++) g.Frames(1);
        Assert.True(g.Prefs.GetInt(Keys.Stage[0]) == Stage.Planted, "field1 was never planted again; last lines:\n" + string.Join("\n", g.Runtime.Log.Recent.TakeLast(10)));
    }
}
