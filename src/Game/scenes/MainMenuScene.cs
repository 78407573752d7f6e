/*
 * Builds the main menu in code: a 3D farm backdrop, a grid of field pieces, looping birdsong and
 * the menu canvas. GameScenes registers Build in its catalogue and runs Effects.Decorate straight
 * after it, so the objects made here must exist by the time Build returns. The backdrop, piece and
 * UI builders share no fields; they meet only in the scene, through object names, tags and
 * components. Within the UI, one buttons component receives the clicks, and it is given its two
 * panels last, once they have been built. Placement is computed from fixed numbers, so the layout
 * is the same on every start.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Audio;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Art;
using static SixFields.Game.Art.MenuArt;
using static SixFields.Game.BuildKit;

namespace SixFields.Game;

/// <summary>
/// Scene 0, the main menu: the title over a slowly drifting farm, the pulsing Play button, Settings, More
/// games and Exit, the coin balance; the decorative field pieces the menu's start-up looks for; the ad
/// service, the music and the countryside sound that goes quiet after a while.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Counts for the two grids in BuildPieces, 60 seeds and 60 crops. Spacing is fixed there, so a
    /// larger count extends the grid to the right or away from the camera instead of packing it
    /// tighter: 12 columns at 1.36 apart span 14.96 units.
    /// </summary>
    public const int SeedRows = 5, SeedColumns = 12, CropRows = 5, CropColumns = 12;

    public static void Build(Runtime rt)
    {
        SceneKit.AddCommon(rt);
        BuildBackdrop();
        BuildPieces();
        var ambience = SceneObject.Create("AudioHandling");
        var birds = ambience.Add<AudioSource>();
        // The clip and settings are only stored here; PlayOnStartup leaves the starting to the
        // engine, and AudioHandling sits on the same object as the source.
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
        // The position has to be set before LookAt below, because the aim is worked out from where
        // the camera stands.
        rig.Transform.Position = new Vector3(0, 4.8f, -8f);
        var cam = rig.Add<Camera>();
        cam.FieldOfView = 50f;
        cam.ClearColor = Palette.SkyHorizon;
        // The sky card stands at z 110, 118 units in front of a camera at z -8, so Far has to stay
        // well beyond that or the sky is clipped away.
        cam.Far = 220f;
        cam.FogStart = 0.3f;
        rig.Transform.LookAt(new Vector3(0, 1, 6));

        Visual(root, "sky", MenuArt.SkyCard(), Unlit("sky", MenuArt.Sky()), new Vector3(0, 40, 110), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0));

        // Ground, road and field lie at heights 0, 0.03 and 0.06. The small steps keep the flat
        // layers from sharing a plane, where they would flicker through one another.
        Visual(root, "ground", MenuArt.Ground(), Lit("grass", Palette.Grass), new Vector3(0, 0, 40));
        Visual(root, "field", MenuArt.FieldBed(), MenuArt.SoilBed(), new Vector3(0, 0.06f, 9));
        Visual(root, "road", MenuArt.Road(), Lit("road", Palette.Road), new Vector3(0, 0.03f, 1.2f));

        BuildFence(root);
        BuildBarn(root, new Vector3(-13, 0, 13));
        var wood = Lit("hay", Color.Hex("#E2C15A"));
        // Three bales at x 11.5, 13 and 14.5, the middle one set back 1.2. The quarter-turn roll
        // tips each on its side, and the yaw grows by 0.3 radians so they don't line up.
        for (int i = 0; i < 3; i++)
            Visual(root, "hay bale", MenuArt.HayBale(), wood, new Vector3(11.5f + i * 1.5f, 0.7f, 5f + (i % 2) * 1.2f),
                Quaternion.CreateFromYawPitchRoll(0.3f * i, 0, MathF.PI / 2));
        // The two arrays are read in pairs and the loop counts by treeX, so a tree added to one
        // needs its partner in the other. Sizes cycle through 0.9, 1.05 and 1.2.
        float[] treeX = { -22, -17, 15, 19, 24, -28, 28 };
        float[] treeZ = { 22, 28, 20, 27, 16, 14, 30 };
        for (int i = 0; i < treeX.Length; i++) BuildTree(root, new Vector3(treeX[i], 0, treeZ[i]), 0.9f + 0.15f * (i % 3));

        BuildForeground(root);

        var clouds = new List<SceneObject>();
        var cloudMat = Unlit("cloud", Color.White);
        var puff = MenuArt.CloudPuff();
        for (int i = 0; i < 5; i++)
        {
            var cloud = SceneObject.Create("cloud", root);
            // Five clouds 16 apart, from x -34 to 30. Height repeats every three and depth every
            // two, so neighbours never share both.
            cloud.Transform.Position = new Vector3(-34 + i * 16, 15 + (i % 3) * 2.5f, 50 + (i % 2) * 14);
            for (int k = 0; k < 3; k++)
            {
                // The cloud's own position is added although the cloud is also the parent: places
                // given to Visual are scene positions, not offsets from the parent. The middle
                // puff sits 0.8 higher and is 1.3 times larger, which gives the domed outline.
                var p = Visual(cloud, "puff", puff, cloudMat, cloud.Transform.Position + new Vector3(k * 2.4f - 2.4f, k == 1 ? 0.8f : 0, 0));
                p.Transform.LocalScale = new Vector3(2.6f, 1.4f, 1.8f) * (k == 1 ? 1.3f : 1f);
            }
            clouds.Add(cloud);
        }

        var drift = root.Add<MenuBackdrop>();
        drift.cameraRig = rig;
        drift.clouds = clouds.ToArray();
        // The same point the camera was aimed at above; change the two together.
        drift.lookAt = new Vector3(0, 1, 6);
    }

    /// <summary>Bushes, flowers and a pumpkin patch along the bottom of the view.</summary>
    private static void BuildForeground(SceneObject root)
    {
        var bush = MenuArt.Bush();
        var dark = Lit("bush", Color.Hex("#3F8F3A"));
        var light = Lit("bush light", Color.Hex("#58A845"));
        // Three bushes on the left and three on the right leave the middle of the view open for
        // the field.
        float[] bx = { -11.5f, -9.8f, -8.4f, 8.6f, 10.2f, 12f };
        for (int i = 0; i < bx.Length; i++)
        {
            var b = Visual(root, "bush", bush, i % 2 == 0 ? dark : light, new Vector3(bx[i], 0.4f, -1.2f + (i % 3) * 0.5f));
            b.Transform.LocalScale = new Vector3(1.2f, 0.9f, 1f) * (0.8f + 0.12f * (i % 3));
        }
        var flower = MenuArt.Flower();
        var stem = MenuArt.FlowerStem();
        var stemMat = Lit("flower stem", Palette.Stalk);
        Color[] petals = { Color.Hex("#FF6F91"), Color.White, Palette.Sunflower, Color.Hex("#B388FF") };
        // One material per petal colour is made up front and shared by the 34 flowers, which take
        // the colours in turn.
        var petalMats = new Material[petals.Length];
        for (int i = 0; i < petals.Length; i++) petalMats[i] = Lit("flower", petals[i]);
        for (int i = 0; i < 34; i++)
        {
            // Scattered in little clumps, the same way on every start.
            float x = -9f + 18f * Scatter(i, 1);
            // A different salt gives a z unrelated to x. The flowers fall within x -9 to 9 and z
            // -1.8 to 0.1.
            float z = -1.8f + 1.9f * Scatter(i, 2);
            Visual(root, "flower stem", stem, stemMat, new Vector3(x, 0.15f, z));
            Visual(root, "flower", flower, petalMats[i % petals.Length], new Vector3(x, 0.31f, z));
        }
        var pumpkin = MenuArt.Pumpkin();
        var orange = Lit("pumpkin", Palette.Pumpkin);
        var leaf = Lit("pumpkin leaf", Palette.Stalk);
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(5.2f + i * 0.9f, 0.32f, -0.6f - (i % 2) * 0.8f);
            var p = Visual(root, "pumpkin", pumpkin, orange, at);
            p.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1.1f);
            // The stalk hangs on the root, not on the pumpkin, so the pumpkin's flattened scale
            // doesn't distort it; moving a pumpkin means moving its stalk too, which sharing "at"
            // takes care of.
            Visual(root, "pumpkin stalk", MenuArt.PumpkinStalk(), leaf, at + new Vector3(0, 0.42f, 0));
        }
    }

    private static float Scatter(int i, int salt)
    {
        // The products outgrow an int from i = 6 on and are meant to wrap around, so this must not
        // run in a checked context.
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps the low 16 bits, 0 to 65535, and divides by the largest: 0 puts a flower at x -9,
        // 65535 at x 9.
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static void BuildFence(SceneObject root)
    {
        var wood = Lit("fence", Color.Hex("#B07A4A"));
        var post = MenuArt.FencePost();
        var rail = MenuArt.FenceRail();
        // Seventeen posts, 3 apart, from x -24 to 24. Rails are centred 1.5 past their post,
        // halfway to the next, so the last post gets none.
        for (int i = -8; i <= 8; i++)
        {
            float x = i * 3f;
            Visual(root, "fence post", post, wood, new Vector3(x, 0.55f, 3f));
            if (i < 8)
            {
                Visual(root, "fence rail", rail, wood, new Vector3(x + 1.5f, 0.75f, 3f));
                Visual(root, "fence rail", rail, wood, new Vector3(x + 1.5f, 0.4f, 3f));
            }
        }
    }

    /// <summary>
    /// Assembles the barn from parts placed relative to "at", its centre at ground level. The front
    /// faces the camera, towards negative z.
    /// </summary>
    private static void BuildBarn(SceneObject root, Vector3 at)
    {
        var barn = SceneObject.Create("barn", root);
        barn.Transform.Position = at;
        var red = Lit("barn", Color.Hex("#C0392B"));
        var white = Lit("barn trim", Color.Hex("#F4F1EA"));
        var roofMat = Lit("barn roof", Color.Hex("#6B3A2A"));
        // Lets the roof be seen from its underside as well.
        roofMat.DoubleSided = true;
        Visual(barn, "walls", MenuArt.BarnWalls(), red, at + new Vector3(0, 1.8f, 0));
        Visual(barn, "roof", MenuArt.BarnRoof(), roofMat, at + new Vector3(0, 3.6f, 0));
        // Door, trim and cross sit at z -2.53, -2.56 and -2.58, each a little nearer the camera,
        // so the later ones show in front instead of fighting for the same depth.
        Visual(barn, "door", MenuArt.BarnDoor(), Lit("barn door", Color.Hex("#9E2E22")), at + new Vector3(0, 1.3f, -2.53f));
        Visual(barn, "door trim", MenuArt.BarnDoorTrim(), white, at + new Vector3(0, 2.65f, -2.56f));
        // Two copies of one bar, turned about 47 degrees either way, make the X on the door.
        Visual(barn, "door cross", MenuArt.BarnDoorCross(), white, at + new Vector3(0, 1.3f, -2.58f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.82f));
        Visual(barn, "door cross", MenuArt.BarnDoorCross(), white, at + new Vector3(0, 1.3f, -2.58f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.82f));
        Visual(barn, "loft window", MenuArt.BarnLoftWindow(), Lit("barn window", Palette.HeadLight), at + new Vector3(0, 4.3f, -2.78f));
    }

    /// <summary>
    /// Heights and crown dimensions are multiplied by size, so a tree keeps its proportions. At
    /// size 1.2 the trunk is centred at 0.96 and the crowns are placed at 1.68, 3 and 4.2,
    /// narrowing upwards.
    /// </summary>
    private static void BuildTree(SceneObject root, Vector3 at, float size)
    {
        var tree = SceneObject.Create("tree", root);
        tree.Transform.Position = at;
        Visual(tree, "trunk", MenuArt.TreeTrunk(size), Lit("trunk", Color.Hex("#7A4E2D")), at + new Vector3(0, 0.8f * size, 0));
        var leaves = Lit("leaves", Color.Hex("#3F8F3A"));
        var light = Lit("leaves light", Color.Hex("#58A845"));
        Visual(tree, "crown", MenuArt.TreeCrown(1.5f * size, 2.4f * size), leaves, at + new Vector3(0, 1.4f * size, 0));
        Visual(tree, "crown", MenuArt.TreeCrown(1.15f * size, 2f * size), light, at + new Vector3(0, 2.5f * size, 0));
        Visual(tree, "crown", MenuArt.TreeCrown(0.75f * size, 1.5f * size), leaves, at + new Vector3(0, 3.5f * size, 0));
    }

    // ---- the decorative pieces: seed mounds (hidden by the start-up) and ripe wheat (shown) ----

    private static void BuildPieces()
    {
        var pieces = SceneObject.Create("menu pieces");
        var mound = MenuArt.SeedMound();
        var dark = Lit("seed mound", Palette.Furrow);
        for (int r = 0; r < SeedRows; r++)
            for (int c = 0; c < SeedColumns; c++)
            {
                // Columns run from x -7.5 to 7.46 and rows from z 5 to 13, 2 apart.
                var seed = Visual(pieces, "seed", mound, dark, new Vector3(-7.5f + c * 1.36f, 0.12f, 5f + r * 2f));
                seed.Transform.LocalScale = new Vector3(1, 0.5f, 1);
                seed.Tag = "seed";
                seed.Add<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            }
        var wheat = MenuArt.Wheat();
        for (int r = 0; r < CropRows; r++)
            for (int c = 0; c < CropColumns; c++)
            {
                var crop = SceneObject.Create("wheat", pieces);
                // Wheat rows start at z 6, halfway between seed rows, and odd rows shift 0.6
                // sideways so the stand looks less like a grid.
                crop.Transform.Position = new Vector3(-7.5f + c * 1.36f + (r % 2) * 0.6f, 0.1f, 6f + r * 2f);
                // The remainder is 0 to 3, giving scales of 1.1, 1.25, 1.4 or 1.55 in a fixed mix:
                // row 1, column 2 gives 13 % 4 = 1, so 1.25.
                float s = 1.1f + 0.15f * ((r * 7 + c * 3) % 4);
                crop.Transform.LocalScale = new Vector3(s, s, s);
                crop.Tag = "cuttingReady";
                var sprite = crop.Add<SpriteRenderer>();
                sprite.Collection = wheat;
                sprite.SpriteId = (r + c) % 2 == 0 ? MenuArt.WheatTuft : MenuArt.WheatTuftBent;
                sprite.Billboard = true;
                // Hidden until the start-up shows them.
                sprite.Enabled = false;
                crop.Add<BoxCollider>().Size = new Vector3(0.6f, 1.2f, 0.3f);
            }
    }

    // ---- the menu UI ----

    private static void BuildUi()
    {
        // Created before any button, since the buttons below are bound to it by method name;
        // nameof keeps those names right through a rename.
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
        // MenuColumn gets the rectangles themselves, with the row in left-to-right order. At 260
        // apart and 230 wide, the three buttons start with gaps of 30.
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
        // The settings builder takes the main panel too, so main has to exist before this call.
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
        // The component sits on the panel it controls, which starts inactive; it is reached from
        // outside through the main panel's back handler, set below.
        var ask = root.Add<QuitQuestion>();
        ask.panel = root;
        root.Add<UIScreen>().OnBack(ask, nameof(QuitQuestion.no));
        UiArt.Text(card, "question", QuitQuestion.Question, 44, UiArt.TopCenter, new Vector2(0, -40), new Vector2(480, 70));
        UiArt.Button(card, "no", "No", ButtonKind.Primary, new Vector2(190, 76), UiArt.BottomCenter, new Vector2(-110, 34), ask,
            nameof(QuitQuestion.no), 34);
        // Yes goes to the same pressExit as the menu's Exit button, whereas No is answered by the
        // question itself.
        UiArt.Button(card, "yes", "Yes", ButtonKind.Danger, new Vector2(190, 76), UiArt.BottomCenter, new Vector2(110, 34), controller,
            nameof(buttons.pressExit), 34);
        // Back means two things depending on the screen: on the main panel it asks the question,
        // on the question it answers no.
        main.Add<UIScreen>().OnBack(ask, nameof(QuitQuestion.ask));
        root.SetActive(false);
    }
}
