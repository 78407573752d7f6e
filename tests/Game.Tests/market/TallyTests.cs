/*
 * Opens the score tally scene with prepared scores and checks the texts it shows, the coins it
 * pays, the advert lines it logs and the keys its buttons change. Payment happens as the scene
 * runs its first frame, so preferences must be in place before the fixture starts, and results are
 * read after that frame. The buttons are pressed through StoreSceneTests.Click, with another frame
 * before the scene index is read.
 */
using SixFields.Engine;

namespace SixFields.Game.Tests.Market;

public class TallyTests
{
    /// <summary>
    /// Returns with the first frame already run, so the sum has been paid. A test that must change
    /// the scene before payment has to build its own fixture.
    /// </summary>
    private static GameFixture Tally(Action<Engine.Storage.PreferenceStore> prefs)
    {
        var f = new GameFixture(GameScenes.ScoreTally, prefs);
        f.Frames(1);
        return f;
    }

    private static scoreAnimation Component() => SceneObject.FindFirst<scoreAnimation>()!;

    /// <summary>
    /// In the first row 40 + 25 + 60 = 125 is shown as the total, and 1000 + 125 = 1125 is stored.
    /// The last row shows that a sum of zero leaves the balance at 70.
    /// </summary>
    [Theory]
    [InlineData(40, 25, 60, 1000, "125", 1125)]
    [InlineData(150, 150, 150, 0, "450", 450)]
    [InlineData(0, 0, 0, 70, "0", 70)]
    public void The_tally_shows_the_three_scores_and_their_sum_and_pays_the_sum(int s, int w, int h, int coins, string total, int coinsAfter)
    {
        using var f = Tally(p =>
        {
            p.SetInt(Keys.SeedingScore, s);
            p.SetInt(Keys.WateringScore, w);
            p.SetInt(Keys.HarvestingScore, h);
            p.SetInt(Keys.PlowingScore, 999); // never shown nor paid here
            p.SetInt(Keys.TotalCoins, coins);
        });
        var t = Component();
        Assert.Equal(new[] { s.ToString(), w.ToString(), h.ToString(), total },
            new[] { t.seedingtxt!.Text, t.wateringtxt!.Text, t.harvestingtxt!.Text, t.totaltxt!.Text });
        Assert.Equal(coinsAfter, f.Prefs.GetInt(Keys.TotalCoins));
        // Further frames must not pay again: the sum is added once for each opening of the scene,
        // not once a frame.
        f.Frames(10);
        Assert.Equal(coinsAfter, f.Prefs.GetInt(Keys.TotalCoins));
    }

    [Fact]
    public void The_tally_requests_shows_and_requests_again_and_without_the_ad_object_it_only_counts()
    {
        // The block disposes the first game before the second starts, as lookups such as Component
        // search statically and should meet one running game only.
        using (var f = Tally(_ => { }))
        {
            // The first letter is left out of the search because the log writes the word both with
            // and without a capital. Only the first two words of each line are kept, so the check
            // covers the order of events and not the rest of the wording.
            var ads = f.Runtime.Log.Recent.Where(l => l.Contains("nterstitial")).Select(l => l.Split(' ')[0] + " " + l.Split(' ')[1]).ToArray();
            Assert.Equal(new[] { "interstitial requested", "Interstitial is", "interstitial requested" }, ads);
        }
        using var g = new GameFixture(GameScenes.ScoreTally, p => { p.SetInt(Keys.SeedingScore, 5); p.SetInt(Keys.TotalCoins, 1); });
        // The object must be switched off before any frame runs, which is why the Tally helper is
        // not used. Payment goes on without it: 1 + 5 = 6.
        g.Find("Admob").SetActive(false);
        g.Frames(1);
        Assert.DoesNotContain(g.Runtime.Log.Recent, l => l.Contains("nterstitial"));
        Assert.Equal(6, g.Prefs.GetInt(Keys.TotalCoins));
        Assert.Equal("5", Component().totaltxt!.Text);
    }

    /// <summary>
    /// The stored scores are not used up by paying, so loading the scene again adds them again: 10
    /// + 150 + 150 = 310.
    /// </summary>
    [Fact]
    public void Opening_the_tally_twice_pays_twice()
    {
        using var f = Tally(p => { p.SetInt(Keys.HarvestingScore, 150); p.SetInt(Keys.TotalCoins, 10); });
        f.Runtime.LoadNow(GameScenes.ScoreTally);
        f.Frames(1);
        Assert.Equal(310, f.Prefs.GetInt(Keys.TotalCoins));
    }

    [Fact]
    public void A_balance_at_the_top_of_the_range_stays_there_instead_of_wrapping()
    {
        // The sum is 50 above the largest int and would turn negative in a plain addition; the
        // balance stops at the limit instead.
        using var f = Tally(p => { p.SetInt(Keys.HarvestingScore, 150); p.SetInt(Keys.TotalCoins, int.MaxValue - 100); });
        Assert.Equal(int.MaxValue, f.Prefs.GetInt(Keys.TotalCoins));
    }

    /// <summary>The lower-case family as stored, spelt out here so a misspelt key in the game shows.</summary>
    internal static readonly string[] LowerCaseKeys = { "levelnumber", "levelnumber2", "levelnumber3", "levelnumber4", "levelnumber5", "levelnumber6" };

    // Between the two rows every one of the six keys holds a 4 once.
    [Theory]
    [InlineData(new[] { 4, 0, 4, 5, 2, 4 }, new[] { 1, 0, 1, 5, 2, 1 })]
    [InlineData(new[] { 3, 4, 0, 4, 4, -4 }, new[] { 3, 1, 0, 1, 1, -4 })]
    public void Next_turns_every_finished_trough_level_back_to_1_and_goes_to_the_farm_map(int[] before, int[] after)
    {
        using var f = Tally(p =>
        {
            for (int i = 0; i < 6; i++) p.SetInt(LowerCaseKeys[i], before[i]);
            // This key differs from the third lower-case one only in its capital N. It must keep
            // its 4, which shows that the button resets the lower-case family alone and that the
            // store tells the two spellings apart.
            p.SetInt("levelNumber3", 4);
        });
        StoreSceneTests.Click(f, "nextButton");
        // Only an exact 4 becomes 1; 5, 3, 0 and -4 stay. The keys are read before another frame
        // runs, so the click itself must have written them.
        Assert.Equal(after, LowerCaseKeys.Select(k => f.Prefs.GetInt(k)).ToArray());
        Assert.Equal(4, f.Prefs.GetInt("levelNumber3"));
        f.Frames(1);
        Assert.Equal(GameScenes.FarmMap, f.Runtime.SceneIndex);
    }

    [Fact]
    public void Menu_goes_to_the_main_menu()
    {
        using var f = Tally(_ => { });
        StoreSceneTests.Click(f, "menuButton");
        f.Frames(1);
        Assert.Equal(GameScenes.MainMenu, f.Runtime.SceneIndex);
    }
}
