using SixFields.Engine;
using SixFields.Game.Tests.Ui;

namespace SixFields.Game.Tests.Ads;

/// <summary>When tip cards open: the pacing rules on a fake clock, then the same rules in a running game.</summary>
public class TipPacingTests
{
    private const float N = TipPacing.Never;

    // now, last card, first start, last press or release, press held, panel up → verdict
    [Theory]
    [InlineData(5f, N, false, N, false, false, TipVerdict.Open)]          // a later start: the first card may come at once
    [InlineData(119.9f, N, true, N, false, false, TipVerdict.Drop)]       // the first two minutes of a first start are quiet
    [InlineData(120f, N, true, N, false, false, TipVerdict.Open)]
    [InlineData(300f, 130f, false, N, false, false, TipVerdict.Drop)]     // 170 s after the last card
    [InlineData(310f, 130f, false, N, false, false, TipVerdict.Open)]     // 180 s after it
    [InlineData(310f, 130f, true, N, false, false, TipVerdict.Open)]
    [InlineData(50f, N, false, 49.2f, false, false, TipVerdict.Wait)]     // 0.8 s after a press
    [InlineData(50f, N, false, 49f, false, false, TipVerdict.Open)]       // 1 s after it
    [InlineData(50f, N, false, 10f, true, false, TipVerdict.Wait)]        // a press still held, however long
    [InlineData(50f, N, false, N, false, true, TipVerdict.Wait)]          // a level-complete panel is up
    [InlineData(100f, N, true, 99.9f, true, true, TipVerdict.Drop)]       // too early counts before the moment
    [InlineData(200f, 100f, false, 199.9f, false, true, TipVerdict.Drop)] // too soon counts before the moment
    public void The_rules_on_a_fake_clock(float now, float lastCard, bool firstStart, float lastPress, bool held, bool panel, TipVerdict expected) =>
        Assert.Equal(expected, TipPacing.Decide(new TipMoment(now, lastCard, firstStart, lastPress, held, panel)));

    [Fact]
    public void A_first_start_leaves_the_menus_card_out_and_a_later_start_shows_it()
    {
        using (var first = new GameFixture(GameScenes.MainMenu))
        {
            first.Seconds(1);
            Assert.True(TipCardPacer.For(first.Runtime).FirstStart);
            Assert.Null(TipCard.Current);
            Assert.True(first.Logged("tip card for the second network at Default not shown: the first minutes of a first start are left in peace"));
        }
        using var later = new GameFixture(GameScenes.MainMenu, p => p.SetInt(Keys.TotalCoins, 500));
        later.Seconds(1);
        Assert.False(TipCardPacer.For(later.Runtime).FirstStart);
        Assert.NotNull(TipCard.Current);
    }

    [Fact]
    public void A_card_waits_for_a_held_press_to_end_and_one_second_more_and_takes_none_of_it()
    {
        using var f = new GameFixture(GameScenes.FarmMap, p => p.SetInt(Keys.TotalCoins, 500));
        f.Frames(1);
        var pacer = TipCardPacer.For(f.Runtime);
        var d = f.Device();
        d.PointerHeld = true;
        f.Frames(1);
        f.Seconds(3);
        pacer.Request("test");
        Assert.Equal("test", pacer.Waiting);
        f.Seconds(2);
        Assert.Null(TipCard.Current); // still held

        d.PointerHeld = false;
        f.Seconds(0.9f);
        Assert.Null(TipCard.Current);
        f.Seconds(0.2f);
        Assert.NotNull(TipCard.Current);

        // The next ask within three minutes of play is let go, however quiet the moment.
        TipCard.Current!.SceneObject.Destroy();
        f.Seconds(170);
        pacer.Request("again");
        Assert.Null(pacer.Waiting);
        Assert.True(f.Logged("tip card for the again not shown: one was shown less than three minutes ago"));
        f.Seconds(10);
        pacer.Request("later");
        Assert.NotNull(TipCard.Current);
    }

    [Fact]
    public void A_key_press_holds_a_card_back_for_a_second()
    {
        using var f = new GameFixture(GameScenes.FarmMap, p => p.SetInt(Keys.TotalCoins, 500));
        f.Frames(1);
        f.Key(Engine.Input.Key.Right);
        TipCardPacer.For(f.Runtime).Request("test");
        Assert.Null(TipCard.Current);
        f.Seconds(1.05f);
        Assert.NotNull(TipCard.Current);
    }

    // scene, stage → words every fitting tip has, words no fitting tip has
    [Theory]
    [InlineData(GameScenes.FieldLevel, Stage.Planted, "plough|seed|Puddles|Penguins", "watering")]
    [InlineData(GameScenes.FieldLevel, Stage.Seeded, "watering", "plough")]
    [InlineData(GameScenes.FieldLevel, Stage.Watered, "Harvesters|Puddles|Penguins", "watering")]
    [InlineData(GameScenes.FieldLevel, Stage.Harvested, "market|Puddles|Penguins", "watering")]
    [InlineData(GameScenes.FarmMap, Stage.Empty, "unlocks", "watering")]
    [InlineData(GameScenes.HarvesterStore, Stage.Watered, "Harvesters|unlocks", "watering")]
    [InlineData(GameScenes.MainMenu, Stage.Planted, "unlocks", "Harvesters")]
    public void The_tip_fits_the_stage_the_player_is_in(int scene, int stage, string fitting, string never)
    {
        var seen = new HashSet<string>();
        for (int turn = 0; turn < TipCard.Tips.Length; turn++) seen.Add(TipCard.TipFor(scene, stage, turn));
        var words = fitting.Split('|');
        Assert.All(seen, t => Assert.Contains(words, w => t.Contains(w, StringComparison.Ordinal)));
        Assert.All(words, w => Assert.Contains(seen, t => t.Contains(w, StringComparison.Ordinal)));
        Assert.DoesNotContain(seen, t => t.Contains(never, StringComparison.OrdinalIgnoreCase));
    }
}
