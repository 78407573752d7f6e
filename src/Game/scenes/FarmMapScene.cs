using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics2D;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Art;
using static SixFields.Game.BuildKit;

namespace SixFields.Game;

/// <summary>
/// Scene 1, the farm map, seen from above by an orthographic camera at the origin (one world unit is one
/// reference pixel). Six fields in a 3 × 2 grid, the crop tray along the bottom, the garage with the vehicle
/// carousel on the left, the barn on the right. The map object "selection" carries <see cref="selectionOfField"/>.
/// </summary>
public static partial class FarmMapScene
{
    // Layout, in world units (y up, the screen's centre at the origin).
    public static readonly float[] FieldColumns = { 14f, 205f, 396f };
    public static readonly float[] FieldRows = { 205f, 45f };
    public const float TrayY = -282f, TrayX = 150f, IconSpacing = 110f;
    public static readonly Vector2 GaragePosition = new(-350f, 40f);
    public const float CarouselCentre = -350f, CarouselParked = -166f, CarouselY = -20f, VehicleScale = 0.85f;
    public static readonly Vector2 BarnPosition = new(575f, 160f);
    public static readonly Vector2 BackPosition = new(-590f, 310f);

    /// <summary>Lock names of slots 2 … 6 (crop lock, field lock), as the map controller knows them.</summary>
    private static readonly (string crop, string field)[] LockNames =
    {
        ("cornLock", "cornFieldLock"), ("riceLock", "riceFieldLock"), ("pumpkinLock", "pumpkinFieldLock"),
        ("sunflowerLock", "sunflowerFieldLock"), ("cabbageLock", "cabbageFieldLock"),
    };

    public static void Build(Runtime rt)
    {
        SceneKit.AddCommon(rt);
        var root = SceneObject.Create("FarmMap");
        var fit = BuildCamera(root);
        BuildGround(root);
        var carousel = BuildGarage(root);
        var fields = BuildFields(root);
        var tray = BuildTray(root);
        var hints = BuildHints(root);
        var barn = BuildBarnAndBack(root);
        var canvas = BuildCanvas(root, fit, barn);
        var selection = BuildSelection(root, fields, tray, hints, canvas.LoadingPanel);
        BuildButtons(root, carousel, canvas);
        BuildFieldKeys(canvas, fields, barn, selection);
    }

    // What the parts hand on to the parts after them.
    /// <summary>Plots and their locks; index 0 of the locks (wheat's field) stays empty: wheat is never locked.</summary>
    private sealed record MapFields(SceneObject[] Buttons, SceneObject[] Locks);
    /// <summary>Tray icons and their locks, index 0 empty as above.</summary>
    private sealed record MapTray(SceneObject[] Icons, SceneObject[] Locks);
    private sealed record MapHints(SceneObject Hand, SceneObject Hand1);
    private sealed record MapCanvas(Canvas Canvas, SceneObject PreviousButton, SceneObject NextButton, UIText VehicleLabel, SceneObject LoadingPanel);

    /// <summary>The button controller of this scene: the carousel's items and its two buttons.</summary>
    private static void BuildButtons(SceneObject root, SceneObject[] carousel, MapCanvas canvas)
    {
        var o = SceneObject.Create("buttons", root);
        var b = o.Add<buttons>();
        b.allTractors = carousel;
        b.previousButton = canvas.PreviousButton;
        b.nextButton = canvas.NextButton;
        b.vehicleLabel = canvas.VehicleLabel;
        canvas.PreviousButton.Get<UIButton>()!.OnClick(b, nameof(buttons.pressedPrevious));
        canvas.NextButton.Get<UIButton>()!.OnClick(b, nameof(buttons.pressedNext));
        // Esc goes back to the main menu, as the back button does.
        canvas.Canvas.SceneObject.Add<UIScreen>().OnBack(b, nameof(buttons.menuPressed));
    }

    // ---- parts ----

    private static MapFit BuildCamera(SceneObject root)
    {
        var o = SceneObject.Create("Main Camera", root);
        o.Tag = Camera.MainTag;
        var cam = o.Add<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 360f;
        // Icons come back to depth 0 on release, which is the camera's own plane: see both sides of it.
        cam.Near = -1000f;
        cam.Far = 1000f;
        cam.ClearColor = Palette.Grass;
        cam.FogStart = 1f;
        var fit = o.Add<MapFit>();
        o.Add<MapHover>();
        return fit;
    }

    private static void BuildGround(SceneObject root)
    {
        var ground = Sprite("ground", root, FarmMapArt.Ground, Vector2.Zero, -100);
        ground.Transform.LocalScale = new Vector3(FarmMapArt.GroundScale, FarmMapArt.GroundScale, 1f);
        Sprite("pond", root, FarmMapArt.Pond, new Vector2(-470f, -250f), -90);
        for (int i = 0; i < 4; i++) Sprite("fence", root, FarmMapArt.FenceH, new Vector2(-4f + i * 160f, 292f), -80);
        Sprite("tree", root, FarmMapArt.Tree, new Vector2(-440f, 262f), -60);
        Sprite("tree", root, FarmMapArt.Tree, new Vector2(-250f, 300f), -60);
        Sprite("tree", root, FarmMapArt.Tree, new Vector2(598f, -110f), -60);
        Sprite("tree", root, FarmMapArt.Tree, new Vector2(-600f, -150f), -60);
        Sprite("bush", root, FarmMapArt.Bush, new Vector2(540f, -30f), -70);
        Sprite("bush", root, FarmMapArt.Bush, new Vector2(-310f, -175f), -70);
        Sprite("bush", root, FarmMapArt.Bush, new Vector2(590f, 300f), -70);
        Sprite("hay bale", root, FarmMapArt.HayBale, new Vector2(612f, 62f), -70);
        Sprite("hay bale", root, FarmMapArt.HayBale, new Vector2(565f, 52f), -70);
    }

    private static SceneObject[] BuildGarage(SceneObject root)
    {
        var g = GaragePosition;
        Sprite("garageInside", root, FarmMapArt.GarageDoor, new Vector2(g.X, g.Y - 51f), -15);
        var items = new SceneObject[FarmMapArt.VehicleCount];
        for (int i = 0; i < items.Length; i++)
        {
            // Item 0 on show in the door; the others wait behind the right-hand wall.
            float x = i == 0 ? CarouselCentre : CarouselParked;
            var v = Sprite($"vehicle{i}", root, FarmMapArt.FirstVehicle + i, new Vector2(x, CarouselY), -12);
            v.Transform.LocalScale = new Vector3(VehicleScale, VehicleScale, 1f);
            items[i] = v;
        }
        Sprite("garage", root, FarmMapArt.GarageWall, g, -5);
        return items;
    }

    private static MapFields BuildFields(SceneObject root)
    {
        var fields = new MapFields(new SceneObject[6], new SceneObject[6]);
        for (int slot = 1; slot <= 6; slot++)
        {
            var at = FieldCentre(slot);
            var area = Sprite(FieldSlots.All[slot - 1].DropArea, root, FarmMapArt.Plot, at, -30);
            var button = SceneObject.Create($"field{slot}Button", area);
            button.Tag = FieldSlots.All[slot - 1].Slot;
            Place(button, at, 5);
            BuildKit.Sprite(button, FarmMapArt.FieldLooks(slot), FarmMapArt.BareLook, 5);
            var col = button.Add<BoxCollider2D>();
            col.Size = new Vector2(FarmMapArt.FieldWidth, FarmMapArt.FieldHeight);
            col.SortingOrder = 5;
            col.Enabled = false;
            fields.Buttons[slot - 1] = button;
            if (slot > 1) fields.Locks[slot - 1] = Sprite(LockNames[slot - 2].field, area, FarmMapArt.FieldLock, at, 10);
        }
        return fields;
    }

    private static MapTray BuildTray(SceneObject root)
    {
        var tray = new MapTray(new SceneObject[6], new SceneObject[6]);
        Sprite("cropTray", root, FarmMapArt.Tray, new Vector2(TrayX, TrayY), -25);
        for (int slot = 1; slot <= 6; slot++)
        {
            var at = IconPosition(slot);
            Sprite("traySlot", root, FarmMapArt.TraySlot, at, -22);
            var icon = Sprite(FieldSlots.All[slot - 1].CropIcon, root, FarmMapArt.IconOf(slot), at, 0);
            var col = icon.Add<CircleCollider2D>();
            col.Radius = FarmMapArt.IconSize / 2f - 2f;
            // Wheat is never locked; the others wait for their unlock.
            col.Enabled = slot == 1;
            icon.Add<Drag>();
            icon.Add<IconShade>();
            tray.Icons[slot - 1] = icon;
            if (slot > 1) tray.Locks[slot - 1] = Sprite(LockNames[slot - 2].crop, root, FarmMapArt.IconLock, at, 12);
        }
        return tray;
    }

    private static MapHints BuildHints(SceneObject root)
    {
        // hand: drag the wheat onto field 1; hand1: then tap field 1.
        var wheatAt = IconPosition(1);
        var fieldAt = FieldCentre(1);
        var hand = Sprite("hand", root, FarmMapArt.Hand, wheatAt, 20);
        var h = hand.Add<HandHint>();
        h.drag = true;
        h.from = hand.Transform.Position;
        h.to = new Vector3(fieldAt.X, fieldAt.Y, hand.Transform.Position.Z);
        h.period = 2.2f;

        var hand1 = Sprite("hand1", root, FarmMapArt.Hand, fieldAt - new Vector2(0f, 12f), 20);
        var t = hand1.Add<HandHint>();
        t.from = hand1.Transform.Position;
        t.period = 1.4f;
        hand1.SetActive(false);
        return new MapHints(hand, hand1);
    }

    private static BarnDoor BuildBarnAndBack(SceneObject root)
    {
        var barn = Sprite("barn", root, FarmMapArt.BarnClosed, BarnPosition, 0);
        barn.Transform.LocalScale = new Vector3(0.87f, 0.87f, 1f);
        var barnCol = barn.Add<BoxCollider2D>();
        barnCol.Size = new Vector2(130f, 128f);
        var door = barn.Add<BarnDoor>();
        door.closedLook = FarmMapArt.BarnClosed;
        door.openLook = FarmMapArt.BarnOpen;

        var back = Sprite("backButton", root, FarmMapArt.BackButton, BackPosition, 30);
        back.Tag = "backButton";
        var backCol = back.Add<CircleCollider2D>();
        backCol.Radius = 34f;
        backCol.SortingOrder = 30;
        return door;
    }

    private static MapCanvas BuildCanvas(SceneObject root, MapFit fit, BarnDoor barn)
    {
        var canvasObject = SceneObject.Create("Canvas", root);
        var canvas = canvasObject.Add<Canvas>();
        // Scaled like the camera's view, so a canvas point from the centre is a world point.
        canvas.MatchHeight = 1f;
        // Its labels sit on the map's plots and garage: a larger UI would spread them off the plots and over each other.
        canvas.FollowsUiScale = false;
        fit.canvas = canvas;

        // Carousel buttons either side of the garage door.
        var previous = ArrowButton(canvasObject, "previousButton", FarmMapArt.PreviousArrow, GaragePosition.X - 120f);
        var next = ArrowButton(canvasObject, "nextButton", FarmMapArt.NextArrow, GaragePosition.X + 120f);
        // Between them, the name of the vehicle on show: the one the levels use.
        var vehicleLabel = UiArt.OutlinedText(canvasObject, "vehicleLabel", VehicleChoice.Labels[0], 26, UiArt.Center,
            new Vector2(GaragePosition.X, GaragePosition.Y - 165f), new Vector2(170, 40), Color.White);
        vehicleLabel.Wrap = false;

        BuildStatus(canvasObject);

        var panel = SceneObject.Create("loadingPanel", canvasObject);
        var rect = panel.Add<UIRect>();
        rect.Stretch();
        var dim = panel.Add<UIImage>();
        dim.Color = Color.Black.WithAlpha(0.55f);
        dim.BlocksPointer = true;
        var outline = UiBox(panel, "card outline", new Vector2(372f, 152f), Palette.PanelOutline, Palette.PanelRadius + 3f);
        var card = UiBox(outline, "card", new Vector2(366f, 146f), Palette.Panel, Palette.PanelRadius);
        var label = SceneObject.Create("loading text", card);
        label.Add<UIRect>().Stretch();
        var text = label.Add<UIText>();
        text.Text = "Loading...";
        text.FontSize = 44f;
        text.Color = Palette.Text;
        panel.SetActive(false);
        barn.loadingPanel = panel;
        return new MapCanvas(canvas, previous, next, vehicleLabel, panel);
    }

    // The balance at the top left beside the back button, each field's stage in a word on a dark pill at the plot's foot, and the line
    // that says what the field under the pointer needs, at the top centre.
    private static void BuildStatus(SceneObject canvas)
    {
        var status = canvas.Add<MapStatus>();
        var amount = UiArt.CoinBadge(canvas, "coins", UiArt.TopLeft, new Vector2(230, -50));
        amount.SceneObject.Parent!.Add<CoinReadout>().text = amount;
        var labels = new UIText?[6];
        var icons = new UIImage?[6];
        for (int slot = 1; slot <= 6; slot++)
        {
            var at = FieldCentre(slot) + new Vector2(0f, -FarmMapArt.PlotHeight / 2f + 22f);
            var pill = UiArt.Rect(canvas, $"field{slot} stage", UiArt.Center, at, new Vector2(156, 34));
            UiArt.Fill(pill, "pill", new Color(0.16f, 0.1f, 0.05f, 0.72f), 17);
            var icon = UiArt.Rect(pill, "icon", new Vector2(0f, 0.5f), new Vector2(9, 0), new Vector2(28, 28));
            icons[slot - 1] = UiArt.Image(icon, Color.White, 0f, StageIcons.Of(Stage.Empty));
            labels[slot - 1] = UiArt.Text(pill, "word", "", 22, UiArt.Center, new Vector2(16, 0), new Vector2(118, 34), Color.White);
        }
        status.stageLabels = labels;
        status.stageIcons = icons;
        status.needLine = UiArt.OutlinedText(canvas, "need", "", 34, UiArt.TopCenter, new Vector2(0, -40), new Vector2(560, 50), Color.White);
    }

    private static selectionOfField BuildSelection(SceneObject root, MapFields fields, MapTray tray, MapHints hints, SceneObject loadingPanel)
    {
        var o = SceneObject.Create("selection", root);
        var s = o.Add<selectionOfField>();
        var b = fields.Buttons;
        (s.field1Button, s.field2Button, s.field3Button, s.field4Button, s.field5Button, s.field6Button) = (b[0], b[1], b[2], b[3], b[4], b[5]);
        var c = tray.Locks;
        (s.cornLock, s.riceLock, s.pumpkinLock, s.sunflowerLock, s.cabbageLock) = (c[1], c[2], c[3], c[4], c[5]);
        var f = fields.Locks;
        (s.cornFieldLock, s.riceFieldLock, s.pumpkinFieldLock, s.sunflowerFieldLock, s.cabbageFieldLock) = (f[1], f[2], f[3], f[4], f[5]);
        s.loadingPanel = loadingPanel;
        // The map's crop objects are the tray icons: "cotton" is the pumpkin field's crop, "sugarcane" the cabbage field's.
        var i = tray.Icons;
        (s.wheat, s.corn, s.rice, s.pumpkin, s.sunflower, s.cabbage) = (i[0], i[1], i[2], i[3], i[4], i[5]);
        s.hand = hints.Hand;
        s.hand1 = hints.Hand1;
        return s;
    }

    /// <summary>
    /// The keys' buttons over the six fields and the barn, after the carousel's arrows in the ring's order; the ring
    /// starts on the first field. The status line follows the ringed field.
    /// </summary>
    private static void BuildFieldKeys(MapCanvas canvas, MapFields fields, BarnDoor barn, selectionOfField selection)
    {
        var ui = canvas.Canvas.SceneObject;
        for (int slot = 1; slot <= 6; slot++)
        {
            var field = FieldSlots.All[slot - 1];
            var key = UIButton.Over(ui, $"field{slot} key", fields.Buttons[slot - 1].Get<SpriteRenderer>());
            key.OnClick($"field{slot}Key", () => selection.FieldKey(field));
            selection.fieldKeys[slot - 1] = key;
        }
        UIButton.Over(ui, "barn key", barn.Get<SpriteRenderer>()).OnClick(barn, nameof(BarnDoor.enterBarn));
        ui.Get<UIScreen>()!.DefaultFocus = selection.fieldKeys[0];
        ui.Get<MapStatus>()!.fieldKeys = selection.fieldKeys;
    }

    // ---- helpers ----

    public static Vector2 FieldCentre(int slot) => new(FieldColumns[(slot - 1) % 3], FieldRows[(slot - 1) / 3]);

    public static Vector2 IconPosition(int slot) => new(TrayX + (slot - 3.5f) * IconSpacing, TrayY);

    /// <summary>A sprite from the props collection; depth follows the sorting order so nearer layers draw on top.</summary>
    private static SceneObject Sprite(string name, SceneObject parent, int id, Vector2 at, int order)
    {
        var o = SceneObject.Create(name, parent);
        Place(o, at, order);
        BuildKit.Sprite(o, FarmMapArt.Props, id, order);
        return o;
    }

    private static SceneObject ArrowButton(SceneObject canvas, string name, int spriteId, float worldX)
    {
        var o = SceneObject.Create(name, canvas);
        var rect = o.Add<UIRect>();
        rect.Size = new Vector2(64f, 64f);
        rect.Position = new Vector2(worldX, GaragePosition.Y - 165f);
        var image = o.Add<UIImage>();
        var sprite = FarmMapArt.Props.Get(spriteId)!;
        image.SetSprite(FarmMapArt.Props.Texture, sprite.Rect);
        o.Add<UIButton>();
        return o;
    }

    private static SceneObject UiBox(SceneObject parent, string name, Vector2 size, Color color, float radius)
    {
        var o = UIRect.Create(parent, name, UiArt.Center, Vector2.Zero, size);
        UiArt.Image(o, color, radius);
        return o;
    }
}
