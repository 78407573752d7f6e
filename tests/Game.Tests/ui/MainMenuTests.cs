/*
 * Checks the buttons controller in the main menu: what its start-up stores and resets, what the
 * Play, settings and more-games buttons do, and how the coin badge is refreshed. Most tests start
 * a fixture in the menu scene, while those that need something set before the start-up build the
 * fixture first and load the menu afterwards. One test adds a second controller to the field level
 * to show which parts of the start-up belong to the menu alone. Results are read from the stored
 * preferences, the log and the scene objects.
 */
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Engine.Storage;
using SixFields.Engine.UI;

namespace SixFields.Game.Tests.Ui;

public class MainMenuTests
{
    /// <summary>
    /// Must be called once the menu has been loaded, since it looks in the current scene.
    /// </summary>
    private static buttons Controller() => SceneObject.Find("buttons")!.Get<buttons>()!;

    // coins stored, "Played", "control" stored → coins and "control" after the menu has started
    [Theory]
    [InlineData(null, null, null, 500, "arrow")]      // a fresh install
    [InlineData(0, 0, "arrow", 500, "arrow")]         // a zero balance before any panel opened is topped up again
    [InlineData(0, 1, "arrow", 0, "arrow")]           // once "Played" is 1 a zero balance stays zero
    [InlineData(120, 0, "", 120, "arrow")]            // only a zero balance is topped up; an empty scheme gets the default
    [InlineData(35, 1, "aircraft", 35, "aircraft")]   // a stored scheme survives
    public void Menu_start_grants_coins_and_the_default_scheme_only_when_they_are_missing(int? coins, int? played, string? control,
        int coinsAfter, string controlAfter)
    {
        using var f = new GameFixture(prefs: p =>
        {
            // A null column writes nothing, which keeps a missing key apart from a stored zero.
            if (coins is int c) p.SetInt(Keys.TotalCoins, c);
            if (played is int pl) p.SetInt(Keys.Played, pl);
            if (control != null) p.SetString(Keys.Control, control);
        });
        // Clock and flags are set to the opposite of what is expected, so the checks below pass
        // only if the menu's start-up resets them.
        f.Runtime.Clock.Scale = 0f;
        buttons.tractorOn = buttons.isAuto = true;
        f.Runtime.LoadNow(GameScenes.MainMenu);
        f.Frames(1);

        Assert.Equal(coinsAfter, f.Prefs.GetInt(Keys.TotalCoins));
        Assert.Equal(controlAfter, f.Prefs.GetString(Keys.Control));
        Assert.Equal(1f, f.Runtime.Clock.Scale);
        Assert.False(buttons.tractorOn);
        Assert.False(buttons.isAuto);
    }

    [Fact]
    public void Menu_start_hides_the_seed_pieces_shows_the_ripe_ones_and_makes_none_touchable()
    {
        using var f = new GameFixture(GameScenes.MainMenu);
        f.Frames(1);
        var b = Controller();

        // The sizes are checked first because the loops below would pass on empty arrays without
        // examining anything.
        Assert.Equal(MainMenuScene.SeedRows * MainMenuScene.SeedColumns, b.allCubes!.Length);
        Assert.Equal(MainMenuScene.CropRows * MainMenuScene.CropColumns, b.allcubes2!.Length);
        Assert.Equal(b.allcubes2, b.wheatMenu);
        foreach (var seed in b.allCubes)
        {
            // Seeds are hidden by switching off the renderer and the collider, with no check on
            // whether the objects are active.
            Assert.False(seed.Get<MeshRenderer>()!.Enabled);
            Assert.False(seed.Get<BoxCollider>()!.Enabled);
        }
        foreach (var crop in b.wheatMenu!)
        {
            Assert.True(crop.Get<SpriteRenderer>()!.Enabled);
            Assert.False(crop.Get<BoxCollider>()!.Enabled);
        }
    }

    [Fact]
    public void Another_scene_only_requests_an_interstitial_and_clears_the_two_flags()
    {
        using var f = new GameFixture(GameScenes.FieldLevel);
        f.Frames(1);
        // A controller starting on its own, after the level's start-ups, shows what its start-up alone does.
        f.Runtime.Clock.Scale = 0.5f;
        buttons.tractorOn = buttons.isAuto = true;
        // The level's own start-up may already have made requests, so they are counted before the
        // late controller is added and only the difference of one is checked.
        int requests = f.Runtime.Log.Recent.Count(l => l.StartsWith("interstitial requested", StringComparison.Ordinal));
        var b = SceneObject.Create("late buttons").Add<buttons>();
        f.Frames(1);

        Assert.Equal(requests + 1, f.Runtime.Log.Recent.Count(l => l.StartsWith("interstitial requested", StringComparison.Ordinal)));
        Assert.False(buttons.tractorOn);
        Assert.False(buttons.isAuto);
        // 0.5 is neither paused nor normal speed, so finding it unchanged shows that only the menu
        // resets the clock.
        Assert.Equal(0.5f, f.Runtime.Clock.Scale);
        // The coin grant and the default scheme are the menu's work; in another scene the keys
        // must not even be created.
        Assert.False(f.Prefs.HasKey(Keys.TotalCoins));
        Assert.False(f.Prefs.HasKey(Keys.Control));
        Assert.False(f.AnyLogStartsWith("second network"));
        Assert.Null(b.allCubes);
    }

    [Fact]
    public void Play_loads_the_next_scene_and_asks_the_old_scene_for_request_show_request()
    {
        using var f = new GameFixture(GameScenes.MainMenu);
        f.Frames(21); // the start-up's request has loaded, the menu's tip card is not up yet
        var ad = AdService.Named("Admob")!;
        // Needed for the log check below to mean something: with no interstitial loaded, the show
        // would find nothing whatever the order of the calls.
        Assert.True(ad.IsLoaded);

        f.Tap(f.Find("Play"));

        Assert.Equal(GameScenes.FarmMap, f.Runtime.SceneIndex);
        // The first request drops the loaded interstitial, so the show between the two requests finds nothing.
        Assert.Equal(1, f.LogCount("Interstitial is not ready yet"));
        Assert.Null(TipCard.Current);
    }

    [Theory]
    [InlineData("", "arrowControl", "arrow")]
    [InlineData("", "airCraftControl", "aircraft")]
    [InlineData("aircraft", "arrowControl", "arrow")]
    [InlineData("arrow", "airCraftControl", "aircraft")]
    public void A_scheme_button_stores_its_scheme_marks_it_and_leaves_the_panel_open(string before, string handler, string after)
    {
        using var f = new GameFixture(prefs: p => p.SetString(Keys.Control, before));
        // Set before the menu is loaded, so that it is already in force during the menu's
        // start-up.
        AdService.NoAdsThisRun = true;
        f.Runtime.LoadNow(GameScenes.MainMenu);
        var b = Controller();

        f.Tap(f.Find("Settings"));
        Assert.False(b.MainPanel!.ActiveSelf);
        Assert.True(b.controlSelectionPanel!.ActiveSelf);

        f.Tap(UiKit.Button(handler).SceneObject);

        f.Frames(1);
        Assert.Equal(after, f.Prefs.GetString(Keys.Control));
        Assert.True(f.Logged(after));
        Assert.False(b.MainPanel.ActiveSelf);
        Assert.True(b.controlSelectionPanel.ActiveSelf);
        // The chosen scheme's button is green with its mark under it; the other is plain.
        var chosen = f.Find(after == "arrow" ? "arrow" : "aircraft");
        var other = f.Find(after == "arrow" ? "aircraft" : "arrow");
        Assert.Equal(Art.Palette.Primary, chosen.Get<Art.ButtonFeel>()!.BaseColor);
        Assert.Equal(Art.Palette.Panel, other.Get<Art.ButtonFeel>()!.BaseColor);
        Assert.True(chosen.FindChild("chosen")!.ActiveSelf);
        Assert.False(other.FindChild("chosen")!.ActiveSelf);
    }

    [Fact]
    public void The_settings_panel_changes_volumes_in_steps_and_keeps_them_between_0_and_1()
    {
        using var f = new GameFixture(GameScenes.MainMenu);
        AdService.NoAdsThisRun = true;
        f.Tap(f.Find("Settings"));
        var music = f.Find("music value").Get<UIText>()!;
        Assert.Equal("60%", music.Text);

        // Six presses up from 60% must end at exactly 1, and twelve presses down at exactly 0. The
        // setting, the label and, for music, the audio volume have to agree at the limit.
        for (int i = 0; i < 6; i++) UiKit.Button(nameof(SettingsPanel.musicUp)).Click();
        Assert.Equal(1f, GameSettings.Current.MusicVolume);
        Assert.Equal("100%", music.Text);
        Assert.Equal(1f, f.Runtime.Audio.MusicVolume);

        for (int i = 0; i < 12; i++) UiKit.Button(nameof(SettingsPanel.effectsDown)).Click();
        Assert.Equal(0f, GameSettings.Current.EffectsVolume);
        Assert.Equal("0%", f.Find("effects value").Get<UIText>()!.Text);

        UiKit.Button(nameof(SettingsPanel.toggleTipCards)).Click();
        Assert.False(GameSettings.Current.TipCards);
        Assert.Equal("Off", f.Find("tip cards toggle").FindChild("label")!.Get<UIText>()!.Text);
        UiKit.Button(nameof(SettingsPanel.back)).Click();
        Assert.True(Controller().MainPanel!.ActiveSelf);
        // The panel is opened a second time because it has two ways out, the back button and
        // Escape, and both must lead to the main panel.
        f.Tap(f.Find("Settings"));
        f.Key(Engine.Input.Key.Escape);
        Assert.True(Controller().MainPanel!.ActiveSelf);
        Assert.False(Controller().controlSelectionPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("https://sixfields.example/more", true)]
    [InlineData("http://sixfields.example/more", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not an address", false)]
    public void More_games_opens_only_web_addresses_from_the_settings(string address, bool opens)
    {
        using var f = new GameFixture(GameScenes.MainMenu);
        var opened = new List<Uri>();
        // Replaces the real opener: it records the address and reports success, so no browser is
        // started.
        f.Runtime.Services.Opener = u => { opened.Add(u); return true; };
        GameSettings.Current.MoreGamesAddress = address;
        f.Frames(1);

        // Both handlers lead to the same address, so an accepted one is opened twice and a refused
        // one not at all.
        Controller().moreButton();
        Controller().morePressed();

        Assert.Equal(opens ? 2 : 0, opened.Count);
        if (opens) Assert.Equal(new Uri(address), opened[0]);
    }

    /// <summary>
    /// Key names differ by case: "levelnumber3" goes from 4 to 1, while "levelNumber" keeps its 4.
    /// A stored 2 stays as it is, and an absent key such as "levelnumber2" must not be created by
    /// the reset.
    /// </summary>
    [Fact]
    public void ResetLevels_rewrites_only_a_stored_4_in_the_lower_case_keys()
    {
        using var f = new GameFixture(GameScenes.MainMenu, p =>
        {
            p.SetInt("levelnumber3", 4);
            p.SetInt("levelnumber5", 2);
            p.SetInt("levelNumber", 4);
        });
        f.Frames(1);
        Controller().ResetLevels();

        Assert.Equal(1, f.Prefs.GetInt("levelnumber3"));
        Assert.Equal(2, f.Prefs.GetInt("levelnumber5"));
        Assert.Equal(0, f.Prefs.GetInt("levelnumber"));
        Assert.Equal(4, f.Prefs.GetInt("levelNumber"));
        Assert.False(f.Prefs.HasKey("levelnumber2"));
    }

    [Fact]
    public void The_coin_badge_follows_the_balance()
    {
        using var f = new GameFixture(GameScenes.MainMenu, p => p.SetInt(Keys.TotalCoins, 1234));
        f.Frames(1);
        var amount = f.Find("amount").Get<UIText>()!;
        Assert.Equal("1234", amount.Text);
        // The balance is changed behind the badge's back, with no event raised by the test; one
        // frame must be enough for the text to follow.
        f.Prefs.SetInt(Keys.TotalCoins, 7);
        f.Frames(1);
        Assert.Equal("7", amount.Text);
    }
}
