using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Audio;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game;

/// <summary>
/// Scene 0, the main menu: the title over a slowly drifting farm, the pulsing Play button, Settings, More
/// games and Exit, the coin balance; the decorative field pieces the menu's start-up looks for; the ad
/// service, the music and the countryside sound that goes quiet after a while.
/// </summary>
public static class MainMenuScene
{
    public const int SeedRows = 5, SeedColumns = 12, CropRows = 5, CropColumns = 12;

    public static void Build(Runtime rt)
    {
        SceneKit.AddCommon(rt);
        BuildBackdrop();
        BuildPieces();
        var ambience = SceneObject.Create("AudioHandling");
        var birds = ambience.Add<AudioSource>();
        birds.Clip = Sounds.Birdsong;
        birds.Loop = true;
        birds.Volume = 0.5f;
        birds.PlayOnStartup = true;
        ambience.Add<AudioHandling>();
        BuildUi();
    }

    // ---- the farm behind the menu ----

    private static void BuildBackdrop()
    {
        var root = SceneObject.Create("Backdrop");
        var rig = SceneObject.Create("Main Camera", root);
        rig.Tag = Camera.MainTag;
        rig.Transform.Position = new Vector3(0, 4.8f, -8f);
        var cam = rig.Add<Camera>();
        cam.FieldOfView = 50f;
        cam.ClearColor = Palette.SkyHorizon;
        cam.Far = 220f;
        cam.FogStart = 0.3f;
        rig.Transform.LookAt(new Vector3(0, 1, 6));

        var sky = Texture(4, 64, "menu sky", t => Painter.Gradient(t, Palette.SkyTop, Palette.SkyHorizon));
        Prop(root, "sky", MeshShapes.Quad(360, 120), Unlit("sky", sky), new Vector3(0, 40, 110), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0));

        Prop(root, "ground", MeshShapes.Plane(260, 260, 4, 4), Lit("grass", Palette.Grass), new Vector3(0, 0, 40));
        var soil = Texture(128, 128, "menu soil", t =>
        {
            Painter.Fill(t, Palette.Soil);
            Painter.Noise(t, Palette.Soil, Palette.Furrow, 10, 3, 0.5f);
            Painter.Stripes(t, Palette.Furrow, 16, 5, horizontal: false);
        });
        var soilMat = Lit("soil", Palette.Soil);
        soilMat.MainTexture = soil;
        soilMat.SetColor(Color.White);
        soilMat.MainTextureScale = new Vector2(3, 2);
        Prop(root, "field", MeshShapes.Box(new Vector3(18, 0.12f, 11)), soilMat, new Vector3(0, 0.06f, 9));
        Prop(root, "road", MeshShapes.Box(new Vector3(60, 0.05f, 2.2f)), Lit("road", Palette.Road), new Vector3(0, 0.03f, 1.2f));

        BuildFence(root);
        BuildBarn(root, new Vector3(-13, 0, 13));
        var wood = Lit("hay", Color.Hex("#E2C15A"));
        for (int i = 0; i < 3; i++)
            Prop(root, "hay bale", MeshShapes.Cylinder(0.7f, 0.7f, 1.3f, 14), wood, new Vector3(11.5f + i * 1.5f, 0.7f, 5f + (i % 2) * 1.2f),
                Quaternion.CreateFromYawPitchRoll(0.3f * i, 0, MathF.PI / 2));
        float[] treeX = { -22, -17, 15, 19, 24, -28, 28 };
        float[] treeZ = { 22, 28, 20, 27, 16, 14, 30 };
        for (int i = 0; i < treeX.Length; i++) BuildTree(root, new Vector3(treeX[i], 0, treeZ[i]), 0.9f + 0.15f * (i % 3));

        BuildForeground(root);

        var clouds = new List<SceneObject>();
        var cloudMat = Unlit("cloud", Color.White);
        var puff = MeshShapes.Sphere(1f, 10, 6);
        for (int i = 0; i < 5; i++)
        {
            var cloud = SceneObject.Create("cloud", root);
            cloud.Transform.Position = new Vector3(-34 + i * 16, 15 + (i % 3) * 2.5f, 50 + (i % 2) * 14);
            for (int k = 0; k < 3; k++)
            {
                var p = Prop(cloud, "puff", puff, cloudMat, cloud.Transform.Position + new Vector3(k * 2.4f - 2.4f, k == 1 ? 0.8f : 0, 0));
                p.Transform.LocalScale = new Vector3(2.6f, 1.4f, 1.8f) * (k == 1 ? 1.3f : 1f);
            }
            clouds.Add(cloud);
        }

        var drift = root.Add<MenuBackdrop>();
        drift.cameraRig = rig;
        drift.clouds = clouds.ToArray();
        drift.lookAt = new Vector3(0, 1, 6);
    }

    /// <summary>Bushes, flowers and a pumpkin patch along the bottom of the view.</summary>
    private static void BuildForeground(SceneObject root)
    {
        var bush = MeshShapes.Sphere(1f, 10, 7);
        var dark = Lit("bush", Color.Hex("#3F8F3A"));
        var light = Lit("bush light", Color.Hex("#58A845"));
        float[] bx = { -11.5f, -9.8f, -8.4f, 8.6f, 10.2f, 12f };
        for (int i = 0; i < bx.Length; i++)
        {
            var b = Prop(root, "bush", bush, i % 2 == 0 ? dark : light, new Vector3(bx[i], 0.4f, -1.2f + (i % 3) * 0.5f));
            b.Transform.LocalScale = new Vector3(1.2f, 0.9f, 1f) * (0.8f + 0.12f * (i % 3));
        }
        var flower = MeshShapes.Sphere(0.09f, 6, 4);
        var stem = MeshShapes.Cylinder(0.02f, 0.02f, 0.3f, 5);
        var stemMat = Lit("flower stem", Palette.Stalk);
        Color[] petals = { Color.Hex("#FF6F91"), Color.White, Palette.Sunflower, Color.Hex("#B388FF") };
        var petalMats = new Material[petals.Length];
        for (int i = 0; i < petals.Length; i++) petalMats[i] = Lit("flower", petals[i]);
        for (int i = 0; i < 34; i++)
        {
            // Scattered in little clumps, the same way on every start.
            float x = -9f + 18f * Scatter(i, 1);
            float z = -1.8f + 1.9f * Scatter(i, 2);
            Prop(root, "flower stem", stem, stemMat, new Vector3(x, 0.15f, z));
            Prop(root, "flower", flower, petalMats[i % petals.Length], new Vector3(x, 0.31f, z));
        }
        var pumpkin = MeshShapes.Sphere(0.45f, 12, 8);
        var orange = Lit("pumpkin", Palette.Pumpkin);
        var leaf = Lit("pumpkin leaf", Palette.Stalk);
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(5.2f + i * 0.9f, 0.32f, -0.6f - (i % 2) * 0.8f);
            var p = Prop(root, "pumpkin", pumpkin, orange, at);
            p.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1.1f);
            Prop(root, "pumpkin stalk", MeshShapes.Cylinder(0.05f, 0.04f, 0.25f, 5), leaf, at + new Vector3(0, 0.42f, 0));
        }
    }

    private static float Scatter(int i, int salt)
    {
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static void BuildFence(SceneObject root)
    {
        var wood = Lit("fence", Color.Hex("#B07A4A"));
        var post = MeshShapes.Box(new Vector3(0.18f, 1.1f, 0.18f));
        var rail = MeshShapes.Box(new Vector3(3f, 0.12f, 0.08f));
        for (int i = -8; i <= 8; i++)
        {
            float x = i * 3f;
            Prop(root, "fence post", post, wood, new Vector3(x, 0.55f, 3f));
            if (i < 8)
            {
                Prop(root, "fence rail", rail, wood, new Vector3(x + 1.5f, 0.75f, 3f));
                Prop(root, "fence rail", rail, wood, new Vector3(x + 1.5f, 0.4f, 3f));
            }
        }
    }

    private static void BuildBarn(SceneObject root, Vector3 at)
    {
        var barn = SceneObject.Create("barn", root);
        barn.Transform.Position = at;
        var red = Lit("barn", Color.Hex("#C0392B"));
        var white = Lit("barn trim", Color.Hex("#F4F1EA"));
        var roofMat = Lit("barn roof", Color.Hex("#6B3A2A"));
        roofMat.DoubleSided = true;
        Prop(barn, "walls", MeshShapes.Box(new Vector3(6, 3.6f, 5)), red, at + new Vector3(0, 1.8f, 0));
        Prop(barn, "roof", Prism(6.6f, 2.2f, 5.6f), roofMat, at + new Vector3(0, 3.6f, 0));
        Prop(barn, "door", MeshShapes.Box(new Vector3(2.4f, 2.6f, 0.1f)), Lit("barn door", Color.Hex("#9E2E22")), at + new Vector3(0, 1.3f, -2.53f));
        Prop(barn, "door trim", MeshShapes.Box(new Vector3(2.7f, 0.18f, 0.12f)), white, at + new Vector3(0, 2.65f, -2.56f));
        Prop(barn, "door cross", MeshShapes.Box(new Vector3(3.2f, 0.16f, 0.12f)), white, at + new Vector3(0, 1.3f, -2.58f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.82f));
        Prop(barn, "door cross", MeshShapes.Box(new Vector3(3.2f, 0.16f, 0.12f)), white, at + new Vector3(0, 1.3f, -2.58f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.82f));
        Prop(barn, "loft window", MeshShapes.Box(new Vector3(1f, 0.8f, 0.1f)), Lit("barn window", Palette.HeadLight), at + new Vector3(0, 4.3f, -2.78f));
    }

    /// <summary>A gable roof: a triangle swept along z.</summary>
    private static Mesh Prism(float width, float height, float depth)
    {
        float w = width / 2, d = depth / 2;
        var v = new[]
        {
            new Vector3(-w, 0, -d), new Vector3(w, 0, -d), new Vector3(0, height, -d),
            new Vector3(-w, 0, d), new Vector3(w, 0, d), new Vector3(0, height, d),
        };
        var tris = new[] { 0, 2, 1, 3, 4, 5, 0, 3, 5, 0, 5, 2, 1, 2, 5, 1, 5, 4 };
        return Mesh.Custom(v, tris, name: "roof").Faceted();
    }

    private static void BuildTree(SceneObject root, Vector3 at, float size)
    {
        var tree = SceneObject.Create("tree", root);
        tree.Transform.Position = at;
        Prop(tree, "trunk", MeshShapes.Cylinder(0.25f * size, 0.2f * size, 1.6f * size, 8), Lit("trunk", Color.Hex("#7A4E2D")),
            at + new Vector3(0, 0.8f * size, 0));
        var leaves = Lit("leaves", Color.Hex("#3F8F3A"));
        var light = Lit("leaves light", Color.Hex("#58A845"));
        Prop(tree, "crown", MeshShapes.Cone(1.5f * size, 2.4f * size, 9), leaves, at + new Vector3(0, 1.4f * size, 0));
        Prop(tree, "crown", MeshShapes.Cone(1.15f * size, 2f * size, 9), light, at + new Vector3(0, 2.5f * size, 0));
        Prop(tree, "crown", MeshShapes.Cone(0.75f * size, 1.5f * size, 9), leaves, at + new Vector3(0, 3.5f * size, 0));
    }

    // ---- the decorative pieces: seed mounds (hidden by the start-up) and ripe wheat (shown) ----

    private static void BuildPieces()
    {
        var pieces = SceneObject.Create("menu pieces");
        var mound = MeshShapes.Sphere(0.2f, 8, 5);
        var dark = Lit("seed mound", Palette.Furrow);
        for (int r = 0; r < SeedRows; r++)
            for (int c = 0; c < SeedColumns; c++)
            {
                var seed = Prop(pieces, "seed", mound, dark, new Vector3(-7.5f + c * 1.36f, 0.12f, 5f + r * 2f));
                seed.Transform.LocalScale = new Vector3(1, 0.5f, 1);
                seed.Tag = "seed";
                seed.Add<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            }
        var wheat = WheatSprites();
        for (int r = 0; r < CropRows; r++)
            for (int c = 0; c < CropColumns; c++)
            {
                var crop = SceneObject.Create("wheat", pieces);
                crop.Transform.Position = new Vector3(-7.5f + c * 1.36f + (r % 2) * 0.6f, 0.1f, 6f + r * 2f);
                float s = 1.1f + 0.15f * ((r * 7 + c * 3) % 4);
                crop.Transform.LocalScale = new Vector3(s, s, s);
                crop.Tag = "cuttingReady";
                var sprite = crop.Add<SpriteRenderer>();
                sprite.Collection = wheat;
                sprite.SpriteId = (r + c) % 2;
                sprite.Billboard = true;
                // Hidden until the start-up shows them.
                sprite.Enabled = false;
                crop.Add<BoxCollider>().Size = new Vector3(0.6f, 1.2f, 0.3f);
            }
    }

    private static SpriteCollection? _wheat;

    private static SpriteCollection WheatSprites() => _wheat ??= new SpriteSheetBuilder("menu wheat", 100f)
        .Add(0, "wheat tuft", DrawWheat(1), new Vector2(0.5f, 0f))
        .Add(1, "wheat tuft bent", DrawWheat(2), new Vector2(0.5f, 0f))
        .Build();

    private static Texture DrawWheat(int variant)
    {
        var t = Painter.Filled(64, 128, Color.Clear, "wheat");
        var stalk = Color.Hex("#C9A83A");
        var ear = Palette.Wheat;
        var shade = Color.Hex("#C99F2E");
        float[] xs = variant == 1 ? new[] { 18f, 32f, 46f } : new[] { 22f, 36f, 48f };
        for (int k = 0; k < xs.Length; k++)
        {
            float lean = (k - 1) * (variant == 1 ? 5f : 8f);
            var bottom = new Vector2(32 + (xs[k] - 32) * 0.3f, 127);
            var top = new Vector2(xs[k] + lean, 30 + k % 2 * 10);
            Painter.Line(t, bottom, top, 3, stalk);
            for (int g = 0; g < 5; g++)
            {
                var p = Vector2.Lerp(top, bottom, g * 0.07f);
                Painter.FillEllipse(t, p + new Vector2(-4, 0), new Vector2(4, 6), shade);
                Painter.FillEllipse(t, p + new Vector2(4, 2), new Vector2(4, 6), ear);
            }
            Painter.Line(t, top, top + new Vector2(lean * 0.4f, -18), 1.5f, ear);
        }
        return t;
    }

    // ---- the menu UI ----

    private static void BuildUi()
    {
        var controller = SceneObject.Create("buttons").Add<buttons>();
        var canvas = UiArt.Canvas("Canvas");

        UiArt.Title(canvas, "title", "Six Fields", 104, UiArt.TopCenter, new Vector2(0, -40), new Vector2(900, 130), Color.Hex("#FFD54A"));
        var tag = UiArt.OutlinedText(canvas, "tagline", "Plant  ·  Seed  ·  Water  ·  Harvest  ·  Sell", 28, UiArt.TopCenter, new Vector2(0, -168),
            new Vector2(900, 40), Color.White);
        tag.Wrap = false;

        var main = UiArt.Stretched(canvas, "MainPanel");
        var play = UiArt.Button(main, "Play", "Play", ButtonKind.Primary, new Vector2(340, 116), UiArt.Center, new Vector2(0, -10), controller,
            nameof(buttons.playButton), 60);
        play.Add<Pulse>();
        var column = canvas.Add<MenuColumn>();
        column.play = play.Get<UIRect>();
        column.row =
        [
            UiArt.Button(main, "Settings", "Settings", ButtonKind.Secondary, new Vector2(230, 72), UiArt.Center, new Vector2(-260, -150),
                controller, nameof(buttons.settingsPressed)).Get<UIRect>()!,
            UiArt.Button(main, "More games", "More games", ButtonKind.Secondary, new Vector2(230, 72), UiArt.Center, new Vector2(0, -150),
                controller, nameof(buttons.moreButton), 28).Get<UIRect>()!,
            UiArt.Button(main, "Exit", "Exit", ButtonKind.Danger, new Vector2(230, 72), UiArt.Center, new Vector2(260, -150),
                controller, nameof(buttons.pressExit)).Get<UIRect>()!,
        ];

        var coins = UiArt.CoinBadge(canvas, "coins", UiArt.TopRight, new Vector2(-28, -28));
        canvas.Add<CoinBalance>().amount = coins;

        BuildQuitQuestion(canvas, controller, main);
        var settings = SettingsScreen.Build(canvas, controller, main).SceneObject;

        controller.MainPanel = main;
        controller.controlSelectionPanel = settings;
    }

    /// <summary>"Quit Six Fields?" over the menu, asked by Esc; No or Esc again goes back.</summary>
    private static void BuildQuitQuestion(SceneObject canvas, buttons controller, SceneObject main)
    {
        var root = UiArt.Stretched(canvas, "quitQuestion");
        UiArt.Dim(root);
        var card = UiArt.Panel(root, "quit card", new Vector2(520, 280), UiArt.Center, Vector2.Zero);
        card.Add<PopIn>();
        var ask = root.Add<QuitQuestion>();
        ask.panel = root;
        root.Add<UIScreen>().OnBack(ask, nameof(QuitQuestion.no));
        UiArt.Text(card, "question", QuitQuestion.Question, 44, UiArt.TopCenter, new Vector2(0, -40), new Vector2(480, 70));
        UiArt.Button(card, "no", "No", ButtonKind.Primary, new Vector2(190, 76), UiArt.BottomCenter, new Vector2(-110, 34), ask,
            nameof(QuitQuestion.no), 34);
        UiArt.Button(card, "yes", "Yes", ButtonKind.Danger, new Vector2(190, 76), UiArt.BottomCenter, new Vector2(110, 34), controller,
            nameof(buttons.pressExit), 34);
        main.Add<UIScreen>().OnBack(ask, nameof(QuitQuestion.ask));
        root.SetActive(false);
    }

    // ---- small builders ----

    private static Texture Texture(int w, int h, string name, Action<Texture> draw)
    {
        var t = new Texture(w, h, name);
        draw(t);
        return t;
    }

    private static Material Lit(string name, Color c)
    {
        var m = new Material(name);
        m.SetColor(c);
        return m;
    }

    private static Material Unlit(string name, Color c)
    {
        var m = Lit(name, c);
        m.Lit = false;
        return m;
    }

    private static Material Unlit(string name, Texture t)
    {
        var m = Unlit(name, Color.White);
        m.MainTexture = t;
        return m;
    }

    private static SceneObject Prop(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.Position = position;
        if (rotation is Quaternion q) o.Transform.Rotation = q;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }
}
