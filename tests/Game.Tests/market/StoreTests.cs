/*
 * Runs the harvester store scene without a player and checks what a touch or a button press leaves
 * behind in the stored preferences, the log and the scene index. Tests start a game with chosen
 * preferences, move a scripted pointer over a stall item, run frames and read the results back.
 * Stall items are reached by pointer position, while canvas buttons are found by the name of their
 * handler and clicked directly. Scene lookups are static, so a fixture has to be running before
 * anything is searched for.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Storage;

namespace SixFields.Game.Tests.Market;

/// <summary>The harvester store scene, touched on its stall items, and the store's canvas buttons.</summary>
public class StoreSceneTests
{
    /// <summary>
    /// Writes the balance and harvester through the preferences callback of the fixture, then runs
    /// one frame so that the scene has updated once before a test acts on it. The caller owns the
    /// fixture and must dispose it.
    /// </summary>
    private static GameFixture Store(int coins, string harvester)
    {
        var f = new GameFixture(GameScenes.HarvesterStore, p =>
        {
            p.SetInt(Keys.TotalCoins, coins);
            p.SetString(Keys.Harvester, harvester);
        });
        f.Frames(1);
        return f;
    }

    /// <summary>
    /// The cast throws if the fixture's backend carries any other kind of input device.
    /// </summary>
    private static ScriptedInputDevice Pointer(GameFixture f) => (ScriptedInputDevice)f.Runtime.Backend.Input;

    /// <summary>Presses and lets go over a world point (one world unit is one pixel, the camera at the centre).</summary>
    private static void Touch(GameFixture f, Vector3 world)
    {
        var input = Pointer(f);
        // World y grows upwards and screen y downwards, so x is shifted by half of 1280 and y is
        // taken from half of 720: world (0, -330) becomes pixel (640, 690). This holds only for a
        // 1280 by 720 view; other window sizes need the camera's own conversion.
        input.Pointer = new Vector2(world.X + 640, 360 - world.Y);
        input.PointerHeld = true;
        // The press and the release each get a frame of their own. Without the released frame, a
        // following touch would look like the same press still being held. One touch therefore
        // costs two frames, which matters where a test counts time.
        f.Frames(1);
        input.PointerHeld = false;
        f.Frames(1);
    }

    /// <summary>
    /// The message object exists while hidden, since another test switches it on through
    /// StoreScript, so a null result here means that it is absent or inactive.
    /// </summary>
    private static bool FailureShown(GameFixture f) => SceneObject.Find("PurchaseFailed") != null;

    /// <summary>
    /// The rows sit on both sides of each price: 499 and 500 for the rent, 4999 and 5000 for the
    /// purchase. Renting with "bought" stored still pays, 1200 - 500 = 700, and replaces the value,
    /// whereas repeating the offer already held costs nothing and shows no failure.
    /// </summary>
    [Theory]
    [InlineData("Rent", 499, "", 499, "", true)]
    [InlineData("Rent", 500, "", 0, "rented", false)]
    [InlineData("Rent", 1200, "bought", 700, "rented", false)]
    [InlineData("Rent", 900, "rented", 900, "rented", false)]
    [InlineData("Purchase", 5000, "rented", 0, "bought", false)]
    [InlineData("Purchase", 4999, "", 4999, "", true)]
    [InlineData("Purchase", 9000, "bought", 9000, "bought", false)]
    public void A_touch_on_an_offer_pays_when_the_balance_allows_and_says_so_when_not(
        string item, int coins, string harvester, int coinsAfter, string harvesterAfter, bool failure)
    {
        using var f = Store(coins, harvester);
        Touch(f, Spot(item));
        Assert.Equal(coinsAfter, f.Prefs.GetInt(Keys.TotalCoins));
        Assert.Equal(harvesterAfter, f.Prefs.GetString(Keys.Harvester));
        Assert.Equal(failure, FailureShown(f));
        // A touch counts as handled even when the money is short: Rent with 499 coins logs
        // RentClicked and then shows the failure. Only the offer already held leaves no log line.
        bool handled = !(item == "Rent" && harvester == "rented") && !(item == "Purchase" && harvester == "bought");
        Assert.Equal(handled, f.Runtime.Log.Contains(item == "Rent" ? "RentClicked" : "PurchaseClicked"));
        f.Frames(1);
        // The comparison is ordered, so the rent offer's title must be found before the purchase
        // offer's. The latter reads "Buy" even after a purchase.
        var titles = SceneObject.FindAll<Engine.Rendering.TextMesh>().Where(m => m.SceneObject.Name == "title").Select(m => m.Text).ToList();
        Assert.Equal(new[] { harvesterAfter == "rented" ? "Rented" : "Rent", "Buy" }, titles);
    }

    /// <summary>
    /// The way to the field needs both a successful payment and a stored stage of 3. The rows break
    /// one condition at a time: 400 coins are too few for the rent, and stage 2 is too early even
    /// with 600.
    /// </summary>
    [Theory]
    [InlineData("Rent", 3, 600, true)]
    [InlineData("Rent", 3, 400, false)]
    [InlineData("Rent", 2, 600, false)]
    [InlineData("Purchase", 3, 5000, true)]  // the offer's label stays "Rent": only the way to the field changes
    [InlineData("Purchase", 3, 4999, false)]
    public void After_a_rent_for_a_field_waiting_for_its_harvest_one_press_goes_to_the_field(string item, int stage, int coins, bool offered)
    {
        // The Store helper is not used because the stage must be stored as well and the field must
        // be chosen before the first frame.
        var f = new GameFixture(GameScenes.HarvesterStore, p => { p.SetInt(Keys.TotalCoins, coins); p.SetInt("levelNumber", stage); });
        using var _ = f;
        // This is static state, so it is set after the fixture has started its run and before the
        // scene's first frame.
        selectionOfField.field = "field1";
        f.Frames(1);
        Assert.Null(SceneObject.Find("toField"));
        Touch(f, Spot(item));
        f.Frames(1);
        var go = SceneObject.Find("toField");
        Assert.Equal(offered, go != null);
        if (!offered) return;
        Ui.UiKit.Tap(f, go!);
        Assert.Equal(GameScenes.FieldLevel, f.Runtime.SceneIndex);
    }

    // first offer, second offer; balance and harvester after the first, and after the second half a second later.
    [Theory]
    [InlineData("Rent", "Purchase", 5500, "rented", 500, "bought")]
    [InlineData("Purchase", "Rent", 1000, "bought", 500, "rented")]
    public void A_second_offer_is_ignored_for_half_a_second_after_one_was_handled(
        string first, string second, int coins1, string harvester1, int coins2, string harvester2)
    {
        // 6000 coins cover both offers in either order: 6000 - 500 - 5000 = 500. A refused second
        // touch can therefore only come from the waiting time, not from the balance.
        using var f = Store(6000, "");
        Touch(f, Spot(first));
        Assert.Equal((coins1, harvester1), (f.Prefs.GetInt(Keys.TotalCoins), f.Prefs.GetString(Keys.Harvester)));
        // The release frame of the first touch has already used 1/60 s, so it is taken off here.
        // The second press then falls about 0.3 s after the first, inside the half second.
        f.Seconds(0.3f - 1f / 60);
        Touch(f, Spot(second));
        Assert.Equal((coins1, harvester1), (f.Prefs.GetInt(Keys.TotalCoins), f.Prefs.GetString(Keys.Harvester)));
        Assert.False(f.Runtime.Log.Contains(second + "Clicked"));
        // The next press comes about 0.6 s after the handled one but less than 0.3 s after the
        // ignored one. Its success shows that an ignored touch does not start the wait again.
        f.Seconds(0.25f);
        Touch(f, Spot(second));
        Assert.Equal((coins2, harvester2), (f.Prefs.GetInt(Keys.TotalCoins), f.Prefs.GetString(Keys.Harvester)));
    }

    /// <summary>
    /// Any name other than "Rent" gives the purchase spot, so a misspelt item is not reported here.
    /// </summary>
    private static Vector3 Spot(string item) => item == "Rent" ? HarvesterStoreScene.RentSpot : HarvesterStoreScene.PurchaseSpot;

    [Fact]
    public void The_balance_on_screen_follows_a_rent()
    {
        using var f = Store(800, "");
        // The text component is fetched once and read again after the touch, so the store must
        // update this same object. The two frames of the touch have to be enough for 800 - 500 =
        // 300 to appear.
        var text = f.Find("coins").Get<Engine.UI.UIText>()!;
        Assert.Equal("800", text.Text);
        Touch(f, HarvesterStoreScene.RentSpot);
        Assert.Equal("300", text.Text);
    }

    [Fact]
    public void The_back_item_shows_the_loading_panel_and_goes_to_the_menu()
    {
        using var f = Store(0, "");
        // The pointer is set by hand because Touch would run a second frame, and the checks are
        // about the state right after the press frame.
        var input = Pointer(f);
        input.Pointer = new Vector2(HarvesterStoreScene.BackSpot.X + 640, 360 - HarvesterStoreScene.BackSpot.Y);
        input.PointerHeld = true;
        // The panel is fetched before the press because that single frame both shows it and moves
        // to the menu, where the store's objects can no longer be counted on.
        var loading = f.Find("Store").Get<StoreScript>()!.loading!;
        Assert.False(loading.ActiveSelf);
        f.Frames(1);
        Assert.True(loading.ActiveSelf);
        Assert.True(f.Runtime.Log.Contains("backButton"));
        Assert.Equal(GameScenes.MainMenu, f.Runtime.SceneIndex);
    }

    [Fact]
    public void Touching_empty_ground_or_holding_the_pointer_does_nothing()
    {
        // The balance would pay for either offer, so a touch handled by mistake would show as a
        // changed number.
        using var f = Store(6000, "");
        Touch(f, new Vector3(0, -330, 0));
        var input = Pointer(f);
        input.Pointer = new Vector2(HarvesterStoreScene.RentSpot.X + 640, 360 - HarvesterStoreScene.RentSpot.Y);
        f.Frames(3); // moved over the offer without a press
        Assert.Equal(6000, f.Prefs.GetInt(Keys.TotalCoins));
        Assert.Equal(GameScenes.HarvesterStore, f.Runtime.SceneIndex);
    }

    [Fact]
    public void While_the_failure_message_is_up_a_touch_on_it_does_not_reach_the_offer_behind()
    {
        using var f = Store(6000, "");
        // The message is switched on directly, since with 6000 coins no offer would fail. The
        // balance also makes a touch that got through visible as 5500.
        f.Find("Store").Get<StoreScript>()!.PurchaseFailed!.SetActive(true);
        f.Frames(1);
        Touch(f, HarvesterStoreScene.RentSpot); // under the message's dimmed cover
        Assert.Equal((6000, ""), (f.Prefs.GetInt(Keys.TotalCoins), f.Prefs.GetString(Keys.Harvester)));
        StoreSceneTests.Click(f, "CloseButton");
        f.Frames(1);
        Touch(f, HarvesterStoreScene.RentSpot);
        Assert.Equal((5500, "rented"), (f.Prefs.GetInt(Keys.TotalCoins), f.Prefs.GetString(Keys.Harvester)));
    }

    [Fact]
    public void The_canvas_closes_the_failure_message_and_leads_to_the_menu_or_the_farm_map()
    {
        // 100 coins are below the purchase price, so the touch brings up the real failure message.
        using var f = Store(100, "");
        Touch(f, HarvesterStoreScene.PurchaseSpot);
        Assert.True(FailureShown(f));
        Click(f, "CloseButton");
        Assert.False(FailureShown(f));
        Click(f, "NextButton");
        // The click only asks for the scene; the new index is read after a frame has carried the
        // change out.
        f.Frames(1);
        Assert.Equal(GameScenes.FarmMap, f.Runtime.SceneIndex);

        // The first button has left the store, so the scene is loaded again in the same run to try
        // the other one.
        f.Runtime.LoadNow(GameScenes.HarvesterStore);
        f.Frames(1);
        Click(f, "menuButton");
        f.Frames(1);
        Assert.Equal(GameScenes.MainMenu, f.Runtime.SceneIndex);
    }

    /// <summary>
    /// The shapes are 4:3, a wide 21:9 and 5:4, so the view is tried both narrower and wider than
    /// the 16:9 layout.
    /// </summary>
    [Theory]
    [InlineData(960, 720)]
    [InlineData(1680, 720)]
    [InlineData(1280, 1024)]
    public void In_any_window_shape_the_whole_stall_is_on_screen_and_the_offers_answer_a_touch(int width, int height)
    {
        // The fixture starts without naming the store so that the size can be set before the scene
        // loads. The renderer and the input device each hold their own size and must agree, or
        // pixels would map to the wrong world points.
        using var f = new GameFixture(prefs: p => p.SetInt(Keys.TotalCoins, 700));
        f.Runtime.Rendering.HeadlessWidth = width;
        f.Runtime.Rendering.HeadlessHeight = height;
        var input = Pointer(f);
        input.ScreenWidth = width;
        input.ScreenHeight = height;
        f.Runtime.LoadNow(GameScenes.HarvesterStore);
        f.Frames(2);
        var cam = Engine.Rendering.Camera.Main!;
        // Two opposite corners of the 1280 by 720 layout are enough to show that the whole
        // rectangle fits; half a pixel is allowed for rounding.
        foreach (var corner in new[] { new Vector3(-640, -360, 0), new Vector3(640, 360, 0) })
        {
            var p = cam.WorldToScreen(corner);
            Assert.InRange(p.X, -0.5f, width + 0.5f);
            Assert.InRange(p.Y, -0.5f, height + 0.5f);
        }
        var backdrop = f.Find("Backdrop").Get<Engine.Rendering.SpriteRenderer>()!;
        Assert.True(backdrop.TryGetWorldBounds(out var b));
        // The backdrop must reach both side edges, so a wide window shows no bare strip beside the
        // stall.
        Assert.True(cam.WorldToScreen(b.Min).X <= 0.5f && cam.WorldToScreen(b.Max).X >= width - 0.5f);
        // The fixed offsets in Touch fit one window size only, so the camera supplies the pixel.
        // 700 - 500 = 200 proves that the press reached the offer.
        var at = cam.WorldToScreen(HarvesterStoreScene.RentSpot);
        input.Pointer = new Vector2(at.X, at.Y);
        input.PointerHeld = true;
        f.Frames(1);
        Assert.Equal(200, f.Prefs.GetInt(Keys.TotalCoins));
    }

    /// <summary>
    /// Calls the first button bound to the handler without using the pointer, so its position or
    /// anything covering it plays no part. Throwing when none matches keeps a renamed handler from
    /// passing unnoticed. The tally tests use it too.
    /// </summary>
    internal static void Click(GameFixture f, string handler)
    {
        foreach (var b in SceneObject.FindAll<Engine.UI.UIButton>())
            if (b.HasHandler(handler)) { b.Click(); return; }
        throw new Xunit.Sdk.XunitException($"no button bound to {handler}");
    }
}
