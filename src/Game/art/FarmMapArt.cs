/*
 * Paints the farm map's sprites in code and hands them out by id. FieldLooks and Props read two
 * art slots, whose builders BuildFields and BuildProps call one picture method per id. Each
 * picture method makes its own Texture and paints it back to front, so the order of calls inside
 * it decides what covers what. Small helpers draw the repeated parts (crops, furrows, fence posts,
 * wheels) and edit alpha for holes and rounded edges. Positions come from fixed numbers, loop
 * counters and the slot, with no random source here; y grows downwards in the painting code.
 */
using System.Numerics;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;

namespace SixFields.Game.Art;

/// <summary>
/// The farm map's pictures, drawn once per runtime: the field looks per stage (one collection per field, so a ripe
/// field shows its own crop), the crop icons, locks, hand hints, fences, barn, garage and vehicles. One world unit
/// is one reference pixel, so every sprite is drawn at the size it shows at 1280 × 720.
/// </summary>
public static class FarmMapArt
{
    // Field-button looks (ids of each field's collection). 1 is the map's own look for an empty field.
    public const int BareLook = 1, HarvestLook = 5, PlantedLook = 14, WateringLook = 24;

    // Props collection ids.
    public const int Ground = 100, Plot = 101, Tray = 102, TraySlot = 103, Lock = 104, FieldLock = 105, Hand = 106,
        BarnClosed = 107, BarnOpen = 108, GarageWall = 109, BackButton = 110, FenceH = 111, FenceV = 112, Tree = 113,
        HayBale = 114, Bush = 115, Pond = 116, Shadow = 117, IconLock = 118, GarageDoor = 119,
        PreviousArrow = 140, NextArrow = 141;

    /// <summary>Crop icon ids, by the crop each icon stands for: wheat, corn, rice, pumpkin, sunflower, cabbage.</summary>
    public const int WheatIcon = 120, CornIcon = 121, RiceIcon = 122, PumpkinIcon = 123, SunflowerIcon = 124, CabbageIcon = 125;

    /// <summary>Vehicle carousel pictures 130 … 133.</summary>
    public const int FirstVehicle = 130, VehicleCount = 4;

    /// <summary>
    /// The soil looks and the field lock overlay share this size, so the overlay covers a field
    /// exactly. Furrows, mounds and sprouts use fixed row steps that suit 112 pixels of height, and
    /// a smaller field would cut off the last rows.
    /// </summary>
    public const int FieldWidth = 160, FieldHeight = 112;
    /// <summary>
    /// A plot is 24 pixels wider and higher than a field, which leaves a 12 pixel border on each
    /// side when the field is centred on it.
    /// </summary>
    public const int PlotWidth = 184, PlotHeight = 136;
    /// <summary>
    /// Shared by the crop icons and the dark lock disc laid out for them, so both have their centre
    /// at 46.
    /// </summary>
    public const int IconSize = 92;
    /// <summary>
    /// The door size sets both the hole cut in the garage wall and the picture of the inside, so
    /// the two must change together.
    /// </summary>
    public const int GarageWidth = 540, GarageHeight = 250, DoorWidth = 196, DoorHeight = 132;

    /// <summary>
    /// Outline serves both the hand's rim and the padlock's keyhole, so a new tone here shows in
    /// both.
    /// </summary>
    private static readonly Color Skin = Color.Hex("#FFD2A6"), SkinShade = Color.Hex("#E0A878"), Outline = Color.Hex("#5A3A22");
    private static readonly Color Wood = Color.Hex("#B07A48"), WoodDark = Color.Hex("#7A4E2D"), WoodLight = Color.Hex("#CFA06A");
    /// <summary>
    /// Trim is more than barn paint: it also colours the garage door frame and the pale line along
    /// an empty field.
    /// </summary>
    private static readonly Color BarnRed = Color.Hex("#C0392B"), BarnRoof = Color.Hex("#7B241C"), Trim = Color.Hex("#F6EEE0");
    private static readonly Color Steel = Color.Hex("#9AA3AD"), SteelDark = Color.Hex("#5F6770"), Gold = Color.Hex("#E3B341"), GoldDark = Color.Hex("#A87C1E");
    private static readonly Color Leaf = Color.Hex("#3E8E3A"), LeafLight = Color.Hex("#63B34F");

    // Made once per runtime and never changed after.
    private static readonly ArtSlot<SpriteCollection[]> _fields = new(BuildFields);
    /// <summary>
    /// Static fields initialise in textual order and HandPivot stands further down, so BuildProps
    /// has to run on a later read of Value, not while the slot is constructed. Run too early, it
    /// would register the hand with a pivot of (0, 0).
    /// </summary>
    private static readonly ArtSlot<SpriteCollection> _props = new(BuildProps);

    /// <summary>The collection of field slot 1 … 6: ids 1 (empty), 14 (planted), 24 (watering), 5 (ready to harvest).</summary>
    public static SpriteCollection FieldLooks(int slot) => _fields.Value[Math.Clamp(slot, 1, 6) - 1];

    public static SpriteCollection Props => _props.Value;

    /// <summary>The icon id of each slot's crop, slot 1 … 6.</summary>
    public static int IconOf(int slot) => WheatIcon + Math.Clamp(slot, 1, 6) - 1;

    // ---- fields ----

    private static SpriteCollection[] BuildFields()
    {
        // Index is slot minus one, matching FieldLooks, which clamps first: slot 0 reads entry 0
        // and slot 9 reads entry 5.
        var all = new SpriteCollection[6];
        for (int slot = 1; slot <= 6; slot++)
        {
            // All six collections use the same four look ids, so a field changes its stage by id
            // alone and its crop by collection alone.
            all[slot - 1] = new SpriteSheetBuilder($"field{slot} looks", 1f)
                .Add(BareLook, "empty", BareField(slot))
                .Add(PlantedLook, "planted", PlantedField(slot))
                .Add(WateringLook, "watering", WateringField(slot))
                .Add(HarvestLook, "ready to harvest", RipeField(slot))
                .Build();
        }
        return all;
    }

    /// <summary>
    /// The rounded plate supplies the alpha and the noise supplies the colour. Callers pass 10, 20,
    /// 30 or 40 plus the slot as seed, so slots 1 to 6 in four looks give 24 different seeds.
    /// </summary>
    private static Texture SoilBase(Color soil, Color shade, int seed)
    {
        var t = new Texture(FieldWidth, FieldHeight, "soil");
        var r = new RectF(0, 0, FieldWidth, FieldHeight);
        Painter.FillRoundedRect(t, r, 14, soil);
        // Noise takes no shape, so it goes onto a scratch texture of the same size, and MaskInto
        // carries over only its colour. Painted straight onto the plate it would not follow the
        // rounded corners.
        var noise = new Texture(FieldWidth, FieldHeight);
        Painter.Noise(noise, soil, shade, 6f, seed);
        MaskInto(t, noise);
        return t;
    }

    // Copies the colour of src into t wherever t is already painted (keeps t's rounded alpha).
    private static void MaskInto(Texture t, Texture src)
    {
        // One index walks both pixel arrays, so src must have the same width and height as t; a
        // smaller one would run out of range.
        for (int i = 0; i < t.Pixels.Length; i++)
        {
            var a = t.Pixels[i].A;
            // Fully clear pixels are skipped, which keeps the corners outside the rounded plate
            // empty.
            if (a == 0) continue;
            var s = src.Pixels[i];
            // Only the colour changes: an edge pixel with alpha 128 takes the noise colour and
            // stays at 128, so the smooth edge survives.
            t.Pixels[i] = new Color32(s.R, s.G, s.B, a);
        }
        // The loop writes Pixels directly instead of through Painter, so the texture is told once,
        // after the last write.
        t.Changed();
    }

    /// <summary>
    /// Draws six grooves, each 7 pixels high with a 2 pixel lit ridge below. PlantedField and
    /// WateringField place their plants on the same 17 pixel row step, so a change of step has to
    /// be made in all three.
    /// </summary>
    private static void Furrows(Texture t, Color furrow, Color ridge)
    {
        for (int row = 0; row < 6; row++)
        {
            // Tops run 12, 29, 46 and so on to 97; the last ridge ends at 106, inside the field's
            // 112.
            float y = 12 + row * 17;
            Painter.FillRoundedRect(t, new RectF(10, y, FieldWidth - 20, 7), 3.5f, furrow);
            Painter.FillRect(t, new RectF(12, y + 7, FieldWidth - 24, 2), ridge.WithAlpha(0.5f));
        }
    }

    private static Texture BareField(int slot)
    {
        // Untilled ground: pale, dry, a few stones and tufts, waiting for a crop.
        var t = SoilBase(Color.Hex("#B08A62"), Color.Hex("#9C7652"), 10 + slot);
        for (int i = 0; i < 14; i++)
        {
            // Remainders scatter the marks the same way on each build and differently per slot,
            // keeping x in 14 to 145 and y in 12 to 99. For slot 1, i = 0 gives (31, 23) and i = 1
            // gives (84, 60). Each third mark is a stone, so 14 marks make 5 stones and 9 tufts.
            float x = 14 + (i * 53 + slot * 17) % (FieldWidth - 28), y = 12 + (i * 37 + slot * 11) % (FieldHeight - 24);
            if (i % 3 == 0) Painter.FillEllipse(t, new Vector2(x, y), new Vector2(3.5f, 2.5f), Color.Hex("#8E8377"));
            else Tuft(t, x, y, Palette.GrassShade);
        }
        Painter.Line(t, new Vector2(8, 8), new Vector2(FieldWidth - 8, 8), 2, Trim.WithAlpha(0.35f));
        return t;
    }

    /// <summary>
    /// Odd rows of mounds shift by 8 pixels to break up the grid. The last mound of an odd row is
    /// centred at 20 + 119 + 8 = 147 with a half width of 3, so it ends at 150, just where the
    /// groove ends.
    /// </summary>
    private static Texture PlantedField(int slot)
    {
        var t = SoilBase(Palette.Soil, Color.Hex("#7C4F33"), 20 + slot);
        Furrows(t, Palette.Furrow, Color.Hex("#A0714F"));
        // Seed mounds in the furrows.
        for (int row = 0; row < 6; row++)
            for (int k = 0; k < 8; k++)
                Painter.FillEllipse(t, new Vector2(20 + k * 17 + (row & 1) * 8, 15.5f + row * 17), new Vector2(3, 2.2f), Color.Hex("#4A2E1C"));
        return t;
    }

    /// <summary>
    /// Sprouts use the planted look's grid, half a pixel higher, so when a field changes from one
    /// look to the other the plants come up where the mounds lay.
    /// </summary>
    private static Texture WateringField(int slot)
    {
        var t = SoilBase(Palette.WetSoil, Color.Hex("#4E3020"), 30 + slot);
        Furrows(t, Color.Hex("#3F2818"), Color.Hex("#7A5038"));
        for (int row = 0; row < 6; row++)
            for (int k = 0; k < 8; k++)
                Sprout(t, 20 + k * 17 + (row & 1) * 8, 15 + row * 17);
        // Puddles and drops: this field wants water.
        Painter.FillEllipse(t, new Vector2(38, 84), new Vector2(15, 6), Palette.Water.WithAlpha(0.55f));
        // Puddles and drops come after the sprouts, so they lie over the plants and, being half
        // clear, let them show through.
        Painter.FillEllipse(t, new Vector2(118, 36), new Vector2(11, 5), Palette.Water.WithAlpha(0.55f));
        Drop(t, 138, 88);
        Drop(t, 26, 34);
        return t;
    }

    private static Texture RipeField(int slot)
    {
        var t = SoilBase(Palette.Soil, Color.Hex("#7C4F33"), 40 + slot);
        Furrows(t, Palette.Furrow, Color.Hex("#A0714F"));
        // Rows of the ripe crop, far rows first so near ones overlap them.
        int cols = slot is 4 or 6 ? 5 : 7, rows = slot is 4 or 6 ? 4 : 5;
        // The gaps spread the first and last plant over the free space, which needs at least two
        // columns and two rows to avoid dividing by zero. Slot 1 gets 132 / 6 = 22 across and 82 /
        // 4 = 20.5 down; slot 4, with its bigger fruit, gets 33 and about 27.3.
        float dx = (FieldWidth - 28f) / (cols - 1), dy = (FieldHeight - 30f) / (rows - 1);
        // Rows go from the top down because a lower row counts as nearer; odd rows move right by
        // 0.3 of a gap, 6.6 pixels for slot 1.
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                Crop(t, slot, 14 + c * dx + (r & 1) * dx * 0.3f, 18 + r * dy, slot is 4 or 6 ? 13f : 10f);
        return t;
    }

    /// <summary>
    /// The point given is the foot of the tuft: three blades fan up from it, 6 to 7 pixels high.
    /// </summary>
    private static void Tuft(Texture t, float x, float y, Color c)
    {
        Painter.Line(t, new Vector2(x, y), new Vector2(x - 3, y - 6), 1.6f, c);
        Painter.Line(t, new Vector2(x, y), new Vector2(x, y - 7), 1.6f, c);
        Painter.Line(t, new Vector2(x, y), new Vector2(x + 3, y - 6), 1.6f, c);
    }

    /// <summary>
    /// The point given is near the foot: the stalk runs from 2 below to 3 above it, and the two
    /// leaves sit on its top.
    /// </summary>
    private static void Sprout(Texture t, float x, float y)
    {
        Painter.Line(t, new Vector2(x, y + 2), new Vector2(x, y - 3), 1.6f, Palette.Stalk);
        Painter.FillEllipse(t, new Vector2(x - 3, y - 4), new Vector2(3, 1.8f), LeafLight);
        Painter.FillEllipse(t, new Vector2(x + 3, y - 4), new Vector2(3, 1.8f), LeafLight);
    }

    /// <summary>
    /// A triangle makes the point and a circle the belly. The circle's centre is one pixel below
    /// the triangle's base, so it hides that flat edge; the whole drop spans from y - 9 to y + 5.5.
    /// </summary>
    private static void Drop(Texture t, float x, float y)
    {
        Painter.FillTriangle(t, new Vector2(x, y - 9), new Vector2(x - 4.5f, y), new Vector2(x + 4.5f, y), Palette.Water);
        Painter.FillCircle(t, new Vector2(x, y + 1), 4.5f, Palette.Water);
        Painter.FillCircle(t, new Vector2(x - 1.5f, y - 0.5f), 1.4f, Color.White.WithAlpha(0.8f));
    }

    // ---- crops: one drawing per crop, at a centre and a size (radius-ish, pixels) ----

    /// <summary>The crop of a field slot: 1 wheat, 2 corn, 3 rice, 4 pumpkin, 5 sunflower, 6 cabbage.</summary>
    private static void Crop(Texture t, int slot, float x, float y, float s)
    {
        // IconPicture has its own switch over the same slot numbers, so a change of crop order
        // must be made in both, and in the icon ids. The default branch takes slot 6 and any
        // number outside 1 to 5.
        switch (slot)
        {
            case 1: WheatEar(t, x, y, s); break;
            case 2: CornStalk(t, x, y, s); break;
            case 3: RiceTuft(t, x, y, s); break;
            case 4: PumpkinFruit(t, x, y, s); break;
            case 5: SunflowerHead(t, x, y, s); break;
            default: CabbageHead(t, x, y, s); break;
        }
    }

    /// <summary>
    /// Offsets are multiples of s, so one drawing serves the small field crop and the large icon.
    /// It is not centred on y: the foot is 1.1 s below and the tip 1.7 s above, which is why icons
    /// place it below their middle.
    /// </summary>
    private static void WheatEar(Texture t, float x, float y, float s)
    {
        var dark = Color.Hex("#B8912A");
        // The lower limit keeps the stalk visible at small sizes: size 10 gives 1.2 pixels, right
        // at the limit, and size 24 gives 2.88.
        Painter.Line(t, new Vector2(x, y + s * 1.1f), new Vector2(x, y - s * 0.2f), MathF.Max(1.2f, s * 0.12f), Color.Hex("#C9A53A"));
        for (int i = 0; i < 4; i++)
        {
            // Grain pairs climb by 0.28 s, which is also the height of one grain, so they touch
            // without a gap. At size 10 they sit 1.5, 4.3, 7.1 and 9.9 above y.
            float gy = y - s * 0.15f - i * s * 0.28f;
            Painter.FillEllipse(t, new Vector2(x - s * 0.2f, gy), new Vector2(s * 0.2f, s * 0.14f), i == 0 ? dark : Palette.Wheat);
            Painter.FillEllipse(t, new Vector2(x + s * 0.2f, gy), new Vector2(s * 0.2f, s * 0.14f), Palette.Wheat);
        }
        Painter.FillEllipse(t, new Vector2(x, y - s * 1.2f), new Vector2(s * 0.14f, s * 0.22f), Palette.Wheat);
        Painter.Line(t, new Vector2(x, y - s * 1.3f), new Vector2(x, y - s * 1.7f), 1f, dark);
    }

    private static void CornStalk(Texture t, float x, float y, float s)
    {
        Painter.Line(t, new Vector2(x, y + s * 1.1f), new Vector2(x, y - s * 1.3f), MathF.Max(1.5f, s * 0.16f), Palette.Stalk);
        Painter.FillEllipse(t, new Vector2(x - s * 0.45f, y + s * 0.3f), new Vector2(s * 0.5f, s * 0.14f), LeafLight);
        Painter.FillEllipse(t, new Vector2(x + s * 0.45f, y - s * 0.5f), new Vector2(s * 0.5f, s * 0.14f), LeafLight);
        Painter.FillEllipse(t, new Vector2(x + s * 0.18f, y - s * 0.05f), new Vector2(s * 0.22f, s * 0.5f), Palette.Corn);
        Painter.FillEllipse(t, new Vector2(x + s * 0.12f, y - s * 0.1f), new Vector2(s * 0.08f, s * 0.36f), Color.Hex("#FFE97A"));
        // The husk is painted last to wrap the foot of the cob. It rises to 0.2 s above y while
        // the cob reaches 0.55 s above, so the top of the cob stays bare.
        Painter.FillTriangle(t, new Vector2(x - s * 0.05f, y + s * 0.5f), new Vector2(x + s * 0.45f, y + s * 0.5f), new Vector2(x + s * 0.2f, y - s * 0.2f), Palette.Stalk);
    }

    private static void RiceTuft(Texture t, float x, float y, float s)
    {
        // Five blades leave one foot and spread to 0.56 s on either side. In C# -1 % 2 is -1, not
        // 0, so the test against 0 still sorts negative blades correctly: -2, 0 and 2 are dark, -1
        // and 1 light.
        for (int i = -2; i <= 2; i++)
            Painter.Line(t, new Vector2(x, y + s), new Vector2(x + i * s * 0.28f, y - s * 0.7f), MathF.Max(1f, s * 0.1f), i % 2 == 0 ? Palette.Stalk : LeafLight);
        // Drooping grain heads.
        Painter.FillEllipse(t, new Vector2(x - s * 0.5f, y - s * 0.65f), new Vector2(s * 0.22f, s * 0.13f), Palette.Rice);
        Painter.FillEllipse(t, new Vector2(x + s * 0.55f, y - s * 0.6f), new Vector2(s * 0.22f, s * 0.13f), Palette.Rice);
        Painter.FillEllipse(t, new Vector2(x, y - s * 0.8f), new Vector2(s * 0.16f, s * 0.2f), Color.Hex("#D6E88A"));
    }

    /// <summary>
    /// Two dark side lobes reach s to the left and right, and the brighter middle lobe goes over
    /// their inner halves, which leaves the dark parts looking like ribs.
    /// </summary>
    private static void PumpkinFruit(Texture t, float x, float y, float s)
    {
        var dark = Color.Hex("#C96A12");
        Painter.FillEllipse(t, new Vector2(x - s * 0.45f, y), new Vector2(s * 0.55f, s * 0.75f), dark);
        Painter.FillEllipse(t, new Vector2(x + s * 0.45f, y), new Vector2(s * 0.55f, s * 0.75f), dark);
        Painter.FillEllipse(t, new Vector2(x, y), new Vector2(s * 0.62f, s * 0.8f), Palette.Pumpkin);
        Painter.FillEllipse(t, new Vector2(x - s * 0.2f, y - s * 0.3f), new Vector2(s * 0.14f, s * 0.25f), Color.Hex("#F8B060").WithAlpha(0.8f));
        // The stem spans 0.98 s to 0.68 s above y while the body's top is at 0.8 s, so it must
        // come after the body to look set into it.
        Painter.FillRect(t, new RectF(x - s * 0.08f, y - s * 0.98f, s * 0.16f, s * 0.3f), Color.Hex("#5C7A2A"));
        Painter.FillEllipse(t, new Vector2(x + s * 0.3f, y - s * 0.85f), new Vector2(s * 0.28f, s * 0.12f), Leaf);
    }

    private static void SunflowerHead(Texture t, float x, float y, float s)
    {
        // Twelve petals stand 30 degrees apart. Their centres are about 0.32 s from each other and
        // each is 0.6 s wide, so they overlap into a closed ring; an even count keeps the two
        // yellows alternating all the way round.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            var c = new Vector2(x + MathF.Cos(a) * s * 0.62f, y + MathF.Sin(a) * s * 0.62f);
            Painter.FillCircle(t, c, s * 0.3f, i % 2 == 0 ? Palette.Sunflower : Color.Hex("#F4B400"));
        }
        // The heart covers the petals' inner ends, which begin 0.32 s from the centre, so it has
        // to be wider than that and painted after them.
        Painter.FillCircle(t, new Vector2(x, y), s * 0.48f, Palette.SunflowerHeart);
        Painter.FillCircle(t, new Vector2(x - s * 0.12f, y - s * 0.12f), s * 0.16f, Color.Hex("#7A5230"));
    }

    private static void CabbageHead(Texture t, float x, float y, float s)
    {
        Painter.FillCircle(t, new Vector2(x, y), s * 0.95f, Color.Hex("#5FA040"));
        Painter.FillCircle(t, new Vector2(x, y), s * 0.72f, Palette.Cabbage);
        Painter.FillCircle(t, new Vector2(x + s * 0.05f, y - s * 0.05f), s * 0.45f, Color.Hex("#B5E08A"));
        // Five veins, 72 degrees apart, are drawn over the three leaf circles. At 0.8 s they pass
        // the middle leaf's edge at 0.72 s and stop inside the outer one at 0.95 s.
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2 / 5 + 0.3f;
            Painter.Line(t, new Vector2(x, y), new Vector2(x + MathF.Cos(a) * s * 0.8f, y + MathF.Sin(a) * s * 0.8f), 1.2f, Color.Hex("#4E8A33").WithAlpha(0.7f));
        }
    }

    // ---- props ----

    private static SpriteCollection BuildProps()
    {
        // All props are painted in this one build. The hand alone passes a pivot of its own,
        // because it has to point with its fingertip.
        var b = new SpriteSheetBuilder("farm map props", 1f)
            .Add(Ground, "ground", GroundPicture())
            .Add(Plot, "plot", PlotPicture())
            .Add(Tray, "crop tray", TrayPicture())
            .Add(TraySlot, "tray slot", TraySlotPicture())
            .Add(Lock, "lock", LockPicture(46))
            .Add(FieldLock, "field lock", FieldLockPicture())
            .Add(Hand, "hand", HandPicture(), HandPivot)
            .Add(BarnClosed, "barn closed", BarnPicture(false))
            .Add(BarnOpen, "barn open", BarnPicture(true))
            .Add(GarageWall, "garage", GaragePicture())
            .Add(BackButton, "back", BackPicture())
            .Add(FenceH, "fence along", FencePicture(true))
            .Add(FenceV, "fence across", FencePicture(false))
            .Add(Tree, "tree", TreePicture())
            .Add(HayBale, "hay bale", HayPicture())
            .Add(Bush, "bush", BushPicture())
            .Add(Pond, "pond", PondPicture())
            .Add(Shadow, "shadow", ShadowPicture())
            .Add(IconLock, "crop lock", IconLockPicture())
            .Add(GarageDoor, "garage inside", GarageInsidePicture())
            .Add(PreviousArrow, "previous", ArrowPicture(false))
            .Add(NextArrow, "next", ArrowPicture(true));
        // Icons fill ids 120 to 125 and vehicles 130 to 133. Vehicles can grow to ten before they
        // run into PreviousArrow at 140.
        for (int slot = 1; slot <= 6; slot++) b.Add(IconOf(slot), $"crop icon {slot}", IconPicture(slot));
        for (int v = 0; v < VehicleCount; v++) b.Add(FirstVehicle + v, $"vehicle {v}", VehiclePicture(v));
        return b.Build();
    }

    /// <summary>The whole map's grass with paths, drawn at a quarter size and shown four times larger.</summary>
    public const float GroundScale = 4f;

    private static Texture GroundPicture()
    {
        // 320 × 180 times GroundScale is 1280 × 720, the whole reference screen. Coordinates here
        // are therefore a quarter of the shown ones, and a path 9 pixels wide appears 36 wide.
        var t = new Texture(320, 180, "ground");
        Painter.Noise(t, Palette.Grass, Color.Hex("#62B03C"), 5f, 3);
        Painter.Noise(t, Palette.Grass, Palette.GrassShade, 14f, 9, 0.35f);
        var path = Palette.Road;
        // Garage to fields, along the fields, to the barn (quarter-size pixels).
        Painter.Line(t, new Vector2(80, 118), new Vector2(300, 118), 9, path);
        // The upright path crosses the long one at (140, 118) and the last path starts on it at
        // (290, 118), so the three join without a gap.
        Painter.Line(t, new Vector2(140, 40), new Vector2(140, 130), 8, path);
        Painter.Line(t, new Vector2(290, 118), new Vector2(295, 60), 8, path);
        for (int i = 0; i < 60; i++)
        {
            // Multiplying and taking the remainder spreads 60 flecks in a fixed pattern: i = 1
            // lands on (97, 68). None of the 60 falls on x = 319, so the second pixel at x + 1
            // stays inside the texture.
            int x = (i * 97) % 320, y = (i * 61 + 7) % 180;
            Painter.Blend(t, x, y, Color.Hex("#F6F0A0"));
            Painter.Blend(t, x + 1, y, Color.Hex("#FFFFFF").WithAlpha(0.6f));
        }
        // The picture is shown four times larger, where unsmoothed pixels would stand out as
        // blocks.
        t.Smooth = true;
        return t;
    }

    private static Texture PlotPicture()
    {
        // A darker grass bed framed by a low wooden fence: the field's drop area.
        var t = new Texture(PlotWidth, PlotHeight, "plot");
        // The shadow fills the whole texture and the bed is inset by 2 at the top and sides but 4
        // at the bottom, so more shadow shows below and the plot seems raised.
        Painter.FillRoundedRect(t, new RectF(0, 0, PlotWidth, PlotHeight), 18, Palette.Shadow);
        Painter.FillRoundedRect(t, new RectF(2, 2, PlotWidth - 4, PlotHeight - 6), 16, Palette.GrassShade);
        FenceFrame(t, new RectF(4, 4, PlotWidth - 8, PlotHeight - 10));
        return t;
    }

    private static void FenceFrame(Texture t, RectF r)
    {
        // Rails.
        Painter.FillRect(t, new RectF(r.X, r.Y + 3, r.Width, 3), Wood);
        Painter.FillRect(t, new RectF(r.X, r.Bottom - 6, r.Width, 3), Wood);
        Painter.FillRect(t, new RectF(r.X + 3, r.Y, 3, r.Height), Wood);
        Painter.FillRect(t, new RectF(r.Right - 6, r.Y, 3, r.Height), Wood);
        // Posts.
        for (float x = r.X; x <= r.Right - 6; x += (r.Width - 8) / 6f)
        {
            // For the plot the frame is 176 wide, so posts step by 168 / 6 = 28 from 4 to 172,
            // seven in all, and the last ends flush at 180. The loop's limit of 174 leaves 2
            // pixels of room for rounding in the step. Posts cover the rails painted before them.
            Painter.FillRoundedRect(t, new RectF(x, r.Y, 8, 9), 2, WoodDark);
            Painter.FillRoundedRect(t, new RectF(x, r.Bottom - 9, 8, 9), 2, WoodDark);
        }
        // The step is 117 / 4 = 29.25 for the plot, giving posts at 4, 33.25, 62.5, 91.75 and 121.
        // The last equals the limit, so the comparison must include it or the bottom corner posts
        // of this loop would be lost.
        for (float y = r.Y; y <= r.Bottom - 9; y += (r.Height - 9) / 4f)
        {
            Painter.FillRoundedRect(t, new RectF(r.X, y, 9, 8), 2, WoodDark);
            Painter.FillRoundedRect(t, new RectF(r.Right - 9, y, 9, 8), 2, WoodDark);
        }
    }

    private static Texture TrayPicture()
    {
        var t = new Texture(700, 118, "tray");
        Painter.FillRoundedRect(t, new RectF(2, 6, 696, 110), 20, Palette.Shadow);
        Painter.FillRoundedRect(t, new RectF(0, 0, 696, 110), 20, Palette.PanelOutline);
        Painter.FillRoundedRect(t, new RectF(3, 3, 690, 104), 17, Palette.Panel);
        Painter.Stripes(t, Color.Hex("#F3E6CC").WithAlpha(0.5f), 12, 5, false);
        // A second, partly clear coat of the panel colour softens the stripes: at 0.55 it leaves
        // 45 percent of their 0.5 strength, about 0.23.
        Painter.FillRoundedRect(t, new RectF(3, 3, 690, 104), 17, Palette.Panel.WithAlpha(0.55f));
        return t;
    }

    private static Texture TraySlotPicture()
    {
        var t = new Texture(100, 100, "tray slot");
        Painter.FillCircle(t, new Vector2(50, 50), 48, Color.Hex("#EAD9B8"));
        // The inner disc sits one pixel lower than the ring, so the rim is 5 pixels thick at the
        // top and 3 at the bottom, which makes the slot look hollow.
        Painter.FillCircle(t, new Vector2(50, 51), 44, Color.Hex("#F7EBD3"));
        return t;
    }

    private static Texture IconPicture(int slot)
    {
        var t = new Texture(IconSize, IconSize, "icon");
        float c = IconSize / 2f;
        // Centre 48 and radius 44 bring the shadow exactly to the bottom edge at 92; a larger
        // offset would be cut off.
        Painter.FillCircle(t, new Vector2(c, c + 2), c - 2, Palette.Shadow);
        Painter.FillCircle(t, new Vector2(c, c), c - 3, Palette.PanelOutline);
        Painter.FillCircle(t, new Vector2(c, c), c - 6, Color.Hex("#FFFDF6"));
        Painter.FillCircle(t, new Vector2(c, c + 12), c - 22, Color.Hex("#E9F5D8"));
        switch (slot)
        {
            case 1:
                // The outer ears come first and the larger middle one last, so it stands in front
                // of them.
                WheatEar(t, c - 13, c + 8, 20); WheatEar(t, c + 13, c + 8, 20); WheatEar(t, c, c + 12, 24);
                break;
            case 2:
                CornStalk(t, c, c + 6, 30);
                break;
            case 3:
                RiceTuft(t, c - 12, c + 8, 20); RiceTuft(t, c + 12, c + 8, 20); RiceTuft(t, c, c + 12, 24);
                break;
            case 4:
                PumpkinFruit(t, c, c + 6, 28);
                break;
            case 5:
                Painter.Line(t, new Vector2(c, c + 36), new Vector2(c, c + 4), 4, Palette.Stalk);
                Painter.FillEllipse(t, new Vector2(c + 10, c + 24), new Vector2(10, 4), LeafLight);
                // The head goes on after the stalk and leaf. It reaches about 26 pixels from its
                // centre at y = 40, so it hides the stalk's upper end at y = 50.
                SunflowerHead(t, c, c - 6, 28);
                break;
            default:
                CabbageHead(t, c, c + 4, 30);
                break;
        }
        return t;
    }

    private static Texture LockPicture(int size)
    {
        // The texture height is cut to a whole number while the drawing keeps the fraction: size
        // 46 gives 57 rows for a height of 57.5, and sizes 40 and 52 come out even at 50 and 65.
        var t = new Texture(size, (int)(size * 1.25f), "lock");
        float w = size, h = size * 1.25f;
        // Shackle.
        Painter.FillRoundedRect(t, new RectF(w * 0.2f, 1, w * 0.6f, h * 0.55f), w * 0.3f, SteelDark);
        // Erasing the middle turns the solid shape into a ring with arms 0.11 of the width thick.
        // This must happen before the body is painted: the hole reaches down to 0.55 of the height
        // and the body starts at 0.42, so cutting later would bite into it.
        ClearRoundedRect(t, new RectF(w * 0.31f, h * 0.1f, w * 0.38f, h * 0.45f), w * 0.19f);
        // Body.
        Painter.FillRoundedRect(t, new RectF(0, h * 0.42f, w, h * 0.58f), 6, GoldDark);
        // The gold face is inset by 2 at the top and sides and 4 at the bottom, leaving a thicker
        // dark lip below.
        Painter.FillRoundedRect(t, new RectF(2, h * 0.42f + 2, w - 4, h * 0.58f - 6), 5, Gold);
        Painter.FillCircle(t, new Vector2(w / 2, h * 0.66f), w * 0.1f, Outline);
        Painter.FillRect(t, new RectF(w / 2 - w * 0.04f, h * 0.68f, w * 0.08f, h * 0.14f), Outline);
        return t;
    }

    /// <summary>
    /// Draws the shape on a mask and lowers the alpha of t by the mask's alpha, which gives the
    /// hole smooth edges. Colour stays as it was, and paint applied later can fill the hole again.
    /// </summary>
    private static void ClearRoundedRect(Texture t, RectF r, float radius)
    {
        var mask = new Texture(t.Width, t.Height);
        Painter.FillRoundedRect(mask, r, radius, Color.White);
        for (int i = 0; i < t.Pixels.Length; i++)
        {
            int a = mask.Pixels[i].A;
            if (a == 0) continue;
            var p = t.Pixels[i];
            // A mask alpha of 255 clears the pixel; 128 turns an alpha of 255 into 127.
            t.Pixels[i] = new Color32(p.R, p.G, p.B, (byte)(p.A * (255 - a) / 255));
        }
        t.Changed();
    }

    private static Texture FieldLockPicture()
    {
        var t = new Texture(FieldWidth, FieldHeight, "field lock");
        Painter.FillRoundedRect(t, new RectF(0, 0, FieldWidth, FieldHeight), 14, Color.Hex("#2E2A26").WithAlpha(0.55f));
        Painter.Stripes(t, Color.Hex("#000000").WithAlpha(0.08f), 16, 6, false);
        // The stripes are not limited to the rounded plate, so the corners are cleared again with
        // the plate's own radius of 14. The two radii must stay equal, or the overlay would no
        // longer match the field's outline.
        ClearOutside(t, 14);
        var padlock = LockPicture(52);
        // Integer halves centre the 52 × 65 padlock at (54, 24).
        Painter.Blit(t, padlock, FieldWidth / 2 - padlock.Width / 2, FieldHeight / 2 - padlock.Height / 2);
        return t;
    }

    /// <summary>
    /// The counterpart of ClearRoundedRect: alpha is multiplied by the mask, so the inside is kept,
    /// the corners go to 0 and edge pixels fade in proportion.
    /// </summary>
    private static void ClearOutside(Texture t, float radius)
    {
        var mask = new Texture(t.Width, t.Height);
        Painter.FillRoundedRect(mask, new RectF(0, 0, t.Width, t.Height), radius, Color.White);
        for (int i = 0; i < t.Pixels.Length; i++)
        {
            var p = t.Pixels[i];
            t.Pixels[i] = new Color32(p.R, p.G, p.B, (byte)(p.A * mask.Pixels[i].A / 255));
        }
        t.Changed();
    }

    /// <summary>A pointing hand, finger up; its pivot is the fingertip so it points exactly at its position.</summary>
    public static readonly Vector2 HandPivot = new(0.38f, 0.97f);

    private static Texture HandPicture()
    {
        // HandPivot depends on this size and on the index finger in HandShape. The tip is at x =
        // 24 and y = 2, so 24 / 64 = 0.375 across and 78 / 80 = 0.975 up from the bottom; moving
        // the finger means working the pivot out again.
        var t = new Texture(64, 80, "hand");
        // Outline first, then skin, so the hand reads on grass and on soil.
        HandShape(t, Outline, 2.5f);
        HandShape(t, Skin, 0f);
        Painter.FillEllipse(t, new Vector2(34, 60), new Vector2(12, 7), SkinShade.WithAlpha(0.6f));
        Painter.Line(t, new Vector2(24, 8), new Vector2(24, 12), 2, Color.White.WithAlpha(0.7f));
        // The cuff is as wide as the palm and starts at y = 66 where the palm ends, so painting it
        // last hides the outline along the wrist.
        Painter.FillRoundedRect(t, new RectF(16, 66, 36, 12), 4, Palette.Primary);
        return t;
    }

    /// <summary>
    /// Paints the whole hand in one colour so its parts merge into one shape. Each part grows
    /// outwards by the same amount, corner radius included, so the larger pass leaves an even rim
    /// around the smaller one.
    /// </summary>
    private static void HandShape(Texture t, Color c, float grow)
    {
        // Only the top and sides grow here: the finger's lower end stays at y = 42, already inside
        // the palm that starts at 34.
        Painter.FillRoundedRect(t, new RectF(18 - grow, 2 - grow, 12 + grow * 2, 40 + grow), 6 + grow, c); // index finger
        Painter.FillRoundedRect(t, new RectF(16 - grow, 34 - grow, 36 + grow * 2, 32 + grow * 2), 10 + grow, c); // palm
        Painter.FillRoundedRect(t, new RectF(29 - grow, 30 - grow, 10 + grow * 2, 14 + grow * 2), 5 + grow, c); // knuckles
        Painter.FillRoundedRect(t, new RectF(38 - grow, 32 - grow, 10 + grow * 2, 14 + grow * 2), 5 + grow, c);
        Painter.FillRoundedRect(t, new RectF(6 - grow, 40 - grow, 16 + grow * 2, 10 + grow * 2), 5 + grow, c); // thumb
    }

    /// <summary>
    /// Both states share size, walls and roof, and only the doorway differs, so swapping one
    /// picture for the other does not make the barn jump.
    /// </summary>
    private static Texture BarnPicture(bool open)
    {
        var t = new Texture(150, 140, open ? "barn open" : "barn closed");
        Painter.FillEllipse(t, new Vector2(75, 132), new Vector2(70, 7), Palette.Shadow);
        // Walls and roof.
        Painter.FillRect(t, new RectF(14, 52, 122, 80), BarnRed);
        for (int x = 18; x < 136; x += 10) Painter.FillRect(t, new RectF(x, 54, 1, 76), Color.Hex("#A93226"));
        Painter.FillTriangle(t, new Vector2(4, 56), new Vector2(75, 6), new Vector2(146, 56), BarnRoof);
        Painter.FillTriangle(t, new Vector2(16, 54), new Vector2(75, 14), new Vector2(134, 54), Color.Hex("#922B21"));
        Painter.Line(t, new Vector2(4, 56), new Vector2(75, 6), 4, Trim);
        Painter.Line(t, new Vector2(75, 6), new Vector2(146, 56), 4, Trim);
        // Hay loft window.
        Painter.FillRect(t, new RectF(63, 28, 24, 18), Trim);
        Painter.FillRect(t, new RectF(66, 31, 18, 12), Color.Hex("#4A2A1A"));
        // Doors.
        var door = new RectF(44, 76, 62, 56);
        // The open state shows hay in the dark doorway and two leaves, 14 wide, folded back
        // against its edges at x = 44 and 106. The closed state fills the same rectangle.
        if (open)
        {
            Painter.FillRect(t, door, Color.Hex("#3A2416"));
            Painter.FillRoundedRect(t, new RectF(52, 108, 46, 24), 6, Palette.Wheat);
            for (int y = 112; y < 130; y += 6) Painter.FillRect(t, new RectF(54, y, 42, 1), Color.Hex("#C9A53A"));
            Painter.FillRect(t, new RectF(30, 76, 14, 56), Trim);
            Painter.FillRect(t, new RectF(106, 76, 14, 56), Trim);
        }
        else
        {
            Painter.FillRect(t, door, Trim);
            // The frame is 4 pixels at the top and sides with none at the bottom, so the door
            // reaches the ground.
            Painter.FillRect(t, new RectF(door.X + 4, door.Y + 4, door.Width - 8, door.Height - 4), Color.Hex("#A93226"));
            Painter.Line(t, new Vector2(door.X + 4, door.Y + 4), new Vector2(door.Right - 4, door.Bottom), 4, Trim);
            Painter.Line(t, new Vector2(door.Right - 4, door.Y + 4), new Vector2(door.X + 4, door.Bottom), 4, Trim);
            Painter.FillRect(t, new RectF(74, 76, 2, 56), Trim);
        }
        return t;
    }

    private static Texture GaragePicture()
    {
        // A wooden shed wall with an open door in the middle; vehicles parked to either side stay hidden behind it.
        var t = new Texture(GarageWidth, GarageHeight, "garage");
        var wall = new RectF(0, 40, GarageWidth, GarageHeight - 40);
        Painter.FillRect(t, wall, Wood);
        for (int x = 0; x < GarageWidth; x += 18)
        {
            Painter.FillRect(t, new RectF(x, 40, 2, GarageHeight - 40), WoodDark.WithAlpha(0.6f));
            Painter.FillRect(t, new RectF(x + 2, 40, 3, GarageHeight - 40), WoodLight.WithAlpha(0.35f));
        }
        // Roof edge.
        Painter.FillRect(t, new RectF(0, 18, GarageWidth, 30), Color.Hex("#6B3F22"));
        for (int x = 0; x < GarageWidth; x += 24) Painter.FillRoundedRect(t, new RectF(x, 34, 22, 18), 6, Color.Hex("#5A341C"));
        Painter.FillRect(t, new RectF(0, GarageHeight - 8, GarageWidth, 8), Color.Hex("#6E6259"));
        // Door frame and the dark inside, then punch the opening.
        float dx = (GarageWidth - DoorWidth) / 2f, dy = GarageHeight - 8 - DoorHeight;
        // The frame adds 10 pixels at the top and sides only. Its lower end is at 110 - 10 + 142 =
        // 242, where the base strip begins.
        Painter.FillRect(t, new RectF(dx - 10, dy - 10, DoorWidth + 20, DoorHeight + 10), Trim);
        // The opening has to be cut after the wall, planks and frame, since anything painted
        // across it later would close it again. It becomes clear pixels from (172, 110), 196 × 132
        // in size, through which whatever is drawn behind the garage shows.
        ClearRoundedRect(t, new RectF(dx, dy, DoorWidth, DoorHeight), 3);
        // Lamp over the door.
        Painter.FillEllipse(t, new Vector2(GarageWidth / 2f, dy - 20), new Vector2(14, 6), Palette.HeadLight);
        Painter.FillRect(t, new RectF(GarageWidth / 2f - 2, dy - 30, 4, 10), Palette.Tyre);
        return t;
    }

    private static Texture GarageInsidePicture()
    {
        // The dark shed behind the vehicle on show, with a lit floor.
        var t = new Texture(DoorWidth + 8, DoorHeight + 4, "garage inside");
        Painter.Gradient(t, Color.Hex("#2A1D15"), Color.Hex("#4A3626"));
        Painter.FillRect(t, new RectF(0, t.Height - 30, t.Width, 30), Color.Hex("#6E6259"));
        Painter.FillEllipse(t, new Vector2(t.Width / 2f, t.Height - 16), new Vector2(80, 12), Palette.HeadLight.WithAlpha(0.25f));
        // The boards start at 14 and are 136 - 44 = 92 high, so they stop at 106, exactly on the
        // edge of the floor.
        for (int x = 10; x < t.Width; x += 30) Painter.FillRect(t, new RectF(x, 14, 3, t.Height - 44), Color.Hex("#3A2A1E"));
        return t;
    }

    private static Texture IconLockPicture()
    {
        var t = new Texture(IconSize, IconSize, "crop lock");
        float c = IconSize / 2f;
        // The disc's radius of 42 is one less than the icon's outline ring, so the ring stays
        // bright while the crop shows dimly through the shade.
        Painter.FillCircle(t, new Vector2(c, c), c - 4, Color.Hex("#2E2A26").WithAlpha(0.42f));
        var padlock = LockPicture(40);
        Painter.Blit(t, padlock, (int)c - padlock.Width / 2, (int)c - padlock.Height / 2);
        return t;
    }

    private static Texture ArrowPicture(bool right)
    {
        var t = new Texture(64, 64, right ? "next" : "previous");
        Painter.FillCircle(t, new Vector2(32, 34), 30, Palette.Shadow);
        Painter.FillCircle(t, new Vector2(32, 32), 30, Palette.PanelOutline);
        Painter.FillCircle(t, new Vector2(32, 32), 27, Palette.Primary);
        Painter.FillCircle(t, new Vector2(32, 28), 21, Color.Hex("#66C46A"));
        // The sign mirrors the triangle about x = 32: next has its tip at 45 and its base at 25,
        // previous has them at 19 and 39.
        float d = right ? 1 : -1;
        Painter.FillTriangle(t, new Vector2(32 + 13 * d, 32), new Vector2(32 - 7 * d, 18), new Vector2(32 - 7 * d, 46), Color.White);
        return t;
    }

    // The garage's vehicles are the tractor in each of the paints the player can choose.
    private static Texture VehiclePicture(int v)
    {
        var t = new Texture(170, 112, "vehicle");
        // The clamp lets VehicleCount exceed the number of paints, in which case the last paint
        // repeats. Paints must not be empty, because Math.Clamp throws when its upper limit is
        // below the lower one.
        var (body, bodyDark) = VehicleChoice.Paints[Math.Clamp(v, 0, VehicleChoice.Paints.Length - 1)];
        Painter.FillEllipse(t, new Vector2(85, 106), new Vector2(78, 6), Palette.Shadow);
        // Bonnet, cab with roof and pillars, exhaust, big rear and small front wheels.
        Painter.FillRoundedRect(t, new RectF(30, 54, 80, 30), 7, body);
        Painter.FillRect(t, new RectF(34, 58, 60, 4), Color.Hex("#FFFFFF").WithAlpha(0.25f));
        Painter.FillRoundedRect(t, new RectF(96, 18, 50, 62), 6, body);
        Painter.FillRect(t, new RectF(92, 14, 58, 8), bodyDark);
        Painter.FillRoundedRect(t, new RectF(103, 26, 36, 30), 4, Palette.CabGlass.WithAlpha(0.85f));
        Painter.FillRect(t, new RectF(118, 26, 3, 30), bodyDark);
        Painter.FillRect(t, new RectF(50, 34, 6, 22), Palette.Tyre);
        Painter.FillEllipse(t, new Vector2(53, 32), new Vector2(5, 3), Color.Hex("#555555"));
        Painter.FillCircle(t, new Vector2(30, 66), 4, Palette.HeadLight);
        // Wheels are painted last to cover the body's lower edge. Their centres differ in height,
        // so that the large one ends at y = 105 and the small one at 104, both close to the
        // shadow.
        Wheel(t, 126, 80, 25);
        Wheel(t, 48, 90, 14);
        return t;
    }

    private static void Wheel(Texture t, float x, float y, float r)
    {
        Painter.FillCircle(t, new Vector2(x, y), r, Palette.Tyre);
        // Ten treads, 36 degrees apart, are centred 1.5 inside the rim with a radius of 2.5, so
        // each sticks out one pixel and roughens the tyre's outline.
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f;
            Painter.FillCircle(t, new Vector2(x + MathF.Cos(a) * (r - 1.5f), y + MathF.Sin(a) * (r - 1.5f)), 2.5f, Color.Hex("#1A1A1A"));
        }
        Painter.FillCircle(t, new Vector2(x, y), r * 0.55f, Color.Hex("#F2C230"));
        Painter.FillCircle(t, new Vector2(x, y), r * 0.22f, Color.Hex("#8A6A10"));
    }

    private static Texture BackPicture()
    {
        var t = new Texture(72, 72, "back");
        Painter.FillCircle(t, new Vector2(36, 38), 33, Palette.Shadow);
        Painter.FillCircle(t, new Vector2(36, 36), 33, Palette.PanelOutline);
        Painter.FillCircle(t, new Vector2(36, 36), 30, Palette.Secondary);
        Painter.FillCircle(t, new Vector2(36, 32), 24, Color.Hex("#F6B850"));
        Painter.FillTriangle(t, new Vector2(18, 36), new Vector2(34, 22), new Vector2(34, 50), Color.White);
        // The shaft starts at x = 30, four pixels inside the arrowhead, so no seam shows; both are
        // centred on y = 36.
        Painter.FillRoundedRect(t, new RectF(30, 31, 24, 10), 4, Color.White);
        return t;
    }

    private static Texture FencePicture(bool along)
    {
        // The rails run the full length of the texture, so pieces laid end to end join without a
        // gap.
        var t = along ? new Texture(160, 22, "fence") : new Texture(16, 120, "fence");
        if (along)
        {
            Painter.FillRect(t, new RectF(0, 6, 160, 4), Wood);
            Painter.FillRect(t, new RectF(0, 14, 160, 4), Wood);
            for (int x = 2; x < 160; x += 26) Painter.FillRoundedRect(t, new RectF(x, 0, 8, 22), 2, WoodDark);
        }
        else
        {
            Painter.FillRect(t, new RectF(6, 0, 4, 120), Wood);
            for (int y = 2; y < 120; y += 26) Painter.FillRoundedRect(t, new RectF(2, y, 12, 8), 2, WoodDark);
        }
        return t;
    }

    private static Texture TreePicture()
    {
        // Stacked cones seen from above: rings of green, lit from the upper left.
        var t = new Texture(96, 100, "tree");
        Painter.FillEllipse(t, new Vector2(52, 60), new Vector2(42, 34), Palette.Shadow);
        Painter.FillCircle(t, new Vector2(46, 50), 40, Color.Hex("#2F7A2C"));
        // Circles go from large to small, each wholly inside the one before and shifted up and
        // left, so a darker rim stays visible and is widest at the lower right.
        Painter.FillCircle(t, new Vector2(42, 46), 30, Leaf);
        Painter.FillCircle(t, new Vector2(38, 42), 19, LeafLight);
        Painter.FillCircle(t, new Vector2(35, 38), 8, Color.Hex("#86C96A"));
        return t;
    }

    private static Texture HayPicture()
    {
        var t = new Texture(54, 44, "hay");
        Painter.FillEllipse(t, new Vector2(28, 38), new Vector2(24, 5), Palette.Shadow);
        Painter.FillRoundedRect(t, new RectF(2, 4, 50, 34), 10, Color.Hex("#D9B44A"));
        for (int y = 9; y < 36; y += 5) Painter.FillRect(t, new RectF(6, y, 42, 1.5f), Color.Hex("#B8912A"));
        // The two bands come after the straw lines so that they run over them unbroken.
        Painter.FillRect(t, new RectF(16, 4, 3, 34), Color.Hex("#8A5A3B"));
        Painter.FillRect(t, new RectF(35, 4, 3, 34), Color.Hex("#8A5A3B"));
        return t;
    }

    private static Texture BushPicture()
    {
        var t = new Texture(60, 44, "bush");
        Painter.FillEllipse(t, new Vector2(32, 36), new Vector2(26, 6), Palette.Shadow);
        Painter.FillCircle(t, new Vector2(20, 24), 15, Leaf);
        Painter.FillCircle(t, new Vector2(38, 22), 17, Leaf);
        Painter.FillCircle(t, new Vector2(30, 16), 13, LeafLight);
        Painter.FillCircle(t, new Vector2(16, 18), 3, Color.Hex("#F06A8A"));
        Painter.FillCircle(t, new Vector2(42, 14), 3, Color.Hex("#FFFFFF"));
        return t;
    }

    private static Texture PondPicture()
    {
        var t = new Texture(150, 90, "pond");
        Painter.FillEllipse(t, new Vector2(75, 45), new Vector2(72, 42), Color.Hex("#8C7A5A"));
        // The water is 6 pixels narrower at the sides and 5 at the top and bottom than the ellipse
        // below it, which leaves the bank showing as a ring.
        Painter.FillEllipse(t, new Vector2(75, 45), new Vector2(66, 37), Palette.Water);
        Painter.FillEllipse(t, new Vector2(62, 36), new Vector2(34, 14), Color.Hex("#6CC2EC"));
        Painter.FillEllipse(t, new Vector2(104, 58), new Vector2(9, 5), LeafLight);
        Painter.FillEllipse(t, new Vector2(40, 60), new Vector2(7, 4), LeafLight);
        return t;
    }

    private static Texture ShadowPicture()
    {
        var t = new Texture(64, 24, "shadow");
        // Two pixels stay free on all four sides, so the ellipse's soft edge is not cut off.
        Painter.FillEllipse(t, new Vector2(32, 12), new Vector2(30, 10), Color.Black.WithAlpha(0.22f));
        return t;
    }
}
