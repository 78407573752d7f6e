using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Audio;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Art;
using static SixFields.Game.BuildKit;

namespace SixFields.Game;

/// <summary>
/// Scene 5, the feeding level: inside the barn, three troughs along the back wall and a sack of feed at the front.
/// The camera stands far back with a narrow view so the barn reads like a diorama and the feed, held 127 units
/// in front of the camera, moves under the finger across the whole barn.
/// </summary>
public static class FeedingLevelScene
{
    /// <summary>The point 127 units in front of the camera, at the middle of the screen.</summary>
    public static readonly Vector3 Focus = new(0f, 4f, 0f);
    public const float CameraPitch = 55f, CameraFieldOfView = 6f, FeedDepth = 127f;
    public const float TroughZ = 4.5f, BarnWidth = 22f, BarnDepth = 7.5f, BarnHeight = 6f;
    public static readonly float[] TroughX = { -6.5f, 0f, 6.5f };
    /// <summary>The tag on each trough's accepting collider, first to third.</summary>
    public static readonly string[] TroughTags = { "trough", "trough1", "trough2" };

    public static void Build(Runtime rt)
    {
        SceneKit.AddCommon(rt);
        var root = SceneObject.Create("FeedingScene");
        var scene = root.Add<FeedingScene>();
        var cam = BuildCamera(root);
        BuildBarn(root);

        var feed = SceneObject.Create("feed", root);
        var drag = feed.Add<Drag3d>();
        var troughs = new SceneObject[3];
        var markers = new SceneObject[3];
        for (int i = 0; i < 3; i++) troughs[i] = Trough(root, i, out markers[i]);
        (drag.trough1, drag.trough2, drag.trough3) = (troughs[0], troughs[1], troughs[2]);
        (drag.greenPlane1, drag.greenPlane2, drag.greenPlane3) = (markers[0], markers[1], markers[2]);

        // The feed waits near the bottom of the screen, at its drag depth.
        feed.Transform.Position = cam.ScreenToWorld(new Vector3(Screen.Width * 0.5f, Screen.Height * 0.82f, drag.distance));
        feed.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        var sack = feed.Add<MeshRenderer>();
        sack.Mesh = PropsArt.FeedSack();
        sack.SharedMaterial = PropsArt.Body;
        feed.Add<SphereCollider>().Radius = 0.6f;
        feed.Add<RigidBody>().IsKinematic = true;
        HintSprite(feed, "sparkle", PropsArt.SparkleSprite, new Vector3(0.55f, 0.45f, -0.5f), 0.5f).Add<BlinkEffect>();

        var bump = feed.Add<AudioSource>();
        bump.Clip = Sounds.Bump;
        bump.Volume = 0.8f;
        drag.bump = bump;

        drag.hand = Hints(root, feed.Transform.Position, out drag.arrow);
        var ui = UiArt.Canvas("FeedingCanvas", 5);
        var controller = ui.Add<buttons>();
        UiArt.IconButton(ui, "back", UiArt.Icons.Left, ButtonKind.Secondary, new Vector2(84, 84), UiArt.TopLeft, new Vector2(24, -24),
            scene, nameof(FeedingScene.backToFarm));
        // Esc (and the pad's B) leaves the barn for the farm map, as the back button does.
        var screen = ui.Add<UIScreen>();
        screen.OnBack(scene, nameof(FeedingScene.backToFarm));
        // The keys feed through a button laid over the trough that takes the feed (the feed shows it at start-up).
        var troughKey = UIButton.Over(ui, "trough key", null);
        troughKey.OnClick(drag, nameof(Drag3d.feedTrough));
        troughKey.SceneObject.SetActive(false);
        drag.troughKey = troughKey;
        screen.DefaultFocus = troughKey;
        drag.levelComplete = Panel(ui, controller);
    }

    private static Camera BuildCamera(SceneObject root)
    {
        var o = SceneObject.Create("Main Camera", root);
        o.Tag = Camera.MainTag;
        var rot = MathX.FromEuler(CameraPitch, 0f, 0f);
        o.Transform.SetPositionAndRotation(Focus - Vector3.Transform(Vector3.UnitZ, rot) * FeedDepth, rot);
        var cam = o.Add<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        cam.Near = 100f;
        cam.Far = 160f;
        cam.FogStart = 1f;
        cam.ClearColor = Color.Hex("#3B2A1A");
        return cam;
    }

    private static void BuildBarn(SceneObject root)
    {
        var barn = SceneObject.Create("barn", root);
        Visual(barn, "floor", LevelArt.BarnFloor(BarnWidth + 4f, 24f), LevelArt.BarnFloorBoards(), new Vector3(0, 0, -2f));
        Visual(barn, "walls", PropsArt.BarnWalls(BarnWidth, BarnDepth, BarnHeight), PropsArt.Body, Vector3.Zero);
        // A fan high on the back wall turns slowly the whole level long.
        Visual(barn, "fan", PropsArt.Fan(), PropsArt.Body, new Vector3(-4.2f, 4.4f, BarnDepth - 0.3f)).Add<Rotation>();
    }

    private static SceneObject Trough(SceneObject root, int i, out SceneObject marker)
    {
        var t = Visual(root, "trough" + (i + 1), PropsArt.Trough(), PropsArt.Body, new Vector3(TroughX[i], 0f, TroughZ));
        t.Tag = TroughTags[i];
        // The accepting space: the trough and the air above and in front of it, where the held feed passes.
        var zone = t.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0f, 2.9f, -1.4f);
        zone.Size = new Vector3(3.4f, 5.8f, 4.6f);
        zone.Enabled = false;
        // Hungry sheep wait behind each trough.
        for (int k = 0; k < 2; k++)
        {
            var sheep = Visual(root, "sheep", PropsArt.Sheep(), PropsArt.Body, new Vector3(TroughX[i] - 0.8f + k * 1.6f, 0f, TroughZ + 1.3f));
            sheep.Transform.EulerAngles = new Vector3(0, (k == 0 ? -12f : 15f) + i * 5f, 0);
        }
        marker = Visual(root, "greenPlane" + (i + 1), LevelArt.FedMarker(), PropsArt.FedMarker(),
            new Vector3(TroughX[i], 0.9f, TroughZ));
        marker.SetActive(false);
        return t;
    }

    // The hand sways beside an arrow that bobs and pulses towards the troughs.
    private static SceneObject Hints(SceneObject root, Vector3 feedAt, out SceneObject arrow)
    {
        var hand = SceneObject.Create("hand", root);
        hand.Transform.SetPositionAndRotation(new Vector3(feedAt.X + 0.9f, 1.6f, 0f), MathX.FromEuler(CameraPitch, 0f, 0f));
        hand.Transform.LocalScale = new Vector3(0.022f, 0.022f, 1f);
        Sprite(hand, FarmMapArt.Props, FarmMapArt.Hand, 20);
        hand.Add<LeftArrowEffect>();

        arrow = SceneObject.Create("arrow", root);
        arrow.Transform.SetPositionAndRotation(new Vector3(feedAt.X - 0.9f, 2.2f, 0f), MathX.FromEuler(CameraPitch, 0f, 90f));
        arrow.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        Sprite(arrow, PropsArt.HintSprites, PropsArt.RightArrowSprite, 20);
        arrow.Add<DownArrowEffect>();
        arrow.Add<ArrowEffect>();
        return hand;
    }

    private static SceneObject Panel(SceneObject canvas, buttons controller)
    {
        var complete = UiArt.Stretched(canvas, "levelComplete");
        complete.Add<HoldsTipCards>();
        UiArt.Dim(complete);
        complete.Add<UIScreen>();
        // Top to bottom, each in its own band: the title, the stars, the message, the button.
        var card = UiArt.Panel(complete, "card", new Vector2(560, 430), UiArt.Center, new Vector2(0, 10));
        UiArt.Title(card, "title", "Well fed!", 64, UiArt.TopCenter, new Vector2(0, -28), new Vector2(520, 80), Palette.Primary);
        UiArt.Text(card, "message", "The animals are happy. Back to the farm!", 28, UiArt.Center, new Vector2(0, -42), new Vector2(480, 76));
        for (int i = 0; i < 3; i++)
        {
            var star = UiArt.Rect(card, "star" + (i + 1), UiArt.Center, new Vector2(-90 + i * 90, 42 + (i == 1 ? 12 : 0)), new Vector2(64, 64));
            star.Add<UIImage>().Texture = FieldArt.StarTexture;
        }
        var next = UiArt.Button(card, "next", "Next", ButtonKind.Primary, new Vector2(240, 84), UiArt.BottomCenter, new Vector2(0, 36),
            controller, nameof(buttons.levelCompletePressed), 40);
        next.Add<ButtonEffect>();
        complete.SetActive(false);
        return complete;
    }

    private static SceneObject HintSprite(SceneObject parent, string name, int id, Vector3 local, float size)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalRotation = MathX.FromEuler(CameraPitch, 0f, 0f);
        o.Transform.LocalScale = new Vector3(size, size, 1f);
        Sprite(o, PropsArt.HintSprites, id, 21);
        return o;
    }
}
