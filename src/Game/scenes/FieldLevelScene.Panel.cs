/*
 * Builds the two overlays that can cover the field level: the card shown when a stage is complete
 * and the store that offers a harvester. BuildPanels puts both on one canvas and needs the
 * finished HudParts, because every button press goes to the HUD's button controller. The
 * level-complete root travels back to the caller in PanelParts, while the store root and its three
 * result messages are written into the controller's own fields. Both roots are switched off at the
 * end of their builders, so nothing shows until other code turns one on.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Audio;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game;

// The level-complete panel and the in-level harvester store panel, over the HUD on a canvas of their own.
public static partial class FieldLevelScene
{
    /// <summary>What the panel part hands on: the field's planes and the controller show the level-complete panel.</summary>
    private sealed record PanelParts(SceneObject LevelComplete);

    /// <summary>The level-complete panel and the in-level store panel (the HUD's button controller opens the store).</summary>
    private static PanelParts BuildPanels(SceneObject root, HudParts hud)
    {
        var canvas = MarketUi.Canvas("ResultsCanvas", root, 20);
        var complete = LevelCompletePanel(canvas, hud);
        StorePanel(canvas, hud.Buttons);
        return new PanelParts(complete);
    }

    /// <summary>
    /// Needs the HUD's main panel and both steering sets, which it passes to levelCompleteScript
    /// together with the score text and the next-step picture. The script works on these
    /// references, so a HUD object replaced after this call would no longer be the one it holds.
    /// </summary>
    private static SceneObject LevelCompletePanel(SceneObject canvas, HudParts hud)
    {
        var root = MarketUi.Cover(canvas, "LevelComplete", Color.Black.WithAlpha(0.4f));
        // A screen of its own with no back action: Esc does nothing over it.
        root.Add<UIScreen>();
        var card = MarketUi.Card(root, "card", new Vector2(0, -10), new Vector2(560, 440));
        card.Add<PanelPop>();
        // Lays three stars in a shallow arch: i = -1, 0, 1 gives x = -110, 0, 110 and y = 198,
        // 218, 198, with the middle star 120 wide and the outer two 92.
        for (int i = -1; i <= 1; i++)
        {
            float size = i == 0 ? 120 : 92;
            MarketUi.Picture(card, "star", MarketArt.Star, new Vector2(i * 110, 218 - MathF.Abs(i) * 20), new Vector2(size, size));
        }
        MarketUi.Text(card, "title", "Level Complete!", 48, new Vector2(0, 124), new Vector2(520, 64));
        MarketUi.Text(card, "scoreLabel", "Score", 28, new Vector2(0, 70), new Vector2(300, 40), Palette.PanelOutline);
        var score = MarketUi.Text(card, "scoreTxt", "0", 72, new Vector2(0, 10), new Vector2(300, 84));

        // The next-step button: its face shows what comes next; it hands over to the HUD's routing.
        var nextLip = MarketUi.Rect(card, "next lip", new Vector2(110, -102), new Vector2(150, 150));
        // Drawn before the badge and 6 units lower (-102 against -96) at the same size, so only a
        // thin shadow edge shows beneath it. Moving the badge means moving this rectangle too.
        MarketUi.Image(nextLip, Palette.Shadow, 75);
        var next = MarketUi.Picture(card, "nextStep", MarketArt.NextBadge, new Vector2(110, -96), new Vector2(150, 150));
        // The handler is given as a string, so renaming levelComplete on the controller gives no
        // compile error here; the text has to be changed along with it.
        MarketUi.Bind(next.Add<UIButton>(), hud.Buttons, "levelComplete");
        MarketUi.Text(card, "nextLabel", "Next", 26, new Vector2(110, -188), new Vector2(160, 34), Palette.PanelOutline);

        var menu = MarketUi.Button(card, "menu", "Menu", ButtonKind.Secondary, new Vector2(-120, -96), new Vector2(180, 70));
        MarketUi.Bind(menu, hud.Buttons, "menuPressed");

        var chime = root.Add<AudioSource>();
        chime.Clip = Sounds.Chime;
        chime.PlayOnStartup = true;

        root.Add<HoldsTipCards>();
        var panel = root.Add<levelCompleteScript>();
        panel.gamePlayPanel = hud.MainPanel;
        panel.control1 = hud.AircraftControl;
        panel.control2 = hud.ArrowControl;
        // One badge for each step that can come next, plus one for a finished round. They are
        // handed over as textures next to buttonToChange, so the script can change the picture's
        // face without building a new button.
        panel.seeding = MarketArt.SeedingBadge;
        panel.watering = MarketArt.WateringBadge;
        panel.harvesting = MarketArt.HarvestingBadge;
        panel.completed = MarketArt.CompletedBadge;
        panel.buttonToChange = next;
        panel.scoreTxt = score;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Fills the controller's StorePanel, rentSuccessful, purchaseSuccessful and PurchaseFailed,
    /// which BuildHud leaves unset. Code that opens the store or reports a purchase therefore
    /// depends on this having run.
    /// </summary>
    private static void StorePanel(SceneObject canvas, buttons controller)
    {
        var root = MarketUi.Cover(canvas, "StorePanel", Color.Black.WithAlpha(0.45f));
        // Back ends in the same storeClosed handler as the close button, so both ways out behave
        // alike.
        root.Add<UIScreen>().OnBack(controller, "storeClosed");
        var card = MarketUi.Card(root, "card", new Vector2(0, -6), new Vector2(760, 500));
        card.Add<PanelPop>();
        MarketUi.Text(card, "title", "You need a harvester", 42, new Vector2(0, 200), new Vector2(700, 60));
        MarketUi.Picture(card, "harvester", MarketArt.Harvester, new Vector2(-170, 40), new Vector2(364, 238));

        var balance = MarketUi.Card(card, "balance", new Vector2(-170, -124), new Vector2(220, 62), Color.Hex("#F3E0BE"));
        MarketUi.Picture(balance, "coin", MarketArt.Coin, new Vector2(-72, 0), new Vector2(46, 46));
        balance.Add<CoinReadout>().text = MarketUi.Text(balance, "coins", "0", 34, new Vector2(26, 0), new Vector2(140, 52), null, TextAlign.MiddleRight);

        // Both offers take their price text from StoreScript's constants, so a price change there
        // shows here by itself. The cards sit at y = 78 and -66, 144 apart with a height of 124,
        // which leaves a gap of 20.
        var rent = Offer(card, controller, "rent", RentOffer.RentLabel, "one harvest", StoreScript.RentPrice, ButtonKind.Primary, new Vector2(200, 78), "rentHarvester");
        Offer(card, controller, "buy", "Buy", "keep for good", StoreScript.PurchasePrice, ButtonKind.Secondary, new Vector2(200, -66), "purchaseHarvester");
        var offer = root.Add<RentOffer>();
        offer.rentButton = rent;
        // Looks up the caption by the child name "label" that the button builder gives it. The
        // lookup is not checked, so a renamed child would throw while the level is being built.
        offer.label = rent.SceneObject.FindChild("label")!.Get<UIText>();

        controller.StorePanel = root;
        // The two success lines share one place at the foot of the card, so only one should be on
        // at a time. The failure line passes no controller and so gets no onward button.
        controller.rentSuccessful = Message(card, "rentSuccessful", "Harvester rented!", Palette.Primary, -204, controller);
        controller.purchaseSuccessful = Message(card, "purchaseSuccessful", "Harvester bought!", Palette.Primary, -204, controller);
        controller.PurchaseFailed = Message(card, "PurchaseFailed", "Not enough coins", Palette.Danger, 200);
        // Created last so it stays over the messages.
        UiArt.CloseButton(card, "close", new Vector2(64, 64), UiArt.TopRight, new Vector2(-40, -40), controller, nameof(buttons.storeClosed));
        root.SetActive(false);
    }

    /// <summary>
    /// The name is used twice, for the card and, with "Button" added, for the button inside it
    /// ("rent" gives "rentButton"). The button is returned so that the caller can keep hold of it,
    /// as RentOffer does for the rent offer.
    /// </summary>
    private static UIButton Offer(SceneObject card, buttons controller, string name, string label, string line, int price, ButtonKind kind,
        Vector2 at, string handler)
    {
        var offer = MarketUi.Card(card, name, at, new Vector2(300, 124), Color.White);
        MarketUi.Text(offer, "line", line, 22, new Vector2(-26, 32), new Vector2(210, 30), Palette.PanelOutline, TextAlign.MiddleLeft);
        MarketUi.Picture(offer, "coin", MarketArt.Coin, new Vector2(-118, -16), new Vector2(40, 40));
        MarketUi.Text(offer, "price", price.ToString(), 32, new Vector2(-40, -16), new Vector2(110, 44), null, TextAlign.MiddleLeft);
        var button = MarketUi.Button(offer, name + "Button", label, kind, new Vector2(76, -16), new Vector2(120, 62));
        MarketUi.Bind(button, controller, handler);
        return button;
    }

    /// <summary>
    /// A result line across the store card (success at the foot, failure over the title), hidden until said. A success
    /// carries the way on: one press goes straight to the harvest (the routing after a stage, now with a harvester).
    /// </summary>
    private static SceneObject Message(SceneObject card, string name, string text, Color color, float y, buttons? onward = null)
    {
        // Shifted 30 to the left: a width of 620 around x = -30 runs from -340 to 280, which keeps
        // the bar mostly clear of the close button at the card's right edge.
        var o = MarketUi.Rect(card, name, new Vector2(-30, y), new Vector2(620, 58));
        MarketUi.Image(o, color, 14);
        if (onward == null)
        {
            MarketUi.Text(o, "text", text, 30, Vector2.Zero, new Vector2(600, 50), Color.White);
        }
        else
        {
            // The text narrows from 600 to 340 and moves left to make room for the 250 wide button
            // on the same bar, so a longer success text needs checking against that width.
            MarketUi.Text(o, "text", text, 30, new Vector2(-120, 0), new Vector2(340, 50), Color.White);
            var go = MarketUi.Button(o, "toField", "To the field", ButtonKind.Secondary, new Vector2(170, 0), new Vector2(250, 50), null, 28);
            MarketUi.Bind(go, onward, nameof(buttons.levelComplete));
        }
        o.SetActive(false);
        return o;
    }
}
