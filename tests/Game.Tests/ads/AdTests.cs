/*
 * Checks the life of an interstitial: what a request carries, how it loads after a delay, how
 * showing it opens a tip card and uses it up, and when nothing may open. Each test builds a game
 * on a scene, advances it by frames or seconds, and reads the outcome from the ad object,
 * TipCard.Current and the log. The open card, the settings and the no-ads option are static, so
 * tests change them after building the fixture and before the step that should notice.
 */
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Game.Tests.Ui;

namespace SixFields.Game.Tests.Ads;

public class AdTests
{
    [Fact]
    public void A_request_carries_the_listed_fields_and_loads_after_a_short_delay()
    {
        using var f = new GameFixture(GameScenes.FieldLevel);
        // The pacing rules drop cards in the first two minutes of a first start, so cards have to
        // be made due before the test can expect one.
        f.TipCardsDue();
        f.Frames(1);
        var ad = AdService.Named("Admob")!;
        var r = ad.LastRequest!;
        Assert.Equal(GameSettings.DefaultInterstitialUnitId, r.AdUnitId);
        Assert.Equal(("game", "male", new DateOnly(1985, 1, 1), false), (r.Keyword, r.Gender, r.Birthday, r.ChildDirected));
        Assert.Equal(new[] { new KeyValuePair<string, string>("color_bg", "9B30FF") }, r.Extras);
        Assert.Equal(new[] { AdRequest.EmulatorDevice, GameSettings.DefaultTestDeviceId }, r.TestDevices);
        Assert.True(ad.IsLoading);

        // Asked while still loading: the refusal is logged and no card opens.
        ad.ShowInterstitial();
        Assert.True(f.Logged("Interstitial is not ready yet"));
        Assert.Null(TipCard.Current);

        f.Seconds(AdService.LoadSeconds + 0.05f);
        Assert.True(ad.IsLoaded);
        Assert.True(f.Logged("interstitial loaded"));
        ad.ShowInterstitial();
        Assert.NotNull(TipCard.Current);
        Assert.False(ad.IsLoaded);
        // The card is removed first, so that the next refusal can only come from the used-up
        // interstitial and not from a card still being open.
        TipCard.Current!.SceneObject.Destroy();
        f.Frames(1);
        ad.ShowInterstitial(); // a shown interstitial is used up
        // Two in all: one from the call during loading, one from the call after the card.
        Assert.Equal(2, f.LogCount("Interstitial is not ready yet"));
    }

    [Fact]
    public void A_missing_ad_unit_id_is_a_failed_load_and_nothing_shows()
    {
        using var f = new GameFixture(GameScenes.FieldLevel);
        // Emptied before the first frame runs, so the request below already sees the missing id.
        GameSettings.Current.InterstitialUnitId = "";
        var ad = AdService.Named("Admob")!;
        ad.RequestInterstitial();
        f.Seconds(1);
        Assert.True(f.Logged("interstitial failed to load: no ad unit id in settings.json"));
        ad.ShowInterstitial();
        Assert.Null(TipCard.Current);
    }

    [Fact]
    public void Every_call_site_is_skipped_when_the_ad_object_is_missing()
    {
        using var f = new GameFixture(GameScenes.MainMenu);
        // Removed before the first frame, so the start-up code finds no ad object when it looks
        // for one.
        SceneObject.Find("Admob")!.Destroy();
        f.Frames(1); // start-up: no request
        Assert.False(f.AnyLogStartsWith("interstitial requested"));

        SceneObject.Find("buttons")!.Get<buttons>()!.playButton();
        f.Frames(1);
        Assert.Equal(GameScenes.FarmMap, f.Runtime.SceneIndex);
        Assert.False(f.Logged("Interstitial is not ready yet"));

        f.Runtime.LoadNow(GameScenes.FieldLevel);
        // The load created a new ad object with the scene, so it has to be removed again.
        SceneObject.Find("Admob")!.Destroy();
        f.Frames(5); // the per-frame hide has nothing to ask
        Assert.Equal(0, f.Runtime.ErrorCount);
    }

    [Fact]
    public void The_menu_caches_the_second_network_and_shows_its_card_half_a_second_later()
    {
        using var f = new GameFixture(GameScenes.MainMenu);
        f.TipCardsDue();
        f.Frames(1);
        Assert.True(f.Logged("second network: caching an interstitial at Default for app " + GameSettings.DefaultSecondNetworkApplicationId));
        // 0.4 s and then 0.2 s more put the checks on either side of the half second.
        f.Seconds(0.4f);
        Assert.Null(TipCard.Current);
        f.Seconds(0.2f);
        Assert.NotNull(TipCard.Current);
        // Showing the card has used up the cached interstitial.
        Assert.False(SecondAdNetwork.HasInterstitial(SecondAdNetwork.DefaultLocation));
    }

    [Fact]
    public void Leaving_the_menu_before_half_a_second_cancels_the_second_network_show()
    {
        using var f = new GameFixture(GameScenes.MainMenu);
        // Three frames are enough for the menu to start the countdown, but far short of half a
        // second.
        f.Frames(3);
        f.Runtime.LoadNow(GameScenes.FarmMap);
        f.Seconds(2);
        Assert.Null(TipCard.Current);
        Assert.False(f.Logged("Interstitial is not ready yet"));
        // The cached interstitial is still there because the cancelled show never used it.
        Assert.True(SecondAdNetwork.HasInterstitial(SecondAdNetwork.DefaultLocation));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Tip_cards_turned_off_by_the_option_or_the_settings_show_nothing(bool option, bool setting)
    {
        // Built without a scene, so both switches are set before the menu runs. Each row turns
        // cards off by one switch only; setting = true stores TipCards = false.
        using var f = new GameFixture();
        AdService.NoAdsThisRun = option;
        GameSettings.Current.TipCards = !setting;
        f.Runtime.LoadNow(GameScenes.MainMenu);
        f.Seconds(2);
        Assert.Null(TipCard.Current);
        Assert.True(f.Logged("interstitial not requested: tip cards are off"));
        Assert.True(f.Logged("Interstitial is not ready yet"));
        AdService.Named("Admob")!.ShowInterstitial();
        Assert.Null(TipCard.Current);
    }

    [Fact]
    public void A_tip_card_covers_the_game_without_touching_its_state_and_survives_a_load()
    {
        using var f = new GameFixture(GameScenes.FieldLevel);
        // Keeps the game's own ads out of the way; TipCard.Open, called directly below, still
        // opens a card.
        AdService.NoAdsThisRun = true;
        f.Frames(1);
        var b = SceneObject.Find("buttons")!.Get<buttons>()!;
        b.pausePressed();
        var card = TipCard.Open("test")!;
        f.Frames(2);

        // Presses land on the card, not on the pause panel underneath.
        f.Tap(SceneObject.Find("resume")!);
        // Had the press reached the resume button, the panel would be closed and the clock running
        // again.
        Assert.True(b.pausePanel!.ActiveSelf);
        Assert.Equal(0f, f.Runtime.Clock.Scale);

        // A second show while it is open does not stack another card.
        Assert.Null(TipCard.Open("second"));

        f.Runtime.LoadNow(GameScenes.MainMenu);
        f.Frames(1);
        Assert.Same(card, TipCard.Current);

        var close = card.SceneObject.FindChild("card/close")!;
        f.Tap(close); // still locked
        Assert.NotNull(TipCard.Current);
        // The tap before this came within the lock time and changed nothing; after the full lock
        // time the same tap closes the card.
        f.Seconds(TipCard.LockSeconds);
        f.Tap(close);
        Assert.Null(TipCard.Current);
        Assert.True(f.Logged("tip card closed"));
    }
}
