using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Audio;
using SixFields.Engine.Physics2D;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game;

/// <summary>
/// Scene 4, the market: the stall, the harvest on its trailer (the six produce icons, stacked, all blank and
/// untouchable until the market brings the selected field's one forward), the drop basket "DumpRect", the
/// balance on the stall sign, the celebration and the sale banner with its five read-outs.
/// </summary>
public static class MarketScene
{
    /// <summary>Where the harvest waits and where it is dropped, in world units (one unit per reference pixel).</summary>
    public static readonly Vector3 HarvestSpot = new(-390, -112, 0), BasketSpot = new(360, -190, 0);

    public static void Build(Runtime rt)
    {
        var camera = Camera2D("Main Camera");
        var backdrop = WorldSprite("Backdrop", MarketArt.Single(MarketArt.MarketBackdrop, 0.5f), 0, new Vector3(0, 0, 50), -10);
        Fit(camera, backdrop.SceneObject);
        WorldLabel("Sign", "MARKET", new Vector3(0, 272, 0), 40, Color.Hex("#FFF1D6"));

        WorldSprite("Balance", MarketArt.Single(MarketArt.Plate), 0, new Vector3(500, 312, 0), 4);
        WorldSprite("Coin", MarketArt.Single(MarketArt.Coin, 96f / 64f), 0, new Vector3(420, 314, 0), 5);
        var score = WorldLabel("Score", "0", new Vector3(466, 312, 0), 40, Color.White);
        score.Get<TextMesh>()!.Anchor = TextAnchor.MiddleLeft;

        SceneKit.AddCommon(rt, "Admobs");

        WorldSprite("Trailer", MarketArt.Single(MarketArt.Trailer), 0, HarvestSpot + new Vector3(0, -95, 0), 0);
        var icons = new SceneObject[6];
        string[] names = { "WheatSell", "CornSell", "RiceSell", "SunFlowerSell", "PumpkinSell", "CabbageSell" };
        for (int i = 0; i < names.Length; i++) icons[i] = ProduceIcon(names[i]);

        var basket = WorldSprite("DumpRect", MarketArt.Single(MarketArt.Basket), 0, BasketSpot, 0);
        var dropHere = WorldSprite("dropHere", MarketArt.Single(MarketArt.Prompt), 0, BasketSpot + new Vector3(0, 150, 0), 5).SceneObject;
        WorldLabel("text", "Drop the harvest here", BasketSpot + new Vector3(0, 158, 0), 28, Color.White, dropHere);
        var particles = Celebration(basket.SceneObject.Transform.Position + new Vector3(0, 20, 0));

        var canvas = MarketUi.Canvas("MarketCanvas", null, 5);
        var link = canvas.Add<TallyLink>();
        // Keys work on the sale's buttons; there is nothing to back out to while selling.
        canvas.Add<UIScreen>();
        var banner = SaleBanner(canvas, link, out var readouts);

        var selling = SceneObject.Create("SellingScene").Add<SellingScript>();
        selling.wheat = icons[0];
        selling.corn = icons[1];
        selling.rice = icons[2];
        selling.sunflower = icons[3];
        selling.pumpkin = icons[4];
        selling.cabbage = icons[5];
        selling.Particles = particles;
        selling.misionComplete = banner;
        selling.dropHere = dropHere;
        selling.plowing = readouts[0];
        selling.seeding = readouts[1];
        selling.watering = readouts[2];
        selling.harvesting = readouts[3];
        selling.total = readouts[4];
        // The keys sell through a button laid over the harvest once the market has brought it forward.
        var sell = UIButton.Over(canvas, "sell key", null);
        sell.OnClick(selling, nameof(SellingScript.sellHarvest));
        sell.SceneObject.SetActive(false);
        selling.sellKey = sell;
    }

    private static SceneObject ProduceIcon(string name)
    {
        var sprite = WorldSprite(name, MarketArt.Produce, MarketArt.EmptyId, HarvestSpot, 1);
        var o = sprite.SceneObject;
        var box = o.Add<BoxCollider2D>();
        box.Size = new Vector2(150, 150);
        box.SortingOrderSource = () => sprite.SortingOrder;
        box.Enabled = false;
        o.Add<Drag>();
        return o;
    }

    /// <summary>Gold sparks bursting up out of the basket; hidden until a sale.</summary>
    private static SceneObject Celebration(Vector3 at)
    {
        var o = SceneObject.Create("Particles");
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // forward points up
        var p = o.Add<ParticleSystem>();
        p.EmissionRate = 70;
        p.Lifetime = 1.1f;
        p.StartSpeed = 430;
        p.StartSize = 18;
        p.EndSizeFactor = 0.4f;
        p.StartColor = Palette.Coin;
        p.EndColor = Palette.Sunflower.WithAlpha(0f);
        p.GravityScale = 70;
        p.ConeAngle = 35;
        p.ShapeRadius = 70;
        p.SortingOrder = 8;
        var ding = o.Add<AudioSource>();
        ding.Clip = Sounds.CashRegister;
        ding.PlayOnStartup = true;
        o.SetActive(false);
        return o;
    }

    /// <summary>The results card: "Harvest sold!", the five price read-outs and the next button.</summary>
    private static SceneObject SaleBanner(SceneObject canvas, TallyLink link, out UIText[] readouts)
    {
        var root = MarketUi.Cover(canvas, "misionComplete", Color.Black.WithAlpha(0.25f));
        var card = MarketUi.Card(root, "card", new Vector2(0, 10), new Vector2(520, 500));
        card.Add<PanelPop>();
        for (int i = -1; i <= 1; i++)
            MarketUi.Picture(card, "star", MarketArt.Star, new Vector2(i * 92, 252 - MathF.Abs(i) * 16), new Vector2(i == 0 ? 104 : 80, i == 0 ? 104 : 80));
        MarketUi.Text(card, "title", "Harvest sold!", 46, new Vector2(0, 168), new Vector2(480, 60));
        string[] labels = { "Ploughing", "Seeding", "Watering", "Harvesting", "Total" };
        readouts = new UIText[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            bool sum = i == labels.Length - 1;
            float y = 100 - i * 52 - (sum ? 14 : 0);
            if (sum) MarketUi.Image(MarketUi.Rect(card, "rule", new Vector2(0, y + 32), new Vector2(420, 3)), Palette.PanelOutline.WithAlpha(0.5f));
            MarketUi.Text(card, labels[i] + " label", labels[i], sum ? 34 : 30, new Vector2(-90, y), new Vector2(240, 44), null, TextAlign.MiddleLeft);
            MarketUi.Picture(card, "coin", MarketArt.Coin, new Vector2(190, y), new Vector2(34, 34));
            readouts[i] = MarketUi.Text(card, labels[i] + " price", "0", sum ? 36 : 30, new Vector2(95, y), new Vector2(140, 44),
                sum ? Palette.PanelOutline : null, TextAlign.MiddleRight);
        }
        var next = MarketUi.Button(card, "next", "Next", ButtonKind.Primary, new Vector2(0, -196), new Vector2(240, 72));
        MarketUi.Bind(next, link, "openTally");
        root.SetActive(false);
        return root;
    }

    // ---- world pieces: an orthographic camera where one world unit is one reference pixel ----

    internal static Camera Camera2D(string name)
    {
        var o = SceneObject.Create(name);
        o.Tag = Camera.MainTag;
        o.Transform.Position = new Vector3(0, 0, -100);
        var cam = o.Add<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 360;
        cam.Near = 1;
        cam.Far = 400;
        cam.FogStart = 1;
        cam.ClearColor = Palette.SkyHorizon;
        return cam;
    }

    /// <summary>Keeps the stall whole when the window is not 16:9.</summary>
    internal static void Fit(Camera camera, SceneObject backdrop)
    {
        // Road below the picture for windows taller than 16:9; the sky above is the camera's own colour.
        var ground = WorldSprite("Ground", MarketArt.Single(MarketArt.RoadFill, 8f / 4000f), 0, new Vector3(0, -360 - 1990, 50), -11);
        ground.SceneObject.Transform.LocalScale = Vector3.One;
        camera.ClearColor = Palette.SkyTop;
        var fit = camera.SceneObject.Add<StageFit>();
        fit.view = camera;
        fit.backdrop = backdrop;
    }

    internal static SpriteRenderer WorldSprite(string name, SpriteCollection collection, int id, Vector3 position, int order, SceneObject? parent = null) =>
        BuildKit.Sprite(parent, name, collection, id, position, order);

    internal static SceneObject WorldLabel(string name, string text, Vector3 position, float size, Color color, SceneObject? parent = null)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.Position = position;
        var t = o.Add<TextMesh>();
        t.Text = text;
        t.CharacterSize = size;
        t.Color = color;
        t.SortingOrder = 6;
        return o;
    }
}
