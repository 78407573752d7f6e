using SixFields.Game.Autoplay;

namespace SixFields.Game.Tests.EndToEnd;

/// <summary>The casual driver, who drives as a person does, finishes every field's driving stages headless.</summary>
public class CasualDriverTests
{
    public static TheoryData<string, int> Stages()
    {
        var d = new TheoryData<string, int>();
        foreach (var s in FieldSlots.All)
        {
            d.Add(s.Slot, Stage.Planted);
            d.Add(s.Slot, Stage.Watered);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_casual_driver_finishes_the_seeding_and_the_harvest_of_every_field(string slot, int stage)
    {
        var s = FieldSlots.Find(slot)!;
        using var g = new GameFixture(prefs: p =>
        {
            p.SetString(Keys.Harvester, Keys.HarvesterRented);
            p.SetInt(s.StageKey, stage);
        });
        selectionOfField.field = slot;
        var bot = AutoplayBot.Attach(g.Runtime, AutoplayDriver.Casual, seed: 7);
        g.Runtime.LoadNow(GameScenes.FieldLevel);
        // Five game minutes is far more than the stage needs; a driver that circles or sticks never gets there.
        for (int i = 0; i < 5 * 60 * 60 && bot.StageTimes.Count == 0; i += 60) g.Frames(60);
        Assert.True(bot.StageTimes.Count == 1, $"{slot} stage {stage} not finished; {ColliderDetectionForMesh.cuttedwheat} crops left; last lines:\n" + string.Join("\n", g.Runtime.Log.Recent.TakeLast(10)));
        Assert.Equal(stage == Stage.Planted ? Stage.Seeded : Stage.Harvested, s.StageCode);
        Assert.Equal(0, g.Runtime.ErrorCount);
    }
}
