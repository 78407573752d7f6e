/*
 * Paints the pictures of the market, store and results screens in code, and builds those screens'
 * UI objects. In MarketArt a picture property reads an ArtSlot, whose maker typically creates a
 * texture and paints it back to front through Painter, handing parts to the Draw helpers. Later
 * shapes cover earlier ones, so the order of calls is part of each picture. Coordinates in a
 * texture are pixels from its top left, with y growing downward. MarketUi keeps no state: its
 * methods create scene objects under a given parent, and Card, Picture and Text all start from
 * Rect.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;
using SixFields.Engine.UI;

namespace SixFields.Game.Art;

/// <summary>
/// The pictures of the market, the harvester store and the results panels, drawn once per run at first use:
/// stall with awning, produce cards, coin badges, the dashed drop basket, the harvester, stage badges, stars.
/// </summary>
public static class MarketArt
{
    /// <summary>Sprite ids of the produce collection (the market's crop table uses 17 … 22).</summary>
    public const int EmptyId = 16, CornId = 17, WheatId = 18, CabbageId = 19, PumpkinId = 20, RiceId = 21, SunflowerId = 22;

    /// <summary>Produce card size in pixels (world units at the market's one-to-one camera).</summary>
    public const int Card = 168;

    /// <summary>
    /// These colours are shared between pictures, so changing one shows in several places: Cream is
    /// the awning's second stripe, the shed's trim and the seed bag.
    /// </summary>
    private static readonly Color Cream = Color.Hex("#FFF1D6");
    /// <summary>
    /// Wood and WoodDark work as a pair of face and outline on the stall, the fences and the
    /// produce crates; keep enough contrast between them for the edges to show.
    /// </summary>
    private static readonly Color Wood = Color.Hex("#B9824F");
    private static readonly Color WoodDark = Color.Hex("#7A4E2D");
    private static readonly Color Wicker = Color.Hex("#D9A45B");
    private static readonly Color WickerDark = Color.Hex("#A8743A");
    /// <summary>
    /// Also the tie around the wheat on its produce card.
    /// </summary>
    private static readonly Color AwningRed = Color.Hex("#E05040");
    /// <summary>
    /// Besides clouds, this white fills the arrow, tick, drop and sheaf icons, and with a lower
    /// alpha it makes the highlights on coins, stars, badges and the cab's glass.
    /// </summary>
    private static readonly Color Cloud = Color.Hex("#FFFFFF");

    // Pictures: made once per runtime when a scene first asks, kept through its scene loads, never changed after.
    private static readonly ArtSlot<SpriteCollection> _produce = new(MakeProduce);
    /// <summary>
    /// Both yards come from one painter. The flag picks the stall or the shed, so a change to the
    /// sky, road or fences in MakeYard shows in both backdrops.
    /// </summary>
    private static readonly ArtSlot<Texture> _market = new(() => MakeYard("market backdrop", true));
    private static readonly ArtSlot<Texture> _store = new(() => MakeYard("store backdrop", false));
    private static readonly ArtSlot<Texture> _tally = new(MakeTallyBackdrop);
    private static readonly ArtSlot<Texture> _basket = new(MakeBasket);
    private static readonly ArtSlot<Texture> _trailer = new(MakeTrailer);
    private static readonly ArtSlot<Texture> _harvester = new(MakeHarvester);
    private static readonly ArtSlot<Texture> _coin = new(MakeCoin);
    private static readonly ArtSlot<Texture> _back = new(MakeBackArrow);
    private static readonly ArtSlot<Texture> _star = new(MakeStar);
    /// <summary>
    /// The rent and buy cards differ only in the colour of the header band; their wording is not
    /// part of the picture.
    /// </summary>
    private static readonly ArtSlot<Texture> _rent = new(() => MakeOffer("rent card", Palette.Primary));
    private static readonly ArtSlot<Texture> _buy = new(() => MakeOffer("buy card", Palette.Secondary));
    /// <summary>
    /// A badge is a common disc plus an icon method passed as a delegate, so a new badge needs just
    /// a back colour and a method that draws around a centre point.
    /// </summary>
    private static readonly ArtSlot<Texture> _next = new(() => MakeBadge("next badge", Palette.Primary, DrawArrow));
    private static readonly ArtSlot<Texture> _plate = new(MakePlate);
    private static readonly ArtSlot<Texture> _road = new(() => Painter.Filled(8, 8, Palette.Road, "road fill"));
    private static readonly ArtSlot<Texture> _prompt = new(MakePrompt);
    private static readonly ArtSlot<Texture> _seeding = new(() => MakeBadge("seeding badge", Palette.Soil, DrawSeeds));
    private static readonly ArtSlot<Texture> _watering = new(() => MakeBadge("watering badge", Palette.Water, DrawDrop));
    private static readonly ArtSlot<Texture> _harvesting = new(() => MakeBadge("harvesting badge", Palette.Harvester, DrawSheaf));
    private static readonly ArtSlot<Texture> _completed = new(() => MakeBadge("completed badge", Palette.Primary, DrawTick));

    public static SpriteCollection Produce => _produce.Value;
    public static Texture MarketBackdrop => _market.Value;
    public static Texture StoreBackdrop => _store.Value;
    public static Texture TallyBackdrop => _tally.Value;
    public static Texture Basket => _basket.Value;
    public static Texture Trailer => _trailer.Value;
    public static Texture Harvester => _harvester.Value;
    public static Texture Coin => _coin.Value;
    public static Texture BackArrow => _back.Value;
    public static Texture Star => _star.Value;
    public static Texture RentCard => _rent.Value;
    public static Texture BuyCard => _buy.Value;
    public static Texture NextBadge => _next.Value;
    public static Texture Plate => _plate.Value;
    /// <summary>Plain road colour, stretched under the stall scenes in tall windows.</summary>
    public static Texture RoadFill => _road.Value;
    public static Texture Prompt => _prompt.Value;

    // The first scale asked for a picture is the one every later ask gets.
    private static readonly ArtSlot<Dictionary<Texture, SpriteCollection>> _singles = new(() => new());

    /// <summary>A collection holding one picture, id 0, the whole texture at a given scale (pixels per world unit).</summary>
    public static SpriteCollection Single(Texture texture, float pixelsPerUnit = 1f)
    {
        // The dictionary is kept in a slot like the pictures it is keyed by, so repeated calls for
        // one texture share one collection instead of building a new one each time.
        var singles = _singles.Value;
        if (singles.TryGetValue(texture, out var c)) return c;
        c = new SpriteCollection(texture.Name, texture);
        // The region is the whole texture and the scale sets its size in the world: the 96-pixel
        // coin is 96 units wide at 1 pixel per unit and 48 units wide at 2.
        c.Add(0, texture.Name, new RectF(0, 0, texture.Width, texture.Height), pixelsPerUnit: pixelsPerUnit);
        // Stored only once the sprite has been added, so an exception in Add leaves no half-made
        // collection behind for the next call to find.
        singles[texture] = c;
        return c;
    }

    // The next-step button's four faces.
    public static Texture SeedingBadge => _seeding.Value;
    public static Texture WateringBadge => _watering.Value;
    public static Texture HarvestingBadge => _harvesting.Value;
    public static Texture CompletedBadge => _completed.Value;

    // ---- the yard with the stall (market) or the machine shed (store) ----

    private static Texture MakeYard(string name, bool stall)
    {
        // The scene is laid out for exactly 640 × 360 and the helpers use fixed pixel positions,
        // so another size means moving everything. Some shapes run over the edge, such as the
        // first hill, which starts at x = 120 − 260 = −140; the picture relies on Painter
        // accepting that.
        var t = new Texture(640, 360, name);
        Painter.Gradient(t, Palette.SkyTop, Palette.SkyHorizon);
        DrawCloud(t, new Vector2(90, 50), 1f);
        DrawCloud(t, new Vector2(520, 38), 0.8f);
        DrawCloud(t, new Vector2(330, 70), 0.6f);
        // Far hills, then the grass and the road along the bottom.
        Painter.FillEllipse(t, new Vector2(120, 215), new Vector2(260, 70), Palette.GrassShade);
        Painter.FillEllipse(t, new Vector2(520, 220), new Vector2(240, 60), Palette.GrassShade);
        // Covers the lower part of the hills. The first one spans y 145 to 285, and with the grass
        // starting at 205 only its top 60 pixels stay in sight. Painted before the hills, the
        // grass would leave whole ellipses showing.
        Painter.FillRect(t, new RectF(0, 205, 640, 155), Palette.Grass);
        // The area ends at y = 300, where the road begins, so no blade is rooted in the road.
        Tufts(t, new RectF(0, 210, 640, 90), 1);
        Painter.FillRect(t, new RectF(0, 300, 640, 60), Palette.Road);
        Painter.FillRect(t, new RectF(0, 300, 640, 3), Color.Hex("#B08A52"));
        // Lane dashes 26 long with gaps of 20. The last one starts at 608 and ends at 634, inside
        // the right edge.
        for (int x = 10; x < 640; x += 46) Painter.FillRoundedRect(t, new RectF(x, 327, 26, 5), 2, Color.Hex("#E3C48E"));
        if (stall) DrawStall(t);
        else DrawShed(t);
        // The two runs leave the middle free: the stall's awning spans x 126 to 524 and the shed's
        // walls 110 to 530, between the fence ends at 100 and 544.
        DrawFence(t, 0, 100, 250);
        DrawFence(t, 544, 640, 250);
        return t;
    }

    private static void DrawCloud(Texture t, Vector2 c, float s)
    {
        // Offsets and radii are all multiplied by s, so the cloud keeps its shape at any scale. At
        // s = 1 it reaches from 42 pixels left of c to 40 right of it.
        Painter.FillEllipse(t, c, new Vector2(34 * s, 16 * s), Cloud.WithAlpha(0.92f));
        Painter.FillEllipse(t, c + new Vector2(-22 * s, 4 * s), new Vector2(20 * s, 12 * s), Cloud.WithAlpha(0.92f));
        Painter.FillEllipse(t, c + new Vector2(18 * s, -6 * s), new Vector2(22 * s, 15 * s), Cloud.WithAlpha(0.92f));
    }

    private static void DrawFence(Texture t, int x0, int x1, int y)
    {
        // y is close to the ground line, not the top: the rails lie above it and the posts run
        // from y − 34 to y + 2. Posts are painted after the rails so that they stand in front.
        Painter.FillRect(t, new RectF(x0, y - 22, x1 - x0, 5), Wood);
        Painter.FillRect(t, new RectF(x0, y - 10, x1 - x0, 5), Wood);
        // Only a post's left edge is tested against x1. From 0 to 100 the posts start at 6, 34, 62
        // and 90, and the last ends at 98; from 544 to 640 the last starts at 634 and ends at 642.
        for (int x = x0 + 6; x < x1; x += 28) Painter.FillRoundedRect(t, new RectF(x, y - 34, 8, 36), 3, WoodDark);
    }

    private static void DrawStall(Texture t)
    {
        var shadow = Palette.Shadow;
        Painter.FillEllipse(t, new Vector2(320, 262), new Vector2(190, 14), shadow);
        // Posts and the back wall.
        Painter.FillRect(t, new RectF(150, 110, 340, 140), Color.Hex("#F3E0BE"));
        VStripes(t, new RectF(150, 110, 340, 140), 22, 2, Color.Hex("#E6CFA6"));
        // The posts start above the wall and end below the counter. The counter and awning are
        // painted later and hide the rest, so the posts seem to carry the awning from behind.
        Painter.FillRect(t, new RectF(142, 96, 12, 166), WoodDark);
        Painter.FillRect(t, new RectF(486, 96, 12, 166), WoodDark);
        // Counter with crates of every crop on it.
        Painter.FillRoundedRect(t, new RectF(136, 196, 368, 64), 6, Wood);
        Painter.FillRect(t, new RectF(136, 196, 368, 8), WoodDark);
        for (int x = 150; x < 500; x += 40) Painter.FillRect(t, new RectF(x, 210, 2, 48), WoodDark.WithAlpha(0.5f));
        // The list sets the number of crates. Crates sit 60 apart from x = 170, so the sixth is
        // centred on 470 and ends at 494, inside the counter's right edge at 504; a seventh would
        // hang off it.
        Color[] crops = { Palette.Wheat, Palette.Corn, Palette.Rice, Palette.Pumpkin, Palette.Sunflower, Palette.Cabbage };
        for (int i = 0; i < crops.Length; i++)
        {
            float cx = 170 + i * 60;
            Painter.FillRoundedRect(t, new RectF(cx - 24, 170, 48, 28), 4, Wood);
            // Five overlapping fruits, every other one raised by 5 pixels to make a heap. They
            // reach down to y = 177 over a crate that starts at 170, so they must follow the crate
            // to look piled in it.
            for (int k = 0; k < 5; k++)
                Painter.FillCircle(t, new Vector2(cx - 16 + k * 8, 168 - (k % 2) * 5), 9, crops[i]);
            Painter.FillRect(t, new RectF(cx - 24, 184, 48, 3), WoodDark);
        }
        // Striped awning with a scalloped edge, and the sign board above it.
        const int top = 70, bottom = 112;
        // Each strip is a parallelogram made of two triangles, with its top shifted 10 pixels
        // right of its bottom. The step of 38.8 equals the strip's width, so neighbours meet
        // without a gap, and ten strips give a lower edge from 126 to 514. Change the step, the
        // corner offsets and the scallop's radius together.
        for (int i = 0; i < 10; i++)
        {
            var c = i % 2 == 0 ? AwningRed : Cream;
            float x = 126 + i * 38.8f;
            Painter.FillTriangle(t, new Vector2(x + 10, top), new Vector2(x + 48.8f, top), new Vector2(x + 38.8f, bottom), c);
            Painter.FillTriangle(t, new Vector2(x + 10, top), new Vector2(x + 38.8f, bottom), new Vector2(x, bottom), c);
            // Centred on the strip's lower edge: the upper half falls on the strip in the same
            // colour, and the lower half hangs down 9 pixels as the scallop.
            Painter.FillEllipse(t, new Vector2(x + 19.4f, bottom), new Vector2(19.4f, 9), c);
        }
        // The board is a dark rectangle with a lighter one inset by 4 pixels, which leaves an even
        // border. No lettering is painted on it.
        Painter.FillRoundedRect(t, new RectF(230, 22, 180, 44), 8, WoodDark);
        Painter.FillRoundedRect(t, new RectF(234, 26, 172, 36), 6, Wood);
    }

    private static void DrawShed(Texture t)
    {
        Painter.FillEllipse(t, new Vector2(320, 262), new Vector2(230, 16), Palette.Shadow);
        // Red machine shed with an open door and a white trim.
        var red = Color.Hex("#C8402F");
        Painter.FillRect(t, new RectF(110, 86, 420, 170), red);
        VStripes(t, new RectF(110, 86, 420, 170), 14, 2, Color.Hex("#B53526"));
        // The dark gable goes first and the smaller red one on top, which leaves dark roof edges
        // and, between y = 88 and 92, a dark line along the eaves. It also hides the top of the
        // wall, which starts at 86.
        Painter.FillTriangle(t, new Vector2(92, 92), new Vector2(548, 92), new Vector2(320, 22), Color.Hex("#8E2C20"));
        Painter.FillTriangle(t, new Vector2(112, 88), new Vector2(528, 88), new Vector2(320, 30), red);
        Painter.FillRect(t, new RectF(200, 120, 240, 136), Color.Hex("#4A3426"));
        // The lintel lies inside the door opening, while the side trims stand just outside it, at
        // 194 to 200 and 440 to 446. Moving the door means moving all three.
        Painter.FillRect(t, new RectF(200, 120, 240, 6), Cream);
        Painter.FillRect(t, new RectF(194, 120, 6, 136), Cream);
        Painter.FillRect(t, new RectF(440, 120, 6, 136), Cream);
        Painter.FillRoundedRect(t, new RectF(270, 50, 100, 28), 6, Cream);
        // Hay bales beside the door.
        for (int i = 0; i < 2; i++)
        {
            // The bales cover x 124 to 160 and 164 to 200. The second one overlaps the foot of the
            // left door trim, so the bales have to come after the trim.
            var r = new RectF(124 + i * 40, 216, 36, 36);
            Painter.FillRoundedRect(t, r, 6, Color.Hex("#E8C96A"));
            Painter.FillRect(t, new RectF(r.X, r.Y + 12, r.Width, 3), Color.Hex("#C9A646"));
        }
    }

    private static Texture MakeTallyBackdrop()
    {
        var t = new Texture(640, 360, "tally backdrop");
        Painter.Gradient(t, Palette.SkyTop, Palette.SkyHorizon);
        DrawCloud(t, new Vector2(120, 60), 1.1f);
        DrawCloud(t, new Vector2(500, 48), 0.9f);
        Painter.FillEllipse(t, new Vector2(140, 240), new Vector2(280, 72), Palette.GrassShade);
        Painter.FillEllipse(t, new Vector2(520, 248), new Vector2(260, 64), Palette.GrassShade);
        Painter.FillRect(t, new RectF(0, 236, 640, 124), Palette.Grass);
        // Field rows running off toward the horizon, between strips of crop.
        for (int i = 0; i < 9; i++)
        {
            // The rows are 90 pixels apart at the bottom edge but 25 apart at the far end, which
            // gives the perspective. The middle one, i = 4, runs straight up at x = 320, and the
            // others lean in towards it.
            var foot = new Vector2(-40 + i * 90, 360);
            var head = new Vector2(220 + i * 25, 244);
            Painter.Line(t, foot, head, 7, Palette.Soil.WithAlpha(0.6f));
        }
        // Comes after the rows, so blades also lie over the soil. The seed differs from the yard's
        // 1, which gives this field its own scatter.
        Tufts(t, new RectF(0, 240, 640, 120), 5);
        return t;
    }

    // ---- produce cards, the basket and the trailer ----

    private static SpriteCollection MakeProduce()
    {
        // A sheet of four columns and two rows of cards, 672 × 336 pixels. The six crops take
        // cells 0 to 5 in table order.
        var t = new Texture(Card * 4, Card * 2, "produce");
        var collection = new SpriteCollection("produce", t);
        (int Id, string Name, Action<Texture, Vector2> Draw)[] cards =
        {
            (CornId, "corn", DrawCorn), (WheatId, "wheat", DrawWheat), (CabbageId, "cabbage", DrawCabbage),
            (PumpkinId, "pumpkin", DrawPumpkin), (RiceId, "rice", DrawRice), (SunflowerId, "sunflower", DrawSunflower),
        };
        for (int i = 0; i < cards.Length; i++)
        {
            // The position in the table picks the cell and the Id field the sprite, so reordering
            // the table changes the sheet but not the ids. For i = 4, column 0 and row 1 give (0,
            // 168). A seventh entry would land on (336, 168), the cell that EmptyId shows as
            // blank, so the empty sprite would have to move first.
            int cx = i % 4 * Card, cy = i / 4 * Card;
            // The produce sits in its crate: the back, the produce, then the front over its foot.
            DrawCrate(t, cx, cy, back: true);
            // The draw methods take a centre, (84, 70.56) within the card, and not the corner that
            // DrawCrate takes. They let stems and rounded bottoms run below the crate front's top
            // edge, which then hides them.
            cards[i].Draw(t, new Vector2(cx + Card / 2f, cy + Card * 0.42f));
            DrawCrate(t, cx, cy, back: false);
            collection.Add(cards[i].Id, cards[i].Name, new RectF(cx, cy, Card, Card), pixelsPerUnit: 1f);
        }
        // A blank square: the icons of the other fields show nothing until the market brings one forward.
        collection.Add(EmptyId, "empty", new RectF(Card * 2, Card, Card, Card), pixelsPerUnit: 1f);
        return collection;
    }

    private static void DrawCrate(Texture t, int x, int y, bool back)
    {
        // x and y are the card's top left corner. The back panel spans 84 to 117.6 below y and the
        // front starts at 100.8, so the two overlap and no gap opens between them behind the
        // produce.
        if (back)
        {
            Painter.FillEllipse(t, new Vector2(x + Card / 2f, y + Card - 14), new Vector2(Card * 0.42f, 10), Palette.Shadow);
            Painter.FillRoundedRect(t, new RectF(x + 24, y + Card * 0.5f, Card - 48, Card * 0.2f), 6, WoodDark);
            return;
        }
        // These proportions also decide how much of the produce shows: raising the front's top
        // hides more of all six crops.
        var r = new RectF(x + 18, y + Card * 0.6f, Card - 36, Card * 0.31f);
        Painter.FillRoundedRect(t, r, 8, WoodDark);
        Painter.FillRoundedRect(t, new RectF(r.X + 4, r.Y + 4, r.Width - 8, r.Height - 8), 6, Wood);
        Painter.FillRect(t, new RectF(r.X + 4, r.Y + r.Height / 2 - 2, r.Width - 8, 4), WoodDark.WithAlpha(0.7f));
    }

    private static void DrawWheat(Texture t, Vector2 c)
    {
        // Seven stalks fan out, with feet 4 pixels apart and heads 14 apart. The outer heads sit
        // lower: the middle one is at −34 and the outermost at −34 + 3 × 6 = −16.
        for (int i = -3; i <= 3; i++)
        {
            var foot = c + new Vector2(i * 4, 46);
            var head = c + new Vector2(i * 14, -34 + MathF.Abs(i) * 6);
            Painter.Line(t, foot, head, 3, Color.Hex("#C9A43A"));
            for (int k = 0; k < 4; k++)
            {
                // Grains are set in pairs from the head down, at 0, 9, 18 and 27 percent of the
                // stalk, so they follow its slant whatever the angle.
                var p = Vector2.Lerp(head, foot, k * 0.09f);
                Painter.FillEllipse(t, p + new Vector2(-4, 0), new Vector2(4, 7), Palette.Wheat);
                Painter.FillEllipse(t, p + new Vector2(4, 2), new Vector2(4, 7), Palette.Wheat);
            }
        }
        // The tie ends at c.Y + 30, just above the crate's front at about c.Y + 30.2, so it stays
        // in sight; moved lower, it would slip behind the wood.
        Painter.FillRoundedRect(t, new RectF(c.X - 22, c.Y + 22, 44, 8), 3, AwningRed);
    }

    private static void DrawCorn(Texture t, Vector2 c)
    {
        for (int i = -1; i <= 1; i++)
        {
            // The outer cobs hang 8 pixels lower than the middle one. They are painted left to
            // right, so each cob's leaves may be partly covered by the next cob.
            var p = c + new Vector2(i * 30, 4 + MathF.Abs(i) * 8);
            Painter.FillEllipse(t, p, new Vector2(15, 38), Palette.Corn);
            for (int k = -3; k <= 3; k++) Painter.Line(t, p + new Vector2(-12, k * 9), p + new Vector2(12, k * 9), 1.5f, Color.Hex("#D9B51E"));
            Painter.FillTriangle(t, p + new Vector2(-16, 34), p + new Vector2(-4, -10), p + new Vector2(2, 40), Palette.Stalk);
            Painter.FillTriangle(t, p + new Vector2(16, 34), p + new Vector2(4, -14), p + new Vector2(-2, 40), Color.Hex("#5FA53A"));
        }
    }

    private static void DrawRice(Texture t, Vector2 c)
    {
        for (int i = -4; i <= 4; i++)
        {
            var foot = c + new Vector2(i * 3, 44);
            var tip = c + new Vector2(i * 12, -30 + MathF.Abs(i) * 4);
            Painter.Line(t, foot, tip, 2.5f, Color.Hex("#8DB048"));
            // The ear droops away from the centre. The middle stalk, i = 0, counts as right-hand
            // and bends right.
            var bend = tip + new Vector2(i >= 0 ? 10 : -10, 10);
            // The float divisor spreads five grains at 0, 0.25, 0.5, 0.75 and 1 from tip to bend;
            // an integer division would pile four of them on the tip.
            for (int k = 0; k < 5; k++) Painter.FillCircle(t, Vector2.Lerp(tip, bend, k / 4f), 3.5f, Palette.Rice);
        }
    }

    private static void DrawPumpkin(Texture t, Vector2 c)
    {
        var p = c + new Vector2(0, 12);
        // The darker side lobes go first so that the middle lobe overlaps them and reads as
        // nearest. The stem then overlaps the middle lobe's top by 6 pixels, so it looks attached.
        Painter.FillEllipse(t, p + new Vector2(-22, 0), new Vector2(26, 32), Color.Hex("#D9741A"));
        Painter.FillEllipse(t, p + new Vector2(22, 0), new Vector2(26, 32), Color.Hex("#D9741A"));
        Painter.FillEllipse(t, p, new Vector2(26, 34), Palette.Pumpkin);
        Painter.FillEllipse(t, p + new Vector2(-8, -12), new Vector2(8, 10), Color.Hex("#F7A64F"));
        Painter.FillRoundedRect(t, new RectF(p.X - 4, p.Y - 44, 9, 16), 3, Palette.Stalk);
        Painter.FillEllipse(t, p + new Vector2(14, -36), new Vector2(12, 6), Color.Hex("#5FA53A"));
    }

    private static void DrawSunflower(Texture t, Vector2 c)
    {
        Painter.Line(t, c + new Vector2(0, 10), c + new Vector2(0, 50), 5, Palette.Stalk);
        Painter.FillEllipse(t, c + new Vector2(14, 34), new Vector2(12, 6), Color.Hex("#5FA53A"));
        // The petals overlap in a ring, 24 pixels out. The count must stay even for the two
        // yellows to alternate all the way round; with an odd count the last and first petals
        // would match.
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Painter.FillEllipse(t, c + d * 24, new Vector2(9, 9), i % 2 == 0 ? Palette.Sunflower : Color.Hex("#F5C400"));
        }
        Painter.FillCircle(t, c, 18, Palette.SunflowerHeart);
        // Taking the cosine and sine at different rates scatters the specks without a random
        // source, so they come out alike in each run. They stay at most about 12.7 pixels from the
        // centre, well inside the heart's radius of 18.
        for (int i = 0; i < 8; i++) Painter.FillCircle(t, c + new Vector2(MathF.Cos(i) * 9, MathF.Sin(i * 1.7f) * 9), 2, Color.Hex("#7A5530"));
    }

    private static void DrawCabbage(Texture t, Vector2 c)
    {
        var p = c + new Vector2(0, 10);
        // Leaves from the outside in: each smaller, lighter circle is shifted up a little yet
        // still lies within the one before, which leaves a thicker dark edge at the bottom.
        Painter.FillCircle(t, p, 40, Color.Hex("#6FB244"));
        Painter.FillCircle(t, p + new Vector2(0, -4), 30, Palette.Cabbage);
        Painter.FillCircle(t, p + new Vector2(2, -8), 19, Color.Hex("#B4E08A"));
        Painter.Line(t, p + new Vector2(0, 26), p + new Vector2(-4, -18), 2, Color.Hex("#E2F5C8"));
        Painter.Line(t, p + new Vector2(-24, 16), p + new Vector2(-8, -6), 2, Color.Hex("#E2F5C8"));
        Painter.Line(t, p + new Vector2(24, 16), p + new Vector2(10, -6), 2, Color.Hex("#E2F5C8"));
    }

    private static Texture MakeBasket()
    {
        var t = new Texture(320, 190, "drop basket");
        // The dashed outline marks where a card is dropped.
        var dash = Color.White.WithAlpha(0.95f);
        var area = new RectF(6, 6, 308, 178);
        // Dashes of 12 with gaps of 10. The loops test only where a dash starts: along the top the
        // last starts at 300 and ends at 312, inside the frame's right edge at 314. Check this
        // again if the frame or the step changes.
        for (float x = area.X + 8; x < area.Right - 8; x += 22)
        {
            Painter.FillRoundedRect(t, new RectF(x, area.Y, 12, 5), 2, dash);
            Painter.FillRoundedRect(t, new RectF(x, area.Bottom - 5, 12, 5), 2, dash);
        }
        for (float y = area.Y + 8; y < area.Bottom - 8; y += 22)
        {
            Painter.FillRoundedRect(t, new RectF(area.X, y, 5, 12), 2, dash);
            Painter.FillRoundedRect(t, new RectF(area.Right - 5, y, 5, 12), 2, dash);
        }
        Painter.FillEllipse(t, new Vector2(160, 170), new Vector2(120, 10), Palette.Shadow);
        // Wicker basket with a rim and a handle.
        Painter.Line(t, new Vector2(70, 80), new Vector2(160, 24), 7, WickerDark);
        Painter.Line(t, new Vector2(160, 24), new Vector2(250, 80), 7, WickerDark);
        // Two triangles make the tapered body, 228 wide at the top and 172 at the bottom. They
        // cover the ends of the handle, which was painted first.
        Painter.FillTriangle(t, new Vector2(46, 82), new Vector2(274, 82), new Vector2(246, 166), Wicker);
        Painter.FillTriangle(t, new Vector2(46, 82), new Vector2(246, 166), new Vector2(74, 166), Wicker);
        // Each band starts 3 pixels further in on both sides than the one above, to follow the
        // body's taper.
        for (int i = 0; i < 5; i++) Painter.FillRect(t, new RectF(56 + i * 3, 96 + i * 14, 208 - i * 6, 3), WickerDark);
        // The uprights lean 6 pixels towards the middle, from the left before x = 160 and from the
        // right after it, again in keeping with the taper.
        for (int x = 80; x < 250; x += 22) Painter.Line(t, new Vector2(x, 88), new Vector2(x + (x < 160 ? 6 : -6), 162), 2, WickerDark.WithAlpha(0.6f));
        // The rim goes last because it hides the body's straight top edge, the upper ends of the
        // uprights and the place where the handle meets the basket.
        Painter.FillRoundedRect(t, new RectF(38, 72, 244, 18), 8, WickerDark);
        Painter.FillRoundedRect(t, new RectF(42, 75, 236, 10), 5, Wicker);
        return t;
    }

    private static Texture MakeTrailer()
    {
        var t = new Texture(300, 150, "trailer");
        Painter.FillEllipse(t, new Vector2(150, 138), new Vector2(130, 9), Palette.Shadow);
        Painter.Line(t, new Vector2(6, 98), new Vector2(50, 98), 6, Palette.Tyre);
        // The dark red rectangle is the outline of the lighter one, inset by 6 pixels. The wheels
        // come after the body and its planks, so their upper halves lie over the side.
        Painter.FillRoundedRect(t, new RectF(40, 40, 230, 68), 8, Color.Hex("#A82A22"));
        Painter.FillRoundedRect(t, new RectF(46, 46, 218, 56), 6, Palette.TractorBody);
        for (int x = 80; x < 260; x += 44) Painter.FillRect(t, new RectF(x, 46, 3, 56), Color.Hex("#A82A22"));
        foreach (var cx in new[] { 100f, 210f })
        {
            Painter.FillCircle(t, new Vector2(cx, 112), 26, Palette.Tyre);
            Painter.FillCircle(t, new Vector2(cx, 112), 11, Color.Hex("#D8D8D8"));
        }
        return t;
    }

    // ---- the harvester, side on ----

    private static Texture MakeHarvester()
    {
        var t = new Texture(520, 340, "harvester");
        var body = Palette.Harvester;
        var shade = Color.Hex("#D0900F");
        Painter.FillEllipse(t, new Vector2(270, 318), new Vector2(230, 16), Palette.Shadow);
        // Header with its reel in front (left), on its feeder arm.
        Painter.FillTriangle(t, new Vector2(120, 230), new Vector2(200, 190), new Vector2(200, 246), shade);
        Painter.FillRoundedRect(t, new RectF(14, 228, 150, 50), 8, Palette.HarvesterHeader);
        // The teeth hang from the header's lower edge at y = 278, so they must move with the
        // header.
        for (int x = 20; x < 160; x += 14) Painter.FillTriangle(t, new Vector2(x, 278), new Vector2(x + 10, 278), new Vector2(x + 5, 292), Palette.HarvesterHeader);
        Ring(t, new Vector2(88, 214), 40, 5, Color.Hex("#2E2E2E"));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            // The spokes repeat the centre (88, 214) and radius 40 of the ring above; change both
            // together or the reel comes apart.
            Painter.Line(t, new Vector2(88, 214), new Vector2(88 + MathF.Cos(a) * 40, 214 + MathF.Sin(a) * 40), 3, Color.Hex("#2E2E2E"));
        }
        // Body, grain tank on top, unloading pipe, cab with glass.
        Painter.FillRoundedRect(t, new RectF(180, 130, 300, 150), 14, body);
        Painter.FillRect(t, new RectF(180, 232, 300, 10), shade);
        Painter.FillRoundedRect(t, new RectF(290, 66, 170, 74), 10, shade);
        Painter.FillRoundedRect(t, new RectF(296, 72, 158, 60), 8, body);
        // The unloading pipe is two strokes, one rising from the tank and a short one turning down
        // at its end. They overlap near (504, 40) to close the bend.
        Painter.Line(t, new Vector2(450, 90), new Vector2(508, 40), 12, shade);
        Painter.Line(t, new Vector2(504, 38), new Vector2(504, 62), 10, shade);
        Painter.FillRoundedRect(t, new RectF(196, 52, 94, 90), 10, Palette.HarvesterHeader);
        Painter.FillRoundedRect(t, new RectF(204, 60, 78, 62), 6, Palette.CabGlass.WithAlpha(0.85f));
        Painter.FillTriangle(t, new Vector2(210, 66), new Vector2(240, 66), new Vector2(210, 100), Cloud.WithAlpha(0.7f));
        Painter.FillRoundedRect(t, new RectF(186, 44, 110, 12), 5, Palette.HarvesterHeader);
        Painter.FillCircle(t, new Vector2(472, 160), 8, Palette.HeadLight);
        // Big front wheel, small rear wheel.
        DrawWheel(t, new Vector2(262, 268), 56);
        // The two wheels stand on nearly the same ground: 268 + 56 = 324 for the front and 284 +
        // 38 = 322 for the rear. A new radius needs a new centre, or the wheel floats or sinks.
        DrawWheel(t, new Vector2(430, 284), 38);
        return t;
    }

    private static void DrawWheel(Texture t, Vector2 c, float r)
    {
        Painter.FillCircle(t, c, r, Palette.Tyre);
        // Twelve lugs centred 3 pixels inside the rim with a radius of 5, so they stick out 2
        // pixels and the wheel really measures r + 2.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            Painter.FillCircle(t, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r - 3), 5, Color.Hex("#1E1E1E"));
        }
        Painter.FillCircle(t, c, r * 0.5f, Palette.Harvester);
        Painter.FillCircle(t, c, r * 0.18f, Color.Hex("#8A6410"));
    }

    // ---- small drawing helpers ----

    private static void Ring(Texture t, Vector2 c, float r, float thickness, Color color)
    {
        // The ring is a string of dots. Above r = 8 they lie about 4.2 pixels apart at any radius,
        // so a thickness over that reads as a solid line, as on the reel with 5, and a smaller one
        // as separate dots, as on the coin with 3. Small rings get at least 12 dots.
        int steps = Math.Max(12, (int)(r * 1.5f));
        for (int i = 0; i < steps; i++)
        {
            float a = i * MathF.Tau / steps;
            Painter.FillCircle(t, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, thickness / 2, color);
        }
    }

    private static void VStripes(Texture t, RectF area, int period, int width, Color c)
    {
        // The first stripe stands half a period in, which keeps it off the edge: the stall's wall
        // starts at 150 and its first stripe at 161. The period must be above zero, or the loop
        // would not end.
        for (float x = area.X + period / 2f; x < area.Right; x += period) Painter.FillRect(t, new RectF(x, area.Y, width, area.Height), c);
    }

    /// <summary>Short blades of grass scattered over an area, the same every run.</summary>
    private static void Tufts(Texture t, RectF area, int seed)
    {
        // Multiplying an int by a uint gives a long, and the cast keeps its low 32 bits: seed 5
        // becomes 387276917. Setting the lowest bit keeps the state from being zero, where the
        // shifts below would stay stuck and put all blades on one spot.
        uint s = (uint)(seed * 2654435761u) | 1u;
        // One blade per 180 square pixels, rounded down: 640 × 90 gives 320 blades and 640 × 120
        // gives 426.
        for (int i = 0; i < (int)(area.Width * area.Height / 180); i++)
        {
            // One xorshift step per coordinate. The blades depend on the exact sequence, so an
            // extra draw inside the loop would move all the later ones.
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            // The remainder is taken before the division, so the fraction runs from 0 to 0.9999
            // and x stays below the area's right edge.
            float x = area.X + s % 10000 / 10000f * area.Width;
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            float y = area.Y + s % 10000 / 10000f * area.Height;
            // The colour uses the lowest bit of the number drawn for y, so it costs no further
            // step of the generator.
            var c = (s & 1) == 0 ? Palette.GrassShade : Color.Hex("#86D05C");
            Painter.Line(t, new Vector2(x, y), new Vector2(x + 1.5f, y - 4), 1.4f, c.WithAlpha(0.8f));
        }
    }

    // ---- coins, buttons, badges, stars ----

    private static Texture MakeCoin()
    {
        var t = new Texture(96, 96, "coin");
        var c = new Vector2(48, 48);
        // The shadow has the coin's own radius and lies 3 pixels lower, so only a thin crescent
        // shows. It ends at 48 + 3 + 44 = 95, one pixel short of the texture's edge; a bigger coin
        // needs a bigger texture.
        Painter.FillCircle(t, c + new Vector2(0, 3), 44, Palette.Shadow);
        Painter.FillCircle(t, c, 44, Palette.CoinRim);
        Painter.FillCircle(t, c, 37, Palette.Coin);
        Ring(t, c, 29, 3, Palette.CoinRim.WithAlpha(0.7f));
        // A farm mark on the coin: a little sprout.
        Painter.Line(t, c + new Vector2(0, 16), c + new Vector2(0, -8), 5, Palette.CoinRim);
        Painter.FillEllipse(t, c + new Vector2(-10, -10), new Vector2(10, 6), Palette.CoinRim);
        Painter.FillEllipse(t, c + new Vector2(10, -14), new Vector2(10, 6), Palette.CoinRim);
        Painter.FillEllipse(t, c + new Vector2(-14, -24), new Vector2(9, 5), Cloud.WithAlpha(0.45f));
        return t;
    }

    private static Texture MakeBackArrow()
    {
        var t = new Texture(96, 96, "back button");
        var c = new Vector2(48, 48);
        Painter.FillCircle(t, c + new Vector2(0, 3), 44, Palette.Shadow);
        Painter.FillCircle(t, c, 44, Palette.PanelOutline);
        Painter.FillCircle(t, c, 39, Palette.Secondary);
        // The arrow's head ends at x = 48 and the shaft starts at 44, so they overlap and leave no
        // seam.
        Painter.FillTriangle(t, new Vector2(22, 48), new Vector2(48, 26), new Vector2(48, 70), Cloud);
        Painter.FillRoundedRect(t, new RectF(44, 40, 30, 16), 4, Cloud);
        return t;
    }

    private static Texture MakeStar()
    {
        var t = new Texture(96, 96, "star");
        // The centre is 2 pixels below the middle because a star standing on two points reaches
        // less far down than up: 44 above the centre but about 36 below it.
        var c = new Vector2(48, 50);
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starting at minus a quarter turn puts the first point straight up, at (48, 6), as y
            // grows downward. The ten points then follow every 36 degrees, even ones on the outer
            // radius and odd ones on the inner.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 44 : 19;
            p[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // A fan of triangles around the centre; the remainder joins point 9 back to point 0 to
        // close the outline.
        for (int i = 0; i < 10; i++) Painter.FillTriangle(t, c, p[i], p[(i + 1) % 10], Palette.CoinRim);
        // The same star drawn again at 82 percent around the same centre. The rim left showing is
        // about 8 pixels at the tips, where 44 shrinks to 36, and about 3.4 at the notches.
        for (int i = 0; i < 10; i++)
            Painter.FillTriangle(t, c, c + (p[i] - c) * 0.82f, c + (p[(i + 1) % 10] - c) * 0.82f, Palette.Coin);
        Painter.FillEllipse(t, c + new Vector2(-8, -10), new Vector2(7, 4), Cloud.WithAlpha(0.5f));
        return t;
    }

    private static Texture MakeBadge(string name, Color back, Action<Texture, Vector2> icon)
    {
        var t = new Texture(160, 160, name);
        // The centre is 2 pixels above the middle to make room for the shadow: disc and shadow
        // together span y 4 to 156 of 160.
        var c = new Vector2(80, 78);
        Painter.FillCircle(t, c + new Vector2(0, 4), 74, Palette.Shadow);
        Painter.FillCircle(t, c, 74, Color.White);
        Painter.FillCircle(t, c, 66, back);
        Painter.FillEllipse(t, c + new Vector2(-22, -34), new Vector2(30, 14), Cloud.WithAlpha(0.22f));
        // The icon goes last, over the gloss, and gets the disc's centre. Nothing clips it here,
        // so an icon method has to stay within 66 pixels of that point to remain on the coloured
        // face.
        icon(t, c);
        return t;
    }

    private static void DrawSeeds(Texture t, Vector2 c)
    {
        // A seed bag pouring seeds into a furrow.
        Painter.FillRoundedRect(t, new RectF(c.X - 34, c.Y - 40, 52, 58), 10, Cream);
        Painter.FillRect(t, new RectF(c.X - 34, c.Y - 40, 52, 10), Color.Hex("#E6CFA6"));
        Painter.FillCircle(t, new Vector2(c.X - 8, c.Y - 8), 10, Palette.Stalk);
        // The seeds fall to the right and down from the bag. The last, centred at c.Y + 36,
        // reaches below the furrow's top at c.Y + 34, and the furrow painted next covers its lower
        // part, so it looks sown.
        for (int i = 0; i < 5; i++) Painter.FillEllipse(t, new Vector2(c.X + 14 + i * 5, c.Y + 8 + i * 7), new Vector2(4, 5), Palette.SunflowerHeart);
        Painter.FillRoundedRect(t, new RectF(c.X - 44, c.Y + 34, 88, 10), 4, Palette.Furrow);
    }

    private static void DrawDrop(Texture t, Vector2 c)
    {
        // The triangle gives the point and the circle the belly. At the triangle's base the circle
        // is about 31 pixels wide each way against the triangle's 30, so it swallows the corners.
        Painter.FillTriangle(t, c + new Vector2(0, -48), c + new Vector2(-30, 10), c + new Vector2(30, 10), Cloud);
        Painter.FillCircle(t, c + new Vector2(0, 12), 31, Cloud);
        Painter.FillEllipse(t, c + new Vector2(-11, 10), new Vector2(7, 12), Palette.Water.WithAlpha(0.45f));
    }

    private static void DrawSheaf(Texture t, Vector2 c)
    {
        for (int i = -3; i <= 3; i++)
        {
            // Laid out like the wheat card but with one large ear per stalk and in few colours, so
            // that it reads at badge size.
            var foot = c + new Vector2(i * 3, 44);
            var head = c + new Vector2(i * 11, -30 + MathF.Abs(i) * 4);
            Painter.Line(t, foot, head, 3, Color.Hex("#8A6410"));
            Painter.FillEllipse(t, head, new Vector2(6, 13), Cloud);
        }
        Painter.FillRoundedRect(t, new RectF(c.X - 20, c.Y + 14, 40, 9), 4, Palette.SunflowerHeart);
    }

    private static void DrawArrow(Texture t, Vector2 c)
    {
        Painter.FillTriangle(t, c + new Vector2(34, 0), c + new Vector2(-6, -36), c + new Vector2(-6, 36), Cloud);
        // The shaft runs 10 pixels into the head, which hides its rounded right end.
        Painter.FillRoundedRect(t, new RectF(c.X - 36, c.Y - 13, 40, 26), 6, Cloud);
    }

    /// <summary>A store offer: a cream card with a coloured header band and a coin slot at the bottom.</summary>
    private static Texture MakeOffer(string name, Color header)
    {
        var t = new Texture(280, 300, name);
        Painter.FillRoundedRect(t, new RectF(6, 14, 268, 282), 20, Palette.Shadow);
        Painter.FillRoundedRect(t, new RectF(4, 4, 272, 284), 20, Palette.PanelOutline);
        Painter.FillRoundedRect(t, new RectF(8, 8, 264, 276), 17, Palette.Panel);
        Painter.FillRoundedRect(t, new RectF(8, 8, 264, 84), 17, header);
        // Squares off the header's lower corners. The band ends at y = 92 and its curves start at
        // 75, so a plain strip from 70 to 92 covers them, while the upper corners keep following
        // the card's.
        Painter.FillRect(t, new RectF(8, 70, 264, 22), header);
        // A radius of half the height makes a full pill shape, as on the balance plate.
        Painter.FillRoundedRect(t, new RectF(40, 206, 200, 60), 30, Color.Hex("#F3E0BE"));
        return t;
    }

    /// <summary>The dark rounded plate the balance sits on, readable over sky or stall.</summary>
    private static Texture MakePlate()
    {
        var t = new Texture(240, 72, "plate");
        Painter.FillRoundedRect(t, new RectF(2, 6, 236, 64), 32, Palette.Shadow);
        Painter.FillRoundedRect(t, new RectF(2, 2, 236, 64), 32, Color.Hex("#5A3A22").WithAlpha(0.85f));
        return t;
    }

    /// <summary>The "drop here" banner: a green rounded label with a notch pointing down at the basket.</summary>
    private static Texture MakePrompt()
    {
        var t = new Texture(360, 96, "prompt");
        Painter.FillRoundedRect(t, new RectF(4, 10, 352, 66), 24, Palette.Shadow);
        // The notch starts 2 pixels above the label's lower edge and is painted first, so its base
        // disappears under the label. Both use the same green and read as one outline around the
        // lighter face.
        Painter.FillTriangle(t, new Vector2(160, 68), new Vector2(200, 68), new Vector2(180, 94), Color.Hex("#3C8F40"));
        Painter.FillRoundedRect(t, new RectF(4, 4, 352, 66), 24, Color.Hex("#3C8F40"));
        Painter.FillRoundedRect(t, new RectF(8, 8, 344, 58), 20, Palette.Primary);
        return t;
    }

    private static void DrawTick(Texture t, Vector2 c)
    {
        // Both strokes share the point (−8, 28), which keeps the corner closed; move it in both
        // lines.
        Painter.Line(t, c + new Vector2(-32, 2), c + new Vector2(-8, 28), 15, Cloud);
        Painter.Line(t, c + new Vector2(-8, 28), c + new Vector2(36, -26), 15, Cloud);
    }
}

/// <summary>
/// The results and store screens' UI pieces in the game's look: cards with outline and drop shadow, rounded
/// buttons with a darker lip, texts, pictures. Positions are reference pixels from the parent's anchor point.
/// </summary>
public static class MarketUi
{
    /// <summary>
    /// Returns the scene object and not the Canvas component, since callers need it as the parent
    /// for the other methods here.
    /// </summary>
    public static SceneObject Canvas(string name, SceneObject? parent = null, int order = 0)
    {
        var o = SceneObject.Create(name, parent);
        var canvas = o.Add<Canvas>();
        canvas.SortOrder = order;
        canvas.MatchHeight = 1f;
        return o;
    }

    /// <summary>
    /// The pivot is fixed to the centre even when another anchor is given, so position places the
    /// middle of the rectangle: to touch the parent's left edge, a rectangle 100 wide anchored
    /// there needs x = 50.
    /// </summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null) =>
        UIRect.Create(parent, name, anchor ?? UiArt.Center, position, size, pivot: UiArt.Center);

    /// <summary>A full-size layer over its parent (dimmers, loading screens); it keeps presses from the world behind.</summary>
    public static SceneObject Cover(SceneObject parent, string name, Color color)
    {
        var o = SceneObject.Create(name, parent);
        o.Add<UIRect>().Stretch();
        var image = o.Add<UIImage>();
        image.Color = color;
        image.BlocksPointer = true;
        return o;
    }

    public static UIImage Image(SceneObject o, Color color, float radius = 0f, Texture? texture = null) =>
        UiArt.Image(o, color, radius, texture);

    /// <summary>
    /// The image colour is white, so the texture is shown without a tint.
    /// </summary>
    public static SceneObject Picture(SceneObject parent, string name, Texture texture, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var o = Rect(parent, name, position, size, anchor);
        Image(o, Color.White, 0f, texture);
        return o;
    }

    /// <summary>A card: drop shadow, outline and face; content goes under the returned object, drawn over the face.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 position, Vector2 size, Color? face = null, Vector2? anchor = null)
    {
        // The children are made in the order shadow, outline, face, and content the caller adds
        // afterwards comes on top of them. The card's own rectangle carries no image.
        var card = Rect(parent, name, position, size, anchor);
        var shadow = Rect(card, "shadow", new Vector2(0, -8), Vector2.Zero);
        shadow.Get<UIRect>()!.Stretch();
        // The offset is set again after Stretch, so that it holds whatever Stretch does to the
        // position given at creation.
        shadow.Get<UIRect>()!.Position = new Vector2(0, -8);
        Image(shadow, Palette.Shadow, Palette.PanelRadius + 4);
        var outline = Rect(card, "outline", Vector2.Zero, Vector2.Zero);
        outline.Get<UIRect>()!.Stretch();
        // The radius grows by the outline's width so that the outer and inner curves keep the same
        // centre and the border stays even in the corners. The outline is the largest solid layer,
        // so it is the one set to block presses across the card.
        Image(outline, Palette.PanelOutline, Palette.PanelRadius + Palette.PanelOutlineWidth).BlocksPointer = true;
        var inner = Rect(card, "face", Vector2.Zero, Vector2.Zero);
        var r = inner.Get<UIRect>()!;
        r.Stretch();
        // On a stretched rectangle Size is added to the parent's size, so a negative value insets
        // it: an outline 4 wide would give −8, which leaves 4 on each side.
        r.Size = new Vector2(-2 * Palette.PanelOutlineWidth, -2 * Palette.PanelOutlineWidth);
        Image(inner, face ?? Palette.Panel, Palette.PanelRadius);
        return card;
    }

    /// <summary>
    /// Colour and anchor are nullable because a default value in a signature must be a constant;
    /// null becomes Palette.Text here and the parent's centre in Rect. box is the area in which
    /// align places the text.
    /// </summary>
    public static UIText Text(SceneObject parent, string name, string text, float size, Vector2 position, Vector2 box,
        Color? color = null, TextAlign align = TextAlign.MiddleCenter, Vector2? anchor = null)
    {
        var o = Rect(parent, name, position, box, anchor);
        var t = o.Add<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Palette.Text;
        t.Align = align;
        return t;
    }

    /// <summary>The game's shared button (lip, face, gloss, hover and press feel) placed from its parent's anchor point.</summary>
    public static UIButton Button(SceneObject parent, string name, string label, ButtonKind kind, Vector2 position, Vector2 size,
        Vector2? anchor = null, float fontSize = 30f) =>
        UiArt.Button(parent, name, label, kind, size, anchor ?? new Vector2(0.5f, 0.5f), position, fontSize: fontSize).Get<UIButton>()!;

    /// <summary>Binds a click to a handler by name; a handler its target lacks is logged and the button left unbound.</summary>
    public static void Bind(UIButton button, Behaviour? target, string handler)
    {
        // A scene without the target still gets its button on screen; a press on it just has no
        // handler from here.
        if (target == null)
        {
            Log.Line($"button '{button.Name}' left unbound: no {handler} handler in this scene");
            return;
        }
        // The handler is a string, so the compiler does not notice when the method is renamed; the
        // log line is the sign of it. Only ArgumentException is caught, and other failures reach
        // the caller.
        try { button.OnClick(target, handler); }
        catch (ArgumentException) { Log.Line($"button '{button.Name}' left unbound: {target.GetType().Name} has no {handler}"); }
    }
}
