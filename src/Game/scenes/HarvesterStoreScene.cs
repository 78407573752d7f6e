using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics2D;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game;

/// <summary>
/// Scene 3, the harvester store: the harvester large in front of the machine shed, the two offers tagged
/// "Rent" and "Purchase" and the back button tagged "backButton" (touched on the stall, with 2D colliders; the keys
/// reach them through buttons laid over them),
/// the coin balance, the failure message, the loading panel, and the store canvas with its buttons.
/// </summary>
public static class HarvesterStoreScene
{
    public static readonly Vector3 RentSpot = new(250, -30, 0), PurchaseSpot = new(470, -30, 0), BackSpot = new(-570, 300, 0);

    /// <summary>Offer cards are drawn large and shown at this fraction.</summary>
    private const float OfferScale = 0.72f;

    public static void Build(Runtime rt)
    {
        SceneKit.AddCommon(rt);
        var camera = MarketScene.Camera2D("Main Camera");
        var backdrop = MarketScene.WorldSprite("Backdrop", MarketArt.Single(MarketArt.StoreBackdrop, 0.5f), 0, new Vector3(0, 0, 50), -10);
        MarketScene.Fit(camera, backdrop.SceneObject);
        MarketScene.WorldLabel("Sign", "MACHINES", new Vector3(0, 244, 0), 30, Palette.PanelOutline);
        MarketScene.WorldSprite("Harvester", MarketArt.Single(MarketArt.Harvester, 0.9f), 0, new Vector3(-290, -90, 0), 2);

        var rentCard = Offer(StoreScript.RentTag, MarketArt.RentCard, RentSpot, RentOffer.RentLabel, "for one harvest", StoreScript.RentPrice,
            out var rentTitle);
        var buyCard = Offer(StoreScript.PurchaseTag, MarketArt.BuyCard, PurchaseSpot, "Buy", "keep it for good", StoreScript.PurchasePrice, out _);

        var back = MarketScene.WorldSprite(StoreScript.BackTag, MarketArt.Single(MarketArt.BackArrow, 96f / 84f), 0, BackSpot, 5);
        back.SceneObject.Tag = StoreScript.BackTag;
        back.SceneObject.Add<CircleCollider2D>().Radius = 42;

        var canvas = MarketUi.Canvas("StoreCanvas", null, 5);
        var buttons = canvas.Add<CanyasScript>();
        Balance(canvas);
        var menu = MarketUi.Button(canvas, "menu", "Menu", ButtonKind.Secondary, new Vector2(110, 60), new Vector2(170, 66), new Vector2(0, 0));
        MarketUi.Bind(menu, buttons, "menuButton");
        canvas.Add<UIScreen>().OnBack(buttons, "menuButton");
        var next = MarketUi.Button(canvas, "next", "Farm map", ButtonKind.Primary, new Vector2(-130, 60), new Vector2(210, 66), new Vector2(1, 0));
        MarketUi.Bind(next, buttons, "NextButton");
        var toField = MarketUi.Button(canvas, "toField", "To the field", ButtonKind.Primary, new Vector2(-130, 146), new Vector2(250, 76),
            new Vector2(1, 0), 32);
        MarketUi.Bind(toField, buttons, nameof(CanyasScript.fieldButton));
        var offer = canvas.Add<RentOffer>();
        offer.stallLabel = rentTitle;
        offer.toField = toField.SceneObject;
        var failed = FailureMessage(canvas, buttons);
        var loading = Loading(canvas);
        buttons.purchaseFailed = failed;

        var store = SceneObject.Create("Store").Add<StoreScript>();
        store.loading = loading;
        store.PurchaseFailed = failed;

        // The keys reach the stall items through buttons laid over them; Enter on one is a touch on it.
        var screen = canvas.Get<UIScreen>()!;
        screen.DefaultFocus = StallKey(canvas, "rent key", rentCard, store, nameof(StoreScript.rentItem));
        StallKey(canvas, "purchase key", buyCard, store, nameof(StoreScript.purchaseItem));
        StallKey(canvas, "back key", back, store, nameof(StoreScript.backItem));
    }

    private static UIButton StallKey(SceneObject canvas, string name, SpriteRenderer item, StoreScript store, string handler)
    {
        var key = UIButton.Over(canvas, name, item);
        key.OnClick(store, handler);
        return key;
    }

    /// <summary>An offer card on the stall: name, a line about it and the price on a coin badge; touched through its collider.</summary>
    private static SpriteRenderer Offer(string tag, Texture card, Vector3 at, string title, string line, int price, out TextMesh titleMesh)
    {
        const float k = OfferScale;
        var sprite = MarketScene.WorldSprite(tag, MarketArt.Single(card, 1f / k), 0, at, 3);
        var o = sprite.SceneObject;
        o.Tag = tag;
        o.Add<BoxCollider2D>().Size = new Vector2(card.Width, card.Height) * k;
        titleMesh = MarketScene.WorldLabel("title", title, at + new Vector3(0, 102 * k, 0), 40, Color.White).Get<TextMesh>()!;
        MarketScene.WorldLabel("line", line, at + new Vector3(0, 20 * k, 0), 22, Palette.Text);
        MarketScene.WorldSprite("coin", MarketArt.Single(MarketArt.Coin, 96f / 40f), 0, at + new Vector3(-66, -86 * k, 0), 4);
        var label = MarketScene.WorldLabel("price", price.ToString(), at + new Vector3(20, -86 * k, 0), 32, Palette.PanelOutline);
        label.Get<TextMesh>()!.Anchor = TextAnchor.MiddleCenter;
        return sprite;
    }

    private static void Balance(SceneObject canvas)
    {
        var top = new Vector2(1, 1);
        var plate = MarketUi.Card(canvas, "balance", new Vector2(-150, -56), new Vector2(240, 70), null, top);
        MarketUi.Picture(plate, "coin", MarketArt.Coin, new Vector2(-78, 0), new Vector2(54, 54));
        var text = MarketUi.Text(plate, "coins", "0", 38, new Vector2(28, 0), new Vector2(150, 60), null, TextAlign.MiddleRight);
        plate.Add<CoinReadout>().text = text;
    }

    private static SceneObject FailureMessage(SceneObject canvas, CanyasScript buttons)
    {
        var root = MarketUi.Cover(canvas, "PurchaseFailed", Color.Black.WithAlpha(0.35f));
        var card = MarketUi.Card(root, "card", Vector2.Zero, new Vector2(500, 280));
        card.Add<PanelPop>();
        MarketUi.Image(MarketUi.Rect(card, "band", new Vector2(0, 104), new Vector2(494, 66)), Palette.Danger, Palette.PanelRadius);
        MarketUi.Text(card, "title", "Not enough coins", 38, new Vector2(0, 104), new Vector2(480, 60), Color.White);
        MarketUi.Text(card, "line", "Sell a harvest at the market\nto earn more.", 28, new Vector2(0, 14), new Vector2(460, 90));
        var close = MarketUi.Button(card, "close", "OK", ButtonKind.Primary, new Vector2(0, -84), new Vector2(180, 64));
        MarketUi.Bind(close, buttons, "CloseButton");
        // Over the stall the keys work on the message alone: Enter or Esc closes it, as OK does.
        var screen = root.Add<UIScreen>();
        screen.OnBack(buttons, nameof(CanyasScript.CloseButton));
        screen.DefaultFocus = close;
        root.SetActive(false);
        return root;
    }

    private static SceneObject Loading(SceneObject canvas)
    {
        var root = MarketUi.Cover(canvas, "loading", Palette.SkyTop);
        MarketUi.Text(root, "text", "Loading...", 56, Vector2.Zero, new Vector2(600, 100), Color.White);
        root.SetActive(false);
        return root;
    }
}
