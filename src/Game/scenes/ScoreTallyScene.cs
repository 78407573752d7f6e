/*
 * Builds the tally screen in code: a camera, a canvas with a backdrop, and a card with stars,
 * three score rows, a total and two buttons. Build puts a scoreAnimation on the canvas and hands
 * it the number texts it needs, three of them made by Row and the total made in place. The two
 * buttons and the back action then call that same component, so it has to exist before the rows
 * and buttons are wired.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game;

/// <summary>Scene 6, the score tally: the three stage scores and their sum on a results card over the fields, next and menu.</summary>
public static class ScoreTallyScene
{
    public static void Build(Runtime rt)
    {
        var camera = SceneObject.Create("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Add<Camera>().ClearColor = Palette.SkyHorizon;
        SceneKit.AddCommon(rt);

        var canvas = MarketUi.Canvas("TallyCanvas");
        var backdrop = SceneObject.Create("backdrop", canvas);
        backdrop.Add<UIRect>().Stretch();
        MarketUi.Image(backdrop, Color.White, 0, MarketArt.TallyBackdrop);

        var tally = canvas.Add<scoreAnimation>();
        var card = MarketUi.Card(canvas, "card", new Vector2(0, 10), new Vector2(560, 520));
        // i runs over -1, 0 and 1, so the stars sit at x = -100, 0 and 100; the middle one is at y
        // = 262 and 112 wide, the outer two at 262 - 18 = 244 and 86 wide, which makes a shallow
        // arch.
        for (int i = -1; i <= 1; i++)
        {
            float size = i == 0 ? 112 : 86;
            MarketUi.Picture(card, "star", MarketArt.Star, new Vector2(i * 100, 262 - MathF.Abs(i) * 18), new Vector2(size, size));
        }
        MarketUi.Text(card, "title", "Field Tally", 48, new Vector2(0, 172), new Vector2(520, 64));
        // The rows step down by 62 (96, 34, -28), and with texts 50 tall that leaves 12 between
        // them.
        tally.seedingtxt = Row(card, "Seeding", MarketArt.SeedingBadge, 96);
        tally.wateringtxt = Row(card, "Watering", MarketArt.WateringBadge, 34);
        tally.harvestingtxt = Row(card, "Harvesting", MarketArt.HarvestingBadge, -28);
        MarketUi.Image(MarketUi.Rect(card, "rule", new Vector2(0, -66), new Vector2(440, 3)), Palette.PanelOutline.WithAlpha(0.5f));
        MarketUi.Text(card, "Total label", "Total", 36, new Vector2(-96, -108), new Vector2(240, 50), null, TextAlign.MiddleLeft);
        MarketUi.Picture(card, "coin", MarketArt.Coin, new Vector2(250, -108), new Vector2(44, 44));
        tally.totaltxt = MarketUi.Text(card, "totaltxt", "0", 40, new Vector2(140, -108), new Vector2(160, 50), Palette.PanelOutline, TextAlign.MiddleRight);

        var menu = MarketUi.Button(card, "menu", "Menu", ButtonKind.Secondary, new Vector2(-120, -200), new Vector2(190, 72));
        MarketUi.Bind(menu, tally, "menuButton");
        var screen = canvas.Add<UIScreen>();
        // Back runs the same handler as the Menu button. Handlers here are given as plain strings,
        // so renaming a method on scoreAnimation means changing them by hand.
        screen.OnBack(tally, "menuButton");
        var next = MarketUi.Button(card, "next", "Next", ButtonKind.Primary, new Vector2(120, -200), new Vector2(190, 72));
        MarketUi.Bind(next, tally, "nextButton");
        // Enter goes on with the farm, as the primary button does; Esc is the way to the menu.
        screen.DefaultFocus = next;
    }

    /// <summary>
    /// Returns only the number text, which starts at "0", because the caller needs it later; badge
    /// and label are left as they are. All three pieces share y, so a row moves as one.
    /// </summary>
    private static UIText Row(SceneObject card, string label, Texture badge, float y)
    {
        MarketUi.Picture(card, label + " badge", badge, new Vector2(-206, y), new Vector2(50, 50));
        MarketUi.Text(card, label + " label", label, 32, new Vector2(-44, y), new Vector2(240, 50), null, TextAlign.MiddleLeft);
        return MarketUi.Text(card, label.ToLowerInvariant() + "txt", "0", 34, new Vector2(150, y), new Vector2(140, 50), null, TextAlign.MiddleRight);
    }
}
