/*
 * Draws the farm level's textures, crop sprites and meshes in code and synthesises the tractor's
 * engine sounds. In FieldArt a private slot holds the factory for a piece, and the public property
 * beside it reads the slot's Value, which is how control reaches the drawing methods. Tiled
 * textures are painted with Painter and then passed through Seamless; meshes are mostly lists of
 * simple shapes, each with a placement and a colour, merged by Combine. The Random generators have
 * fixed seeds, so the scattered details come out the same on each run. FieldSounds builds its two
 * clips from one shared engine function, Rumble, whose pitch and length must fit together for the
 * running clip to loop.
 */
using System.Numerics;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;

namespace SixFields.Game.Art;

/// <summary>
/// The field level's art, drawn once per runtime and shared by every load: soil, grass and road textures, the seed
/// mound and corn meshes, the ripe crop sprites, the guidance arrow, the market stall, fences and clouds.
/// Every piece of one kind shares one mesh and one material so the renderer can batch them.
/// </summary>
public static class FieldArt
{
    // Sprite ids of the ripe crops, by slot order.
    public const int WheatSprite = 0, RiceSprite = 2, PumpkinSprite = 3, SunflowerSprite = 4, CabbageSprite = 5;

    /// <summary>Height of a grown corn plant, and the scale the harvest gives a corn seed.</summary>
    public const float CornHeight = 3.2f, CornGrowth = 120f;

    /// <summary>
    /// The two furrowed soils are not wrapped in Seamless here, unlike the three pictures below,
    /// because Furrows calls it itself, partway through its painting. Wrapping them again would
    /// blend the sprouts with a copy shifted by half.
    /// </summary>
    private static readonly ArtSlot<Texture> _tilled = new(() => Furrows("tilled soil", Palette.Soil, Palette.Furrow, false));
    private static readonly ArtSlot<Texture> _wet = new(() => Furrows("wet soil", Palette.WetSoil, Shade(Palette.WetSoil, 0.75f), true));
    private static readonly ArtSlot<Texture> _untilled = new(() => Seamless(Untilled()));
    private static readonly ArtSlot<Texture> _grass = new(() => Seamless(Grass()));
    /// <summary>
    /// The false turns off blending across the width. With it on, the left and right edges would
    /// fade into the middle of the road, since column 0 takes its shifted pixel from column 32, and
    /// the grassy verges would dissolve.
    /// </summary>
    private static readonly ArtSlot<Texture> _road = new(() => Seamless(Road(), false));
    private static readonly ArtSlot<Texture> _star = new(Star);
    private static readonly ArtSlot<Texture> _puff = new(Puff);
    private static readonly ArtSlot<SpriteCollection> _crops = new(Crops);
    private static readonly ArtSlot<Mesh> _seed = new(SeedMound);
    /// <summary>
    /// The scale is the inverse of CornGrowth, so the two cancel: the stalk is built 3.2 / 120,
    /// about 0.027 units tall, and grows back to 3.2 when the piece is scaled by 120. Change
    /// CornGrowth only together with whatever applies that scale.
    /// </summary>
    private static readonly ArtSlot<Mesh> _corn = new(() => CornPlant(1f / CornGrowth));
    private static readonly ArtSlot<Mesh> _arrow = new(Arrow);
    private static readonly ArtSlot<Mesh> _stall = new(MarketStall);
    private static readonly ArtSlot<Mesh> _cloud = new(Cloud);
    private static readonly ArtSlot<Mesh> _sprinkler = new(Sprinkler);
    private static readonly ArtSlot<Mesh> _sky = new(SkyDome);
    private static readonly ArtSlot<Mesh> _hill = new(Hill);
    private static readonly ArtSlot<Mesh> _marker = new(DeliveryMarker);
    private static readonly ArtSlot<Mesh> _pin = new(PiecePinMesh);

    public static Texture TilledSoil => _tilled.Value;
    public static Texture WetSoilSprouts => _wet.Value;
    public static Texture UntilledSoil => _untilled.Value;
    public static Texture GrassTexture => _grass.Value;
    public static Texture RoadTexture => _road.Value;
    /// <summary>A gold five-pointed star for the completion bursts.</summary>
    public static Texture StarTexture => _star.Value;
    /// <summary>A soft white disc for particles.</summary>
    public static Texture PuffTexture => _puff.Value;
    public static SpriteCollection CropSprites => _crops.Value;
    /// <summary>
    /// Callers get the shared mesh itself. Do not hand one of these to Combine as a part, because
    /// Combine overwrites the Colors of the meshes it is given, and the change would show wherever
    /// the shared mesh is used.
    /// </summary>
    public static Mesh SeedMesh => _seed.Value;
    /// <summary>A corn plant drawn so that the harvest's scale of 120 makes it full size.</summary>
    public static Mesh CornSeedMesh => _corn.Value;
    public static Mesh ArrowMesh => _arrow.Value;
    public static Mesh StallMesh => _stall.Value;
    public static Mesh CloudMesh => _cloud.Value;
    public static Mesh SprinklerMesh => _sprinkler.Value;
    /// <summary>A dome seen from inside, pale at the horizon and blue overhead.</summary>
    public static Mesh SkyMesh => _sky.Value;
    public static Mesh HillMesh => _hill.Value;
    /// <summary>A tall pole with a pennant, seen from far down the road.</summary>
    public static Mesh MarkerMesh => _marker.Value;
    /// <summary>The pin over a piece still to do: the arrow's red, tip down at the origin, with a light head.</summary>
    public static Mesh PiecePin => _pin.Value;

    /// <summary>The ripe sprite of a slot's crop (slot "field2" grows corn meshes instead).</summary>
    public static int CropSpriteOf(int slotNumber) => slotNumber switch
    {
        1 => WheatSprite,
        3 => RiceSprite,
        4 => PumpkinSprite,
        5 => SunflowerSprite,
        _ => CabbageSprite,
    };

    // ---- materials ----

    /// <summary>A lit material showing the mesh's own vertex colours.</summary>
    public static Material VertexColoured(string name) => new(name);

    /// <summary>
    /// Each call makes a new Material. To let pieces batch, create one per kind and pass that same
    /// object around rather than calling this once per piece.
    /// </summary>
    public static Material Textured(string name, Texture texture, Vector2 tiling)
    {
        var m = new Material(name) { MainTexture = texture };
        m.MainTextureScale = tiling;
        return m;
    }

    /// <summary>
    /// With lit set to false the colour is meant to show as given, without shading from the scene's
    /// light.
    /// </summary>
    public static Material Flat(string name, Color c, bool lit = true)
    {
        var m = new Material(name) { Lit = lit };
        m.SetColor(c);
        return m;
    }

    // ---- textures ----

    /// <summary>One furrow across the width (ridge in the middle, trench at the edges); tiled once per row.</summary>
    private static Texture Furrows(string name, Color soil, Color trench, bool sprouts)
    {
        var t = Painter.Filled(64, 256, soil, name);
        Painter.Noise(t, Shade(soil, 0.88f), Shade(soil, 1.14f), 6f, 3, 0.75f);
        for (int x = 0; x < t.Width; x++)
        {
            // The ridge in the middle catches the light; the trench at the edges is in shade.
            float d = MathF.Abs(x - 31.5f) / 32f;
            // The two bands do not overlap: light reaches zero at d = 0.35 and shade starts at d =
            // 0.45, leaving plain noisy soil between. At x = 0, d is 0.984 and shade 0.971, so the
            // trench is laid on at alpha 0.90; at x = 31, light is 0.955 and the highlight's alpha
            // 0.29. Squaring shade keeps the trench's inner border soft. Measuring from 31.5 makes
            // the 64 columns symmetrical.
            float shade = Math.Clamp((d - 0.45f) / 0.55f, 0f, 1f);
            float light = Math.Clamp(1f - d / 0.35f, 0f, 1f);
            for (int y = 0; y < t.Height; y++)
            {
                Painter.Blend(t, x, y, trench.WithAlpha(shade * shade * 0.95f));
                Painter.Blend(t, x, y, Shade(soil, 1.3f).WithAlpha(light * 0.3f));
            }
        }
        // The seed depends only on the length of the name: 11 letters give 346 for the tilled soil
        // and 8 give 253 for the wet one. Two names of equal length would get the same scatter of
        // clods.
        var rng = new Random(name.Length * 31 + 5);
        for (int i = 0; i < 60; i++)
        {
            // Clod centres stay in columns 14 to 49, so the trenches at both edges remain clear.
            // Rows run over the full height, and clods cut off at the top or bottom are faded by
            // the Seamless call below.
            var p = new Vector2(14 + rng.Next(36), rng.Next(256));
            Painter.FillCircle(t, p, 1f + (float)rng.NextDouble() * 1.6f, (i % 2 == 0 ? Shade(soil, 0.7f) : Shade(soil, 1.25f)).WithAlpha(0.8f));
        }
        // This has to run after the clods, whose cut edges it hides, and before the sprouts, which
        // would otherwise leave faint doubles half a tile away. Blending across x stays off, or
        // the bright ridge would bleed into the dark trench at the edges.
        Seamless(t, acrossX: false);
        if (sprouts)
        {
            var leaf = Palette.Grass;
            var dark = Palette.GrassShade;
            for (int i = 0; i < 12; i++)
            {
                // Twelve sprouts over 256 rows stand 21.33 apart, from y = 10 to y = 244.67. The
                // gap from the last one to the first of the next tile is also 21.33, so the row
                // runs on evenly when the texture repeats.
                var c = new Vector2(32, 10 + i * t.Height / 12f);
                Painter.FillEllipse(t, c + new Vector2(-5, -3), new Vector2(6, 3), dark);
                Painter.FillEllipse(t, c + new Vector2(5, -4), new Vector2(6, 3), leaf);
                Painter.FillEllipse(t, c + new Vector2(0, -6), new Vector2(2.5f, 5), leaf);
            }
        }
        // Seamless has already called Changed, but the sprouts were painted after that, so the
        // texture must be marked again.
        t.Changed();
        return t;
    }

    private static Texture Untilled()
    {
        var t = Painter.Filled(128, 128, Shade(Palette.Soil, 1.08f), "untilled soil");
        Painter.Noise(t, Shade(Palette.Soil, 0.88f), Shade(Palette.Road, 0.95f), 9f, 5, 0.6f);
        return t;
    }

    private static Texture Grass()
    {
        var t = Painter.Filled(128, 128, Palette.Grass, "grass");
        Painter.Noise(t, Palette.GrassShade, Shade(Palette.Grass, 1.1f), 12f, 11, 0.55f);
        var rng = new Random(7);
        for (int i = 0; i < 140; i++)
        {
            var p = new Vector2(rng.Next(128), rng.Next(128));
            // Rows count downwards, so the negative y makes a blade grow up: 4 to 7 pixels tall,
            // leaning at most 2 to either side. Blades rooted near the top are cut by the
            // picture's edge, which the slot's Seamless pass then softens.
            Painter.Line(t, p, p + new Vector2(rng.Next(-2, 3), -4 - rng.Next(4)), 1.2f, Palette.GrassShade.WithAlpha(0.6f));
        }
        return t;
    }

    private static Texture Road()
    {
        var t = Painter.Filled(64, 128, Palette.Road, "road");
        Painter.Noise(t, Shade(Palette.Road, 0.9f), Shade(Palette.Road, 1.08f), 5f, 9, 0.8f);
        // Wheel ruts and grassy verges.
        Painter.Stripes(t, Shade(Palette.Road, 0.82f).WithAlpha(0.6f), 64, 6, false, 46);
        Painter.Stripes(t, Shade(Palette.Road, 0.82f).WithAlpha(0.6f), 64, 6, false, 12);
        Painter.FillRect(t, new RectF(0, 0, 4, 128), Palette.GrassShade.WithAlpha(0.7f));
        Painter.FillRect(t, new RectF(60, 0, 4, 128), Palette.GrassShade.WithAlpha(0.7f));
        return t;
    }

    private static Texture Star()
    {
        var t = new Texture(64, 64, "star");
        // Painted from back to front: the full star in the rim colour, a smaller one on the same
        // centre that leaves the rim showing as an outline, and a little pale one up and to the
        // left as a glint.
        DrawStar(t, new Vector2(32, 33), 30, 13, Palette.CoinRim);
        DrawStar(t, new Vector2(32, 33), 25, 10.5f, Palette.Coin);
        DrawStar(t, new Vector2(29, 29), 9, 4, Color.Hex("#FFF1B8"));
        return t;
    }

    /// <summary>
    /// Fills the star as ten triangles around c, with corners 36 degrees apart that alternate
    /// between the outer and inner radius. Corner 0 points straight up because y grows downwards.
    /// The last triangle ends at corner 10, which has the same angle and radius as corner 0, so the
    /// outline closes.
    /// </summary>
    private static void DrawStar(Texture t, Vector2 c, float outer, float inner, Color color)
    {
        Vector2 P(int i, float r)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        for (int i = 0; i < 10; i++)
            Painter.FillTriangle(t, c, P(i, i % 2 == 0 ? outer : inner), P(i + 1, i % 2 == 0 ? inner : outer), color);
    }

    private static Texture Puff()
    {
        var t = new Texture(32, 32, "puff");
        // The outer colour is white with zero alpha, not a transparent black, so the half-faded
        // pixels stay white and the puff gets no dark fringe.
        Painter.RadialGradient(t, Color.White, Color.White.WithAlpha(0f));
        return t;
    }

    // ---- crop sprites ----

    private static SpriteCollection Crops()
    {
        // The pivot is the middle of the bottom edge, so a crop stands on the point where it is
        // placed; the wheat, rice and sunflower stalks are drawn down to the last row for that
        // reason. The ids are passed explicitly because they skip 1, and CropSpriteOf returns
        // these same constants.
        var bottom = new Vector2(0.5f, 0f);
        return new SpriteSheetBuilder("crops", 100f)
            .Add(WheatSprite, "wheat", WheatPicture(), bottom)
            .Add(RiceSprite, "rice", RicePicture(), bottom)
            .Add(PumpkinSprite, "pumpkin", PumpkinPicture(), bottom)
            .Add(SunflowerSprite, "sunflower", SunflowerPicture(), bottom)
            .Add(CabbageSprite, "cabbage", CabbagePicture(), bottom)
            .Build();
    }

    private static Texture WheatPicture()
    {
        var t = new Texture(120, 150, "wheat");
        var stalk = Shade(Palette.Wheat, 0.78f);
        for (int i = 0; i < 11; i++)
        {
            float x = 12 + i * 9.6f;
            // Varies the heights without a random generator: i * 37 % 7 runs 0, 2, 4, 6, 1, 3, 5
            // and then repeats, so heads start between row 16 and row 40 and neighbours differ.
            float top = 16 + (i * 37 % 7) * 4;
            // The feet are squeezed to 30% of the heads' spread around the middle column: heads at
            // x = 12 to 108 grow from feet at 45.6 to 74.4, which makes the sheaf fan out.
            var baseP = new Vector2(60 + (x - 60) * 0.3f, 149);
            var head = new Vector2(x, top);
            Painter.Line(t, baseP, head + new Vector2(0, 30), 2.4f, i % 2 == 0 ? stalk : Shade(stalk, 1.1f));
            Painter.Line(t, baseP + new Vector2(0, -30), baseP + new Vector2((x - 60) * 0.25f - 8, -60), 3f, Shade(Palette.Stalk, 1.4f).WithAlpha(0.8f));
            for (int k = 0; k < 6; k++)
            {
                var g = head + new Vector2(k % 2 == 0 ? -3.2f : 3.2f, k * 5.2f);
                Painter.FillEllipse(t, g, new Vector2(4, 5.5f), k % 2 == 0 ? Palette.Wheat : Shade(Palette.Wheat, 0.86f));
                Painter.Line(t, g, g + new Vector2(k % 2 == 0 ? -6 : 6, -9), 1f, Shade(Palette.Wheat, 1.12f));
            }
            Painter.FillEllipse(t, head + new Vector2(0, -3), new Vector2(3, 4.5f), Shade(Palette.Wheat, 1.08f));
        }
        return t;
    }

    private static Texture RicePicture()
    {
        var t = new Texture(120, 130, "rice");
        var leaf = Shade(Palette.Rice, 0.78f);
        for (int i = 0; i < 11; i++)
        {
            float x = 12 + i * 9.6f;
            var b = new Vector2(60 + (x - 60) * 0.25f, 129);
            Painter.Line(t, b, new Vector2(x, 34 + (i % 3) * 8), 3f, i % 2 == 0 ? leaf : Palette.Rice);
        }
        // Drooping panicles of grain.
        for (int i = 0; i < 5; i++)
        {
            var start = new Vector2(24 + i * 18, 30 + (i % 2) * 6);
            for (int k = 0; k < 7; k++)
            {
                // The squared term makes each step down longer than the one before while the
                // sideways step stays at 2.4, so the panicle bends over. The last grain, k = 6,
                // lies 14.4 to the side and 34.2 below the start. Even panicles droop to the right
                // and odd ones to the left.
                var g = start + new Vector2(k * 2.4f * (i % 2 == 0 ? 1 : -1), k * 4.2f + k * k * 0.25f);
                Painter.FillEllipse(t, g, new Vector2(2.6f, 3.6f), k % 2 == 0 ? Color.Hex("#E9E08A") : Color.Hex("#D8CC6A"));
            }
        }
        return t;
    }

    private static Texture PumpkinPicture()
    {
        var t = new Texture(120, 100, "pumpkin");
        var leaf = Palette.GrassShade;
        Painter.FillEllipse(t, new Vector2(24, 70), new Vector2(22, 14), leaf);
        Painter.FillEllipse(t, new Vector2(98, 72), new Vector2(20, 13), Shade(leaf, 1.15f));
        var body = new Vector2(60, 64);
        // The ribs come from overlap, so the order matters: a dark body first, then the two side
        // lobes, then the lighter middle lobe over both, and the translucent highlight last. The
        // leaves are already down, so the body covers their inner ends.
        Painter.FillEllipse(t, body, new Vector2(44, 33), Shade(Palette.Pumpkin, 0.85f));
        Painter.FillEllipse(t, body + new Vector2(-18, 0), new Vector2(20, 31), Palette.Pumpkin);
        Painter.FillEllipse(t, body + new Vector2(18, 0), new Vector2(20, 31), Palette.Pumpkin);
        Painter.FillEllipse(t, body, new Vector2(18, 33), Shade(Palette.Pumpkin, 1.08f));
        Painter.FillEllipse(t, body + new Vector2(-10, -14), new Vector2(7, 9), Shade(Palette.Pumpkin, 1.2f).WithAlpha(0.6f));
        Painter.Line(t, new Vector2(60, 34), new Vector2(64, 18), 6f, Palette.Stalk);
        Painter.Line(t, new Vector2(64, 20), new Vector2(76, 14), 2f, Palette.Stalk);
        return t;
    }

    private static Texture SunflowerPicture()
    {
        var t = new Texture(100, 170, "sunflower");
        Painter.Line(t, new Vector2(50, 169), new Vector2(50, 50), 5f, Palette.Stalk);
        Painter.FillEllipse(t, new Vector2(34, 110), new Vector2(15, 7), Palette.Stalk);
        Painter.FillEllipse(t, new Vector2(67, 92), new Vector2(15, 7), Shade(Palette.Stalk, 1.15f));
        var head = new Vector2(50, 40);
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Painter.FillEllipse(t, head + d * 25, new Vector2(9, 9), i % 2 == 0 ? Palette.Sunflower : Shade(Palette.Sunflower, 0.9f));
        }
        // The heart goes on after the petals and the stalk to cover their inner ends.
        Painter.FillCircle(t, head, 18, Palette.SunflowerHeart);
        for (int i = 0; i < 12; i++)
        {
            // Turning by 2.4 radians, close to the golden angle, spreads the seeds in a spiral
            // instead of in spokes. Their distance grows from 4 to 16.1, and with a radius of 1.6
            // they end at 17.7, just inside the heart's 18.
            float a = i * 2.4f;
            Painter.FillCircle(t, head + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (4 + i * 1.1f), 1.6f, Shade(Palette.SunflowerHeart, 1.5f));
        }
        return t;
    }

    private static Texture CabbagePicture()
    {
        var t = new Texture(110, 90, "cabbage");
        var c = new Vector2(55, 56);
        Painter.FillEllipse(t, c + new Vector2(-28, 10), new Vector2(24, 14), Shade(Palette.Cabbage, 0.72f));
        Painter.FillEllipse(t, c + new Vector2(28, 10), new Vector2(24, 14), Shade(Palette.Cabbage, 0.72f));
        Painter.FillEllipse(t, c, new Vector2(40, 30), Shade(Palette.Cabbage, 0.85f));
        Painter.FillEllipse(t, c + new Vector2(0, -4), new Vector2(30, 25), Palette.Cabbage);
        Painter.FillEllipse(t, c + new Vector2(-4, -8), new Vector2(18, 16), Shade(Palette.Cabbage, 1.15f));
        for (int i = -2; i <= 2; i++)
            Painter.Line(t, c + new Vector2(0, 22), c + new Vector2(i * 12, -14), 1.5f, Shade(Palette.Cabbage, 1.3f).WithAlpha(0.7f));
        return t;
    }

    // ---- meshes ----

    /// <summary>
    /// A small dark mound with a pale seed on top, lying on the ground. Low domes: the halves below the ground and
    /// inside the mound never show, and some 360 mounds a few pixels wide are in view while a field is watered.
    /// </summary>
    private static Mesh SeedMound() => Combine("seed mound",
        (MeshShapes.Dome(0.5f, 6, 2), Matrix4x4.CreateScale(0.5f, 0.26f, 0.42f), Palette.Furrow),
        (MeshShapes.Dome(0.5f, 6, 1), Matrix4x4.CreateScale(0.12f, 0.08f, 0.16f) * Matrix4x4.CreateTranslation(0, 0.12f, 0), Color.Hex("#E8D8A0")));

    /// <summary>Stalk, leaves, two cobs and a tassel; scale multiplies every size (the seed piece is tiny).</summary>
    private static Mesh CornPlant(float scale)
    {
        float h = CornHeight;
        // Matrices apply from left to right here, so s must come last in each placement. That
        // shrinks a part's offset along with its size; placed earlier, it would leave tiny parts
        // spread over a full-size plant.
        var s = Matrix4x4.CreateScale(scale);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshShapes.Cylinder(0.07f, 0.04f, h, 5), Matrix4x4.CreateTranslation(0, h / 2, 0) * s, Palette.Stalk),
            (MeshShapes.Capsule(0.13f, 0.6f, 6, 4), Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(0.14f, h * 0.55f, 0) * s, Palette.Corn),
            (MeshShapes.Capsule(0.12f, 0.5f, 6, 4), Matrix4x4.CreateRotationZ(-0.4f) * Matrix4x4.CreateTranslation(-0.13f, h * 0.42f, 0.05f) * s, Shade(Palette.Corn, 0.92f)),
            (MeshShapes.Cone(0.1f, 0.45f, 5), Matrix4x4.CreateTranslation(0, h + 0.2f, 0) * s, Color.Hex("#D9B44A")),
        };
        for (int i = 0; i < 6; i++)
        {
            float y = h * (0.18f + i * 0.12f);
            // A turn of 2.1 radians is about 120 degrees, so successive leaves point three ways
            // round the stalk while climbing from 18% to 78% of its height.
            float yaw = i * 2.1f;
            // Order matters: the box is flattened, then pushed out by 0.55, half its length, so
            // that its inner end sits on the stalk's axis. Only then is it tilted, turned and
            // lifted. Rotating before the push would spin the leaf about its own middle.
            var leaf = Matrix4x4.CreateScale(1.1f, 0.03f, 0.16f) * Matrix4x4.CreateTranslation(0.55f, 0, 0) *
                       Matrix4x4.CreateRotationZ(0.45f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(0, y, 0) * s;
            parts.Add((MeshShapes.Box(1f), leaf, i % 2 == 0 ? Palette.Stalk : Shade(Palette.Stalk, 1.2f)));
        }
        return Combine("corn plant", parts.ToArray());
    }

    /// <summary>A chunky red arrow pointing along +z, with a lighter top so it reads from behind and above.</summary>
    private static Mesh Arrow()
    {
        var red = Color.Hex("#E23A2E");
        var top = Color.Hex("#FFF1D6");
        var under = Color.Hex("#9E1F18");
        var head = new Vector3[] { new(-1f, 0, 0), new(1f, 0, 0), new(0, 0, 1.5f) };
        // The layers are sized to stick out of one another so that no faces coincide. The red body
        // ends at y = ±0.225, the dark underside reaches down to -0.25 and is slightly wider, and
        // the pale top reaches up to 0.27. The shaft runs 0.05 into the head, which starts at z =
        // 0, so no gap shows.
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshShapes.Box(new Vector3(0.8f, 0.45f, 1.6f)), Matrix4x4.CreateTranslation(0, 0, -0.75f), red),
            (MeshShapes.Box(new Vector3(0.84f, 0.1f, 1.64f)), Matrix4x4.CreateTranslation(0, -0.2f, -0.75f), under),
            (MeshShapes.Box(new Vector3(0.34f, 0.06f, 1.3f)), Matrix4x4.CreateTranslation(0, 0.24f, -0.8f), top),
            (Prism(head, 0.45f), Matrix4x4.Identity, red),
            (Prism(new[] { new Vector3(-1.03f, 0, -0.02f), new Vector3(1.03f, 0, -0.02f), new Vector3(0, 0, 1.53f) }, 0.1f), Matrix4x4.CreateTranslation(0, -0.2f, 0), under),
            (Prism(new[] { new Vector3(-0.6f, 0, 0.15f), new Vector3(0.6f, 0, 0.15f), new Vector3(0, 0, 1.05f) }, 0.06f), Matrix4x4.CreateTranslation(0, 0.24f, 0), top),
        };
        return Combine("arrow", parts.ToArray());
    }

    private static Mesh PiecePinMesh()
    {
        var red = Color.Hex("#E23A2E");
        var head = Color.Hex("#FFF1D6");
        // The cone is turned over first and then raised by 0.55, half its height, which brings the
        // tip to the origin. In the other order the turn would swing the whole cone below it.
        return Combine("piece pin",
            (MeshShapes.Cone(0.42f, 1.1f, 10), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.55f, 0), red),
            (MeshShapes.Sphere(0.4f, 10, 6), Matrix4x4.CreateTranslation(0, 1.25f, 0), head));
    }

    /// <summary>A flat triangle (corners in x-z) given a thickness along y, centred on y = 0.</summary>
    private static Mesh Prism(Vector3[] tri, float thickness)
    {
        // Expects a thickness above zero. Face decides which way is outward from the prism's
        // middle, and with no thickness the top and bottom faces would lie on that middle and give
        // no direction.
        var h = new Vector3(0, thickness / 2, 0);
        var v = new List<Vector3>();
        var t = new List<int>();
        void Face(params Vector3[] corners)
        {
            // Each face adds its own corners instead of sharing them, so a prism has 18 vertices
            // and 8 triangles.
            int b = v.Count;
            v.AddRange(corners);
            var n = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
            var centre = Vector3.Zero;
            foreach (var c in corners) centre += c / corners.Length;
            var mid = (tri[0] + tri[1] + tri[2]) / 3f;
            // The normal of the first three corners is compared with the direction from the
            // prism's middle to the face. If it points inward, the triangles are wound the other
            // way, so callers may list the corners in either order. This works because the shape
            // is convex.
            bool flip = Vector3.Dot(n, centre - mid) < 0;
            for (int i = 1; i + 1 < corners.Length; i++)
            {
                if (flip) { t.Add(b); t.Add(b + i + 1); t.Add(b + i); }
                else { t.Add(b); t.Add(b + i); t.Add(b + i + 1); }
            }
        }
        Face(tri[0] + h, tri[1] + h, tri[2] + h);
        Face(tri[0] - h, tri[1] - h, tri[2] - h);
        for (int i = 0; i < 3; i++)
        {
            var a = tri[i];
            var b = tri[(i + 1) % 3];
            Face(a - h, b - h, b + h, a + h);
        }
        return Mesh.Custom(v.ToArray(), t.ToArray(), name: "prism");
    }

    /// <summary>The market stall at the end of the road: counter, posts, striped awning, crates of produce.</summary>
    private static Mesh MarketStall()
    {
        var wood = Color.Hex("#A0673A");
        var dark = Color.Hex("#7A4E2D");
        var red = Color.Hex("#D6342C");
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshShapes.Box(new Vector3(6f, 1.1f, 1.6f)), Matrix4x4.CreateTranslation(0, 0.55f, 1.2f), wood),
            (MeshShapes.Box(new Vector3(6.2f, 0.12f, 1.8f)), Matrix4x4.CreateTranslation(0, 1.16f, 1.2f), dark),
        };
        foreach (float x in new[] { -2.9f, 2.9f })
            foreach (float z in new[] { 0.5f, 2.2f })
                parts.Add((MeshShapes.Box(new Vector3(0.18f, 3.2f, 0.18f)), Matrix4x4.CreateTranslation(x, 1.6f, z), dark));
        for (int i = 0; i < 8; i++)
        {
            // Scale, tilt, then move, so that each stripe tilts about its own middle. The tilt
            // lowers the edge on the -z side. Eight stripes 0.8 wide cover x from -3.2 to 3.2, a
            // little beyond the posts at ±2.9.
            var stripe = Matrix4x4.CreateScale(0.8f, 0.1f, 2.6f) * Matrix4x4.CreateRotationX(-0.3f) * Matrix4x4.CreateTranslation(-2.8f + i * 0.8f, 3.35f, 1.3f);
            parts.Add((MeshShapes.Box(1f), stripe, i % 2 == 0 ? red : Color.Hex("#F4F4F4")));
        }
        Color[] produce = { Palette.Pumpkin, Palette.Wheat, Palette.Cabbage, Palette.Corn };
        // The count must match the produce array, since crate i is filled with produce[i].
        for (int i = 0; i < 4; i++)
        {
            float x = -2.1f + i * 1.4f;
            parts.Add((MeshShapes.Box(new Vector3(1.1f, 0.5f, 0.9f)), Matrix4x4.CreateTranslation(x, 1.45f, 1.2f), wood));
            for (int k = 0; k < 3; k++)
                parts.Add((MeshShapes.Sphere(0.2f, 6, 4), Matrix4x4.CreateTranslation(x - 0.3f + k * 0.3f, 1.8f, 1.2f + (k - 1) * 0.1f), produce[i]));
        }
        return Combine("market stall", parts.ToArray());
    }

    private static Mesh Cloud()
    {
        var white = Color.Hex("#FFFFFF");
        // Each ball is flattened before it is moved, so the squash does not also shrink its
        // offset.
        return Combine("cloud",
            (MeshShapes.Sphere(2.2f, 7, 5), Matrix4x4.CreateScale(1f, 0.7f, 1f), white),
            (MeshShapes.Sphere(1.7f, 7, 5), Matrix4x4.CreateScale(1f, 0.75f, 1f) * Matrix4x4.CreateTranslation(2.4f, -0.3f, 0.3f), white),
            (MeshShapes.Sphere(1.5f, 7, 5), Matrix4x4.CreateScale(1f, 0.75f, 1f) * Matrix4x4.CreateTranslation(-2.3f, -0.4f, -0.2f), white));
    }

    /// <summary>A field sprinkler: a post with a nozzle head.</summary>
    private static Mesh Sprinkler() => Combine("sprinkler",
        (MeshShapes.Cylinder(0.06f, 0.06f, 1.2f, 6), Matrix4x4.CreateTranslation(0, 0.6f, 0), Color.Hex("#8A8A8A")),
        (MeshShapes.Cylinder(0.16f, 0.1f, 0.22f, 6), Matrix4x4.CreateTranslation(0, 1.25f, 0), Color.Hex("#2F7FC0")));

    private static Mesh SkyDome()
    {
        // This mesh bypasses Combine, which would give it one flat colour and facets; the sky
        // needs a smooth gradient from vertex to vertex.
        var dome = MeshShapes.Sphere(1f, 24, 12, "sky");
        var v = dome.Vertices;
        var cols = new Color32[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            // Vertices below the horizon clamp to 0 and take the horizon colour, and those at Y =
            // 0.625 or higher take the full top colour. The clamp also keeps negative numbers out
            // of the square root, which makes the blue rise quickly: at Y = 0.156, up is 0.25 and
            // the blend is already at one half.
            float up = Math.Clamp(v[i].Y * 1.6f, 0f, 1f);
            cols[i] = Color.Lerp(Palette.SkyHorizon, Palette.SkyTop, MathF.Sqrt(up));
        }
        dome.Colors = cols;
        return dome;
    }

    // Far hills take on the sky's colour, so they sit back behind the farm.
    private static Mesh Hill() => Combine("hill",
        (MeshShapes.Sphere(1f, 10, 6), Matrix4x4.CreateScale(1f, 0.24f, 0.8f), Color.Lerp(Palette.GrassShade, Palette.SkyHorizon, 0.38f)),
        (MeshShapes.Sphere(1f, 10, 6), Matrix4x4.CreateScale(0.7f, 0.2f, 0.6f) * Matrix4x4.CreateTranslation(0.8f, 0, 0.2f), Color.Lerp(Palette.Grass, Palette.SkyHorizon, 0.3f)));

    private static Mesh DeliveryMarker()
    {
        var pennant = new Vector3[] { new(0, 0, 0), new(0, 0, 1.8f), new(0, -1.1f, 0.9f) };
        // Prism makes a flat triangle in x-z, so the flag is turned a quarter about z to stand
        // upright. Its x extent of 1.4 becomes height, from 5.4 to 6.8, which keeps it below the
        // top of the 7-unit pole.
        return Combine("delivery marker",
            (MeshShapes.Cylinder(0.12f, 0.12f, 7f, 8), Matrix4x4.CreateTranslation(0, 3.5f, 0), Color.Hex("#F4F4F4")),
            (MeshShapes.Sphere(0.25f, 8, 5), Matrix4x4.CreateTranslation(0, 7.05f, 0), Palette.Coin),
            (Prism(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 2.2f), new Vector3(1.4f, 0, 1.1f) }, 0.08f),
                Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.05f, 5.4f, 0.1f), Color.Hex("#E23A2E")));
    }

    /// <summary>A fence along +x of the given length: posts every 2.5 units and two rails.</summary>
    public static Mesh Fence(float length)
    {
        // The mesh is centred on the origin, and each call builds a new one instead of reading a
        // slot, so keep the result for fences of equal length.
        var wood = Color.Hex("#B07A48");
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        // The spacing is stretched so that a post stands at each end: a length of 10 gives 5 posts
        // 2.5 apart, while 6 gives 3 posts 3 apart. The minimum of 2 also keeps posts - 1 from
        // being zero in the division below.
        int posts = Math.Max(2, (int)MathF.Round(length / 2.5f) + 1);
        for (int i = 0; i < posts; i++)
            parts.Add((MeshShapes.Box(new Vector3(0.18f, 1.1f, 0.18f)), Matrix4x4.CreateTranslation(-length / 2 + i * length / (posts - 1), 0.55f, 0), Shade(wood, 0.8f)));
        parts.Add((MeshShapes.Box(new Vector3(length, 0.12f, 0.08f)), Matrix4x4.CreateTranslation(0, 0.85f, 0), wood));
        parts.Add((MeshShapes.Box(new Vector3(length, 0.12f, 0.08f)), Matrix4x4.CreateTranslation(0, 0.45f, 0), wood));
        return Combine("fence", parts.ToArray());
    }

    /// <summary>Parts merged into one mesh, each coloured through its vertex colours, with facets that read in the light.</summary>
    public static Mesh Combine(string name, params (Mesh mesh, Matrix4x4 placement, Color color)[] parts)
    {
        var list = new List<(Mesh, Matrix4x4)>(parts.Length);
        foreach (var (mesh, placement, color) in parts)
        {
            // The colours are written to the mesh passed in, and the merge runs only after the
            // loop. Each entry therefore needs its own mesh object; one object listed twice would
            // show the last colour in both places.
            var cols = new Color32[mesh.VertexCount];
            Array.Fill(cols, (Color32)color);
            mesh.Colors = cols;
            list.Add((mesh, placement));
        }
        return Mesh.Combine(list, name).Faceted();
    }

    /// <summary>
    /// Hides the seams where a tiled picture meets itself: near an edge it fades into a copy shifted by half,
    /// whose content runs on across that edge.
    /// </summary>
    public static Texture Seamless(Texture t, bool acrossX = true, bool acrossY = true)
    {
        int w = t.Width, h = t.Height;
        // The result is written back into t.Pixels, so reads must come from a copy. Otherwise
        // pixels blended earlier in the loop would be picked up again as sources.
        var src = (Color32[])t.Pixels.Clone();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Measures closeness to the edge: 0 on the outermost pixel, rising to nearly 1 in
                // the middle. An axis that is switched off gives 1, so it never wins the minimum
                // below.
                float fx = acrossX ? MathF.Min(x, w - 1 - x) / (w / 2f) : 1f;
                float fy = acrossY ? MathF.Min(y, h - 1 - y) / (h / 2f) : 1f;
                // The fade is over at 0.4 of the half-width, so a 128-pixel picture keeps its own
                // pixels from about 26 pixels inward. The next line eases k at both ends so the
                // border of the fade does not show.
                float k = Math.Clamp(MathF.Min(fx, fy) * 2.5f, 0f, 1f);
                k = k * k * (3 - 2 * k);
                // Half a turn puts neighbouring source pixels on opposite edges: with w = 128,
                // column 127 reads column 63 and column 0 reads column 64, so they match when
                // tiles meet.
                int sx = acrossX ? (x + w / 2) % w : x, sy = acrossY ? (y + h / 2) % h : y;
                var a = src[sy * w + sx];
                var b = src[y * w + x];
                t.Pixels[y * w + x] = new Color32((byte)(a.R + (b.R - a.R) * k), (byte)(a.G + (b.G - a.G) * k),
                    (byte)(a.B + (b.B - a.B) * k), (byte)(a.A + (b.A - a.A) * k));
            }
        // The texture passed in is altered and returned, not copied. Changed comes after the last
        // pixel has been written.
        t.Changed();
        return t;
    }

    /// <summary>
    /// A factor below 1 darkens and one above 1 lightens, with alpha kept. Channels clamp one by
    /// one, so a strong factor can shift the hue: 0.9 * 1.3 stops at 1 while the smaller channels
    /// keep growing.
    /// </summary>
    public static Color Shade(Color c, float f) =>
        new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);
}

/// <summary>The tractor's two engine sounds, synthesised once per run.</summary>
public static class FieldSounds
{
    /// <summary>
    /// Lazy synthesises the clip on the first read and, by default, lets one thread do the work
    /// while others wait. An exception thrown during that work is kept and thrown again on later
    /// reads.
    /// </summary>
    private static readonly Lazy<SixFields.Engine.Audio.AudioClip> _start = new(() =>
        SixFields.Engine.Audio.AudioClip.Synthesise("tractor start", 5f, t =>
        {
            // A starter's whine catching into a low rumble that settles to idle (five seconds, until the running sound).
            float crank = t < 0.6f ? MathF.Sin(t * MathF.Tau * (38f + 30f * t)) * 0.25f * (0.6f + 0.4f * MathF.Sin(t * 60f)) : 0f;
            // The engine fades in from 0.5 s to full at 0.83 s, overlapping the last tenth of a
            // second of the starter, which stops at 0.6 s, so there is no silence between them.
            float catchUp = t >= 0.5f ? MathF.Min(1f, (t - 0.5f) * 3f) : 0f;
            // The value passed as pitch starts at 75 and decays to 55, at about 57.7 by t = 1.
            // Long before the clip ends it matches the running clip, which also uses the same 0.4
            // gain.
            float rumble = Rumble(t, 55f + 20f * MathF.Exp(-MathF.Max(0f, t - 0.5f) * 4f)) * catchUp;
            return crank + rumble * 0.4f;
        }));

    /// <summary>
    /// Length and pitch belong together. In 2 seconds the 55 Hz tone makes 110 cycles, its double
    /// 220, its half 55 and the 11 Hz beat 22, all whole numbers. A 1-second clip would cut the
    /// half-rate part at 27.5 cycles and click on each loop.
    /// </summary>
    private static readonly Lazy<SixFields.Engine.Audio.AudioClip> _running = new(() =>
        SixFields.Engine.Audio.AudioClip.Synthesise("tractor running", 2f, t => Rumble(t, 55f) * 0.4f));

    public static SixFields.Engine.Audio.AudioClip TractorStart => _start.Value;
    /// <summary>Two seconds of engine that loop without a seam (55 Hz fits whole cycles).</summary>
    public static SixFields.Engine.Audio.AudioClip TractorRunning => _running.Value;

    /// <summary>
    /// Adds a tone, its double and a square wave at half the pitch, then swells the sum between 0.5
    /// and 1 eleven times a second. The result stays within (0.6 + 0.3 + 0.15) * 0.8 = 0.84, or
    /// about 0.34 after the callers' gain of 0.4, which leaves room for the starter's 0.25 on top.
    /// </summary>
    private static float Rumble(float t, float hz)
    {
        float p = t * MathF.Tau * hz;
        float beat = 0.75f + 0.25f * MathF.Sin(t * MathF.Tau * 11f);
        return (0.6f * MathF.Sin(p) + 0.3f * MathF.Sin(2f * p + 0.4f) + 0.15f * MathF.Sign(MathF.Sin(0.5f * p))) * beat * 0.8f;
    }
}
