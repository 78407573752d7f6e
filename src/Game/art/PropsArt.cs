/*
 * Builds the roadside props, the snowman and penguin animations, and the feeding barn's scenery
 * from primitive meshes and painted textures. Parts are usually given as a mesh, a transform and a
 * colour and merged by FieldArt.Combine into one vertex-coloured mesh, so that one material can
 * serve them. Crates and barrels are defined once as loose pieces, and Whole merges those same
 * pieces into the intact prop. Limb names and rest positions link the penguin's parts to its
 * clips, while the snowman's clips key one "body" node. The prop material, window materials and
 * hint sprites sit in ArtSlot fields; the other factories build a new object on each call.
 */
using System.Numerics;
using SixFields.Engine.Animation;
using SixFields.Engine.Rendering;
using SixFields.Engine.Rendering.Art;

namespace SixFields.Game.Art;

/// <summary>
/// The roadside props and the feeding barn, drawn once per run: penguins (black-and-white capsules with orange feet
/// and beak), snowmen (three balls, a carrot nose and a hat), crates and barrels that come apart in pieces, houses
/// with window panes that glow, the water splash sheet and the scrolling water and cloud textures.
/// Every mesh is vertex-coloured and drawn with the one white material <see cref="Body"/>.
/// </summary>
public static class PropsArt
{
    /// <summary>
    /// Coal, further below, is kept apart from the penguin's black: it colours the eyes of both
    /// penguin and snowman, and the snowman's buttons and hat.
    /// </summary>
    public static readonly Color PenguinBlack = Color.Hex("#23262E"), PenguinWhite = Color.Hex("#F4F6F8"), PenguinOrange = Color.Hex("#F39A1E");
    public static readonly Color Snow = Color.Hex("#F7FBFF"), SnowShade = Color.Hex("#D9E6F2"), Carrot = Color.Hex("#F07A1A"), Coal = Color.Hex("#2A2A2A");
    public static readonly Color Wood = Color.Hex("#B07A48"), WoodDark = Color.Hex("#7A4E2D"), WoodLight = Color.Hex("#CFA06A"), Band = Color.Hex("#5A5F66");
    public static readonly Color Wall = Color.Hex("#F3E6CF"), Roof = Color.Hex("#B5452F"), BarnRed = Color.Hex("#C0392B"), Trim = Color.Hex("#F6EEE0");
    /// <summary>
    /// WindowLit feeds both the base and the emission colour of the lit pane, and Fed is given its
    /// transparency only where FedMarker uses it.
    /// </summary>
    public static readonly Color WindowLit = Color.Hex("#FFD77A"), WindowDark = Color.Hex("#3C4A5E"), Hay = Color.Hex("#E4C25A"), Fed = Color.Hex("#6DDC5A");

    /// <summary>The lit white material of every vertex-coloured prop.</summary>
    private static readonly ArtSlot<Material> _body = new(static () => FieldArt.VertexColoured("props"));
    public static Material Body => _body.Value;
    /// <summary>A window pane with the light on: warm and unlit, so it glows at any hour.</summary>
    private static readonly ArtSlot<Material> _windowOn = new(static () => Glow("window lit", WindowLit));
    public static Material WindowOn => _windowOn.Value;
    /// <summary>
    /// The dark pane is a flat material without the emission that Glow adds. Both kinds are
    /// separate from Body, so a pane can change between them without rebuilding the house.
    /// </summary>
    private static readonly ArtSlot<Material> _windowOff = new(static () => FieldArt.Flat("window dark", WindowDark));
    public static Material WindowOff => _windowOff.Value;

    /// <summary>
    /// Switches lighting off and also sets the emission to the same colour, so the pane's look does
    /// not depend on the scene's lights.
    /// </summary>
    private static Material Glow(string name, Color c)
    {
        var m = FieldArt.Flat(name, c, lit: false);
        m.SetColor(Material.EmissionName, c);
        return m;
    }

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    /// <summary>
    /// Scales first and moves second, since System.Numerics applies the left matrix first. The
    /// offset is thus in final units; with the order swapped it would be scaled as well.
    /// </summary>
    private static Matrix4x4 Sized(float sx, float sy, float sz, float x, float y, float z) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);

    // ---------------------------------------------------------------- penguin

    /// <summary>Heights of the penguin's parts above its feet (its root stands on the ground).</summary>
    public const float PenguinBodyY = 0.62f, PenguinHeadY = 1.28f;

    /// <summary>
    /// The white belly is a flattened sphere pushed forward: 0.33 * 0.6 + 0.2 reaches z = 0.398,
    /// just past the body's radius of 0.38, so only its front shows. A smaller offset would bury it
    /// in the black.
    /// </summary>
    public static Mesh PenguinBody() => FieldArt.Combine("penguin body",
        (MeshShapes.Capsule(0.38f, 1.05f, 12, 8), Matrix4x4.Identity, PenguinBlack),
        (MeshShapes.Sphere(0.33f, 12, 8), Sized(0.85f, 1.3f, 0.6f, 0, -0.04f, 0.2f), PenguinWhite));

    /// <summary>
    /// The eye centres lie about 0.29 from the middle of the head, just inside its 0.3 radius, so
    /// the outer part of each 0.045 sphere stands out. The beak's cone is turned a quarter about x
    /// before it is moved, which swings its +y axis round to +z, the way the face looks.
    /// </summary>
    public static Mesh PenguinHead() => FieldArt.Combine("penguin head",
        (MeshShapes.Sphere(0.3f, 12, 8), Matrix4x4.Identity, PenguinBlack),
        (MeshShapes.Sphere(0.2f, 10, 6), Sized(1.1f, 0.9f, 0.6f, 0, -0.02f, 0.17f), PenguinWhite),
        (MeshShapes.Sphere(0.045f, 6, 4), At(-0.09f, 0.06f, 0.27f), Coal),
        (MeshShapes.Sphere(0.045f, 6, 4), At(0.09f, 0.06f, 0.27f), Coal),
        (MeshShapes.Cone(0.07f, 0.22f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2) * At(0, -0.04f, 0.36f), PenguinOrange));

    /// <summary>
    /// The box sits 0.06 ahead of its origin, so it covers z from -0.09 to 0.21 and the toes reach
    /// further than the heel. It goes through Combine, though it has one part, to receive its
    /// vertex colour.
    /// </summary>
    public static Mesh PenguinFoot() => FieldArt.Combine("penguin foot",
        (MeshShapes.Box(new Vector3(0.2f, 0.07f, 0.3f)), At(0, 0, 0.06f), PenguinOrange));

    /// <summary>
    /// The capsule hangs 0.24 below its origin, so the z turns in the clips swing it from near the
    /// shoulder and not about its middle.
    /// </summary>
    public static Mesh PenguinWing() => FieldArt.Combine("penguin wing",
        (MeshShapes.Capsule(0.09f, 0.62f, 8, 6), Sized(0.6f, 1f, 1.4f, 0, -0.24f, 0), PenguinBlack));

    /// <summary>Where each limb of the penguin sits in its rest pose, below the root.</summary>
    public static readonly (string name, Vector3 position)[] PenguinLimbs =
    {
        ("body", new(0, PenguinBodyY, 0)),
        ("head", new(0, PenguinHeadY, 0.02f)),
        ("footL", new(-0.16f, 0.04f, 0.08f)),
        ("footR", new(0.16f, 0.04f, 0.08f)),
        ("wingL", new(-0.4f, 0.85f, 0)),
        ("wingR", new(0.4f, 0.85f, 0)),
    };

    /// <summary>Standing and breathing: every limb keyed, so the pose comes back whole after a tumble.</summary>
    public static AnimationClip PenguinIdle()
    {
        // The clip lasts 1.6 seconds and its last keys equal its first, so the loop has no jump.
        // Feet get constant keys on purpose: they do not move, but they are still driven back to
        // rest.
        var clip = new AnimationClip("penguin idle", loop: true);
        foreach (var (name, p) in PenguinLimbs)
        {
            // The head rises twice as far as the body, 0.03 against 0.015, and the feet stay put.
            float breathe = name == "head" ? 0.03f : name == "body" ? 0.015f : 0f;
            // The signs mirror the two wings, so both open together: the left goes from -8 to
            // -12.8 degrees at 0.8 seconds and back, the right the same with positive angles.
            float flap = name == "wingL" ? -8f : name == "wingR" ? 8f : 0f;
            clip.Track(name, PoseProperty.LocalPosition, new PoseKey(0, p), new PoseKey(0.8f, p + new Vector3(0, breathe, 0)), new PoseKey(1.6f, p));
            clip.Track(name, PoseProperty.LocalAngles, new PoseKey(0, new(0, 0, flap)), new PoseKey(0.8f, new(0, 0, flap * 1.6f)),
                new PoseKey(1.6f, new(0, 0, flap)));
        }
        return clip;
    }

    /// <summary>The waddle: the body rocks from foot to foot, the feet step and the wings flap.</summary>
    public static AnimationClip PenguinWaddle()
    {
        var clip = new AnimationClip("penguin waddle", loop: true);
        // Half a cycle in seconds: the opposite pose falls at 0.5 and the first pose returns at
        // 1.0, which closes the loop.
        const float T = 0.5f;
        foreach (var (name, p) in PenguinLimbs)
        {
            // A limb starts with its rest position and zero angles, and its case overrides only
            // what moves. A name without a case would stand still, so renaming an entry in
            // PenguinLimbs means renaming it here too.
            Vector3 a0 = default, a1 = default, p0 = p, p1 = p;
            switch (name)
            {
                case "body": a0 = new(0, 0, 9); a1 = new(0, 0, -9); break;
                // The head tilts against the body, -6 degrees while the body is at 9, which keeps
                // it more nearly upright, and it shifts 0.05 to each side in turn.
                case "head": a0 = new(0, 0, -6); a1 = new(0, 0, 6); p0 = p + new Vector3(-0.05f, 0, 0); p1 = p + new Vector3(0.05f, 0, 0); break;
                // One foot is lifted 0.06 and swung 0.14 ahead while the other stays at ground
                // height and slides 0.1 back. At half cycle the two swap, so footR must hold
                // footL's keys in reverse order.
                case "footL": p0 = p + new Vector3(0, 0.06f, 0.14f); p1 = p + new Vector3(0, 0, -0.1f); break;
                case "footR": p0 = p + new Vector3(0, 0, -0.1f); p1 = p + new Vector3(0, 0.06f, 0.14f); break;
                case "wingL": a0 = new(0, 0, -35); a1 = new(0, 0, -10); break;
                case "wingR": a0 = new(0, 0, 10); a1 = new(0, 0, 35); break;
            }
            clip.Track(name, PoseProperty.LocalPosition, new PoseKey(0, p0), new PoseKey(T, p1), new PoseKey(2 * T, p0));
            clip.Track(name, PoseProperty.LocalAngles, new PoseKey(0, a0), new PoseKey(T, a1), new PoseKey(2 * T, a0));
        }
        return clip;
    }

    // ---------------------------------------------------------------- snowman

    /// <summary>The snowman's parts: name, mesh and place above the ground, bottom to top.</summary>
    public static (string name, Mesh mesh, Vector3 position)[] SnowmanParts() =>
    [
        ("ball bottom", Ball(0.85f, 0), new(0, 0.75f, 0)),
        ("ball middle", Ball(0.62f, 3), new(0, 1.85f, 0)),
        ("head", Head(), new(0, 2.7f, 0)),
        ("nose", Nose(), new(0, 2.72f, 0.42f)),
        ("hat", Hat(), new(0, 3.12f, 0)),
        ("arm left", Arm(), new(-0.62f, 2.0f, 0)),
        ("arm right", Arm(), new(0.62f, 2.0f, 0)),
    ];

    /// <summary>
    /// Opposite turns about z, in degrees, mirror the two arms; each arm mesh is built upright with
    /// its lower end at the origin, so it swings outward from the shoulder.
    /// </summary>
    public static readonly Vector3 ArmLeftAngles = new(0, 0, 55), ArmRightAngles = new(0, 0, -55);

    /// <summary>
    /// Builds one slightly squashed ball with a shaded side and a column of coal buttons down its
    /// front; zero buttons leaves it plain, as for the bottom ball.
    /// </summary>
    private static Mesh Ball(float r, int buttons)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshShapes.Sphere(r, 14, 10), Sized(1, 0.92f, 1, 0, 0, 0), Snow),
            (MeshShapes.Sphere(r * 0.96f, 14, 10), Sized(1, 0.9f, 1, 0, -r * 0.06f, -r * 0.05f), SnowShade),
        };
        // Each button is lower than the last, and its depth is chosen to keep it near the curved
        // surface. For r = 0.62 the three sit at y = 0.28, 0.04 and -0.19, with z = 0.55, 0.58 and
        // 0.60. The factors suit three buttons and would need checking for more.
        for (int i = 0; i < buttons; i++)
            parts.Add((MeshShapes.Sphere(0.07f, 6, 4), At(0, r * (0.45f - 0.38f * i), r * (0.89f + 0.04f * i)), Coal));
        return FieldArt.Combine("snowball", parts.ToArray());
    }

    private static Mesh Head() => FieldArt.Combine("snowman head",
        (MeshShapes.Sphere(0.45f, 14, 10), Matrix4x4.Identity, Snow),
        (MeshShapes.Sphere(0.06f, 6, 4), At(-0.15f, 0.12f, 0.41f), Coal),
        (MeshShapes.Sphere(0.06f, 6, 4), At(0.15f, 0.12f, 0.41f), Coal));

    /// <summary>
    /// As with the penguin's beak, the cone is turned to point along +z before it is moved forward.
    /// </summary>
    private static Mesh Nose() => FieldArt.Combine("carrot",
        (MeshShapes.Cone(0.09f, 0.5f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2) * At(0, 0, 0.2f), Carrot));

    /// <summary>
    /// The red band's radius of 0.325 is just over the crown's widest 0.32; any narrower and it
    /// would vanish inside the crown.
    /// </summary>
    private static Mesh Hat() => FieldArt.Combine("hat",
        (MeshShapes.Cylinder(0.5f, 0.5f, 0.07f, 14), Matrix4x4.Identity, Coal),
        (MeshShapes.Cylinder(0.32f, 0.3f, 0.55f, 14), At(0, 0.3f, 0), Coal),
        (MeshShapes.Cylinder(0.325f, 0.325f, 0.1f, 14), At(0, 0.1f, 0), Color.Hex("#C0392B")));

    /// <summary>
    /// The stick is raised by half its 0.9 length so that it starts at the origin, which is the
    /// point the arm angles turn it about. The twig is rotated first and then moved up to y = 0.7.
    /// </summary>
    private static Mesh Arm() => FieldArt.Combine("stick arm",
        (MeshShapes.Cylinder(0.04f, 0.03f, 0.9f, 5), At(0, 0.45f, 0), WoodDark),
        (MeshShapes.Cylinder(0.025f, 0.015f, 0.3f, 4), Matrix4x4.CreateRotationZ(0.7f) * At(-0.1f, 0.7f, 0), WoodDark));

    /// <summary>
    /// A flat dome centred on the ground, so only its upper half shows: 1.38 in radius and about
    /// 0.26 high. That is wider than the bottom ball's 0.85.
    /// </summary>
    public static Mesh SnowMound() => FieldArt.Combine("snow mound",
        (MeshShapes.Sphere(1.2f, 14, 8), Sized(1.15f, 0.22f, 1.15f, 0, 0, 0), Snow));

    /// <summary>How far down the snowman's body goes when it hides.</summary>
    public const float SnowmanHiddenDepth = -3.6f;

    /// <summary>Hidden under its mound; rising; sinking (every clip keys the body, the parts follow it).</summary>
    public static AnimationClip SnowmanHidden() =>
        new AnimationClip("snowman hidden", loop: true).Track("body", PoseProperty.LocalPosition, new PoseKey(0, new(0, SnowmanHiddenDepth, 0)));

    /// <summary>
    /// The body shoots 0.25 above the ground at 0.45 seconds, lands at 0.6 and is squashed there,
    /// then regains its shape by 0.75. The scale track outlasts the position track, so the clip
    /// must run its full length for the scale to return to one.
    /// </summary>
    public static AnimationClip SnowmanRise() => new AnimationClip("snowman rise", loop: false)
        .Track("body", PoseProperty.LocalPosition, new PoseKey(0, new(0, SnowmanHiddenDepth, 0)), new PoseKey(0.45f, new(0, 0.25f, 0)),
            new PoseKey(0.6f, Vector3.Zero))
        .Track("body", PoseProperty.LocalScale, new PoseKey(0, new(0.8f, 1.1f, 0.8f)), new PoseKey(0.45f, new(0.95f, 1.08f, 0.95f)),
            new PoseKey(0.6f, new(1.06f, 0.94f, 1.06f)), new PoseKey(0.75f, Vector3.One));

    /// <summary>
    /// A small hop of 0.15 comes before the dive. The last keys equal the first keys of SnowmanRise
    /// in both depth and scale, so the two clips join without a jump; change them together.
    /// </summary>
    public static AnimationClip SnowmanHide() => new AnimationClip("snowman hide", loop: false)
        .Track("body", PoseProperty.LocalPosition, new PoseKey(0, Vector3.Zero), new PoseKey(0.12f, new(0, 0.15f, 0)),
            new PoseKey(0.5f, new(0, SnowmanHiddenDepth, 0)))
        .Track("body", PoseProperty.LocalScale, new PoseKey(0, Vector3.One), new PoseKey(0.5f, new(0.8f, 1.1f, 0.8f)));

    // ---------------------------------------------------------------- crates and barrels

    /// <summary>A crate of planks: its faces, each a piece that comes away on its own.</summary>
    public static (Mesh mesh, Vector3 position)[] CratePieces(float size = 1.2f)
    {
        // h is half the crate's size and t the plank thickness that the faces, lid and base share.
        float h = size / 2, t = 0.08f;
        // Builds one side around its own centre. The flag tells which way it spans: true for a
        // face wide in x and thin in z, false for one deep in z and thin in x, which decides the
        // brace's long axis and the axis it turns about.
        Mesh Face(Vector3 dims, bool across)
        {
            var parts = new List<(Mesh, Matrix4x4, Color)> { (MeshShapes.Box(dims), Matrix4x4.Identity, Wood) };
            // A diagonal brace and a darker rim make each face read as a crate side.
            var brace = across ? new Vector3(dims.X * 1.25f, 0.12f, dims.Z + 0.02f) : new Vector3(dims.X + 0.02f, 0.12f, dims.Z * 1.25f);
            // 0.78 radians is close to 45 degrees. At the default size the 1.5 long brace then
            // covers about 1.15 of the 1.2 wide face, so its ends stay inside the edges. Its extra
            // 0.02 of thickness lets it stand 0.01 proud on both sides.
            var turn = across ? Matrix4x4.CreateRotationZ(0.78f) : Matrix4x4.CreateRotationX(0.78f);
            // A face no taller than one and a half planks gets no brace, as a turned one would
            // stick out above and below it. At the default size the limit is 0.12 and the sides
            // are 1.2 tall, so all four have one.
            if (dims.Y > t * 1.5f) parts.Add((MeshShapes.Box(brace), turn, WoodDark));
            return FieldArt.Combine("crate side", parts.ToArray());
        }
        // Positions are piece centres, measured from the middle of the crate's underside. Front
        // and back take the full width; the sides, lid and base are shortened by 2t to fit between
        // them without overlapping at the corners. At size 1.2 the front sits at z = -0.56 and the
        // lid at y = 1.16.
        return
        [
            (Face(new Vector3(size, size, t), true), new(0, h, -h + t / 2)),
            (Face(new Vector3(size, size, t), true), new(0, h, h - t / 2)),
            (Face(new Vector3(t, size, size - 2 * t), false), new(-h + t / 2, h, 0)),
            (Face(new Vector3(t, size, size - 2 * t), false), new(h - t / 2, h, 0)),
            (FieldArt.Combine("crate lid", (MeshShapes.Box(new Vector3(size - 2 * t, t, size - 2 * t)), Matrix4x4.Identity, WoodLight)), new(0, size - t / 2, 0)),
            (FieldArt.Combine("crate base", (MeshShapes.Box(new Vector3(size - 2 * t, t, size - 2 * t)), Matrix4x4.Identity, WoodDark)), new(0, t / 2, 0)),
        ];
    }

    /// <summary>The whole crate as one mesh (the intact prop).</summary>
    public static Mesh Crate(float size = 1.2f) => Whole("crate", CratePieces(size));

    /// <summary>A barrel of staves with two bands; each stave and lid a piece.</summary>
    public static (Mesh mesh, Vector3 position, float yaw)[] BarrelPieces(float height = 1.3f, float radius = 0.5f, int staves = 8)
    {
        var list = new List<(Mesh, Vector3, float)>();
        // Each stave takes an equal share of the circumference plus 2%: with the defaults, 3.14 /
        // 8 * 1.02 is about 0.40. The count is a divisor, so it must be above zero.
        float w = 2 * MathF.PI * radius / staves * 1.02f;
        for (int i = 0; i < staves; i++)
        {
            // Kept in degrees because it is also returned as the stave's yaw; only the sine and
            // cosine need radians.
            float a = i * 360f / staves;
            float rad = a * MathF.PI / 180f;
            // Each stave carries its own short lengths of both bands, so they come away with it.
            // The strips are 0.1 deep against the stave's 0.08 and so show on its surface. Wood
            // tones alternate by index, so an odd count would leave two equal staves side by side.
            var stave = FieldArt.Combine("stave",
                (MeshShapes.Box(new Vector3(w, height, 0.08f)), Matrix4x4.Identity, i % 2 == 0 ? Wood : WoodLight),
                (MeshShapes.Box(new Vector3(w + 0.01f, 0.1f, 0.1f)), At(0, height * 0.3f, 0), Band),
                (MeshShapes.Box(new Vector3(w + 0.01f, 0.1f, 0.1f)), At(0, -height * 0.3f, 0), Band));
            // Angle zero points along +z, so sine gives x and cosine gives z. With eight staves,
            // number 2 is at 90 degrees and sits at (0.5, 0.65, 0), and the same angle used as yaw
            // turns its flat face outward.
            list.Add((stave, new Vector3(MathF.Sin(rad) * radius, height / 2, MathF.Cos(rad) * radius), a));
        }
        var lid = FieldArt.Combine("barrel lid", (MeshShapes.Cylinder(radius, radius, 0.06f, staves * 2), Matrix4x4.Identity, WoodDark));
        // The lid and base follow the staves with a yaw of zero, so the default barrel gives ten
        // pieces, the last two being these discs.
        list.Add((lid, new Vector3(0, height - 0.05f, 0), 0f));
        list.Add((FieldArt.Combine("barrel base", (MeshShapes.Cylinder(radius, radius, 0.06f, staves * 2), Matrix4x4.Identity, WoodDark)),
            new Vector3(0, 0.05f, 0), 0f));
        return list.ToArray();
    }

    public static Mesh Barrel() => Whole("barrel", BarrelPieces());

    /// <summary>
    /// Merges pieces that need only moving. The colours are already in the pieces' vertices, so
    /// unlike FieldArt.Combine this passes none.
    /// </summary>
    private static Mesh Whole(string name, (Mesh mesh, Vector3 position)[] pieces)
    {
        var list = new List<(Mesh, Matrix4x4)>();
        foreach (var (m, p) in pieces) list.Add((m, Matrix4x4.CreateTranslation(p)));
        return Mesh.Combine(list, name);
    }

    private static Mesh Whole(string name, (Mesh mesh, Vector3 position, float yaw)[] pieces)
    {
        var list = new List<(Mesh, Matrix4x4)>();
        // Turns each piece about its own centre before moving it outward. In the other order the
        // yaw would swing the already placed piece round the barrel's axis a second time.
        foreach (var (m, p, yaw) in pieces) list.Add((m, Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p)));
        return Mesh.Combine(list, name);
    }

    // ---------------------------------------------------------------- houses

    public const float HouseWidth = 7f, HouseDepth = 6f, HouseWallHeight = 3.6f;

    /// <summary>Walls, roof, door and chimney of a small farm house; its front faces +z.</summary>
    public static Mesh House()
    {
        float w = HouseWidth, d = HouseDepth, h = HouseWallHeight;
        // The two roof slabs are tilted by 0.6 radians in opposite directions, falling to the
        // front and the back. Each is 3.72 deep, so its half covers 1.86 * cos 0.6 = 1.54 in z
        // around z = 1.5: the slabs meet over the middle, and their eaves end just beyond the
        // walls at 3. Changing the depth, tilt or offset alone opens the ridge.
        return FieldArt.Combine("house",
            (MeshShapes.Box(new Vector3(w, h, d)), At(0, h / 2, 0), Wall),
            (MeshShapes.Box(new Vector3(w + 0.3f, 0.3f, d + 0.3f)), At(0, 0.15f, 0), FieldArt.Shade(Wall, 0.8f)),
            (MeshShapes.Box(new Vector3(w + 0.8f, 0.18f, d * 0.62f)), Matrix4x4.CreateRotationX(0.6f) * At(0, h + 0.95f, d * 0.25f), Roof),
            (MeshShapes.Box(new Vector3(w + 0.8f, 0.18f, d * 0.62f)), Matrix4x4.CreateRotationX(-0.6f) * At(0, h + 0.95f, -d * 0.25f), Roof),
            (MeshShapes.Box(new Vector3(w - 0.1f, 1.6f, d * 0.5f)), At(0, h + 0.6f, 0), Wall),
            (MeshShapes.Box(new Vector3(0.6f, 1.6f, 0.6f)), At(w * 0.3f, h + 1.6f, -d * 0.15f), Color.Hex("#8E5A44")),
            (MeshShapes.Box(new Vector3(1.1f, 2.1f, 0.1f)), At(0, 1.05f, d / 2 + 0.03f), WoodDark),
            (MeshShapes.Box(new Vector3(1.4f, 0.12f, 0.5f)), At(0, 2.2f, d / 2 + 0.2f), Roof),
            (MeshShapes.Box(new Vector3(0.12f, 0.12f, 0.12f)), At(0.35f, 1.05f, d / 2 + 0.1f), Color.Hex("#E3B341")));
    }

    /// <summary>Where the window panes sit on the house (front and sides), centred on their frames.</summary>
    public static readonly (Vector3 position, float yaw)[] HouseWindows =
    {
        (new(-2.2f, 2.1f, HouseDepth / 2 + 0.04f), 0f),
        (new(2.2f, 2.1f, HouseDepth / 2 + 0.04f), 0f),
        (new(-HouseWidth / 2 - 0.04f, 2.1f, 0f), -90f),
        (new(HouseWidth / 2 + 0.04f, 2.1f, 0f), 90f),
    };

    /// <summary>A pane with its cross bars; the pane itself takes the lit or dark material.</summary>
    public static Mesh WindowPane() => MeshShapes.Box(new Vector3(1.1f, 1.0f, 0.05f), "window pane");

    /// <summary>
    /// Sized to the pane: the side bars' inner edges at 0.54 overlap its half width of 0.55, and
    /// the top and bottom bars begin at its half height of 0.5. The cross bars are 0.08 deep
    /// against the pane's 0.05, so they show in front of it.
    /// </summary>
    public static Mesh WindowFrame() => FieldArt.Combine("window frame",
        (MeshShapes.Box(new Vector3(1.3f, 0.12f, 0.1f)), At(0, 0.56f, 0), Trim),
        (MeshShapes.Box(new Vector3(1.3f, 0.12f, 0.1f)), At(0, -0.56f, 0), Trim),
        (MeshShapes.Box(new Vector3(0.12f, 1.2f, 0.1f)), At(-0.6f, 0, 0), Trim),
        (MeshShapes.Box(new Vector3(0.12f, 1.2f, 0.1f)), At(0.6f, 0, 0), Trim),
        (MeshShapes.Box(new Vector3(0.06f, 1.0f, 0.08f)), Matrix4x4.Identity, Trim),
        (MeshShapes.Box(new Vector3(1.1f, 0.06f, 0.08f)), Matrix4x4.Identity, Trim));

    // ---------------------------------------------------------------- water and sky textures

    /// <summary>A splash of water in four cells, left to right: the drop lands, the crown rises, spreads and settles.</summary>
    public static Texture SplashSheet()
    {
        const int cell = 64;
        var t = Painter.Filled(cell * 4, cell, Color.Clear, "splash sheet");
        // Without repeat, sampling at the sheet's outer edge does not pull in colour from the
        // opposite end cell.
        t.Repeat = false;
        var water = Palette.Water;
        var foam = Color.Hex("#E6F6FF");
        for (int i = 0; i < 4; i++)
        {
            float cx = i * cell + cell / 2f;
            // The pool widens by 6 pixels a cell: 8, 14, 20, 26. In the last cell the water's
            // radius is 26 + 6 = 32, exactly half a cell, so any faster growth would spill into
            // the neighbouring frame.
            float ring = 8 + i * 6;
            Painter.FillEllipse(t, new Vector2(cx, 52), new Vector2(ring + 6, 6 + i), water.WithAlpha(0.55f));
            Painter.FillEllipse(t, new Vector2(cx, 52), new Vector2(ring, 4 + i * 0.6f), foam.WithAlpha(0.8f - i * 0.15f));
            int drops = 3 + i * 2;
            for (int k = 0; k < drops; k++)
            {
                // Spreads the drops evenly over a half circle, offset by half a step so that none
                // starts at the very edge. In cell 1, with five drops, k = 2 gives 90 degrees and
                // lands right above the centre.
                float a = MathF.PI * (k + 0.5f) / drops;
                // Reach grows in each cell while lift climbs to 24 in the second and falls to 6 in
                // the last, which makes the crown rise and then collapse outward.
                float reach = 6 + i * 6, lift = i switch { 0 => 10, 1 => 24, 2 => 18, _ => 6 };
                var p = new Vector2(cx - MathF.Cos(a) * reach, 48 - MathF.Sin(a) * lift);
                Painter.FillCircle(t, p, 3.2f - i * 0.5f, foam);
                Painter.FillCircle(t, p + new Vector2(0.8f, 0.8f), 1.6f, water);
            }
            // Only the first cell shows the falling drop, still above the pool.
            if (i == 0) Painter.FillEllipse(t, new Vector2(cx, 30), new Vector2(3, 6), foam);
        }
        t.Changed();
        return t;
    }

    /// <summary>Rippled water that tiles both ways, for textures that scroll.</summary>
    public static Texture WaterTexture()
    {
        var t = Painter.Filled(128, 128, Palette.Water, "water ripples");
        Painter.Noise(t, FieldArt.Shade(Palette.Water, 0.85f), FieldArt.Shade(Palette.Water, 1.15f), 16f, 5, 0.7f);
        for (int i = 0; i < 14; i++)
        {
            // Multiplying by odd numbers and wrapping at 128 scatters the glints without a random
            // source, so the texture is the same each time. For i = 3 the start is x = 159 - 128 =
            // 31, y = 111.
            float y = (i * 37) % 128, x = (i * 53) % 128;
            Painter.Line(t, new Vector2(x, y), new Vector2(x + 22, y + 2), 2f, Color.White.WithAlpha(0.35f));
        }
        return t;
    }

    /// <summary>Soft white clouds on a clear ground that tiles, for a slowly drifting sky layer.</summary>
    public static Texture CloudTexture()
    {
        var t = Painter.Filled(256, 256, Color.Clear, "cloud layer");
        for (int i = 0; i < 7; i++)
        {
            // Wrapped cloud centres, fixed by the index so that the layout never changes: i = 3
            // gives cx = 279 - 256 = 23 and cy = 217.
            float cx = (i * 83 + 30) % 256, cy = (i * 59 + 40) % 256;
            for (int k = 0; k < 5; k++)
            {
                // Five overlapping puffs in a row, from 28 left of the centre to 28 right, every
                // other one 6 lower. Each is only 45% opaque, so the cloud grows denser where they
                // overlap.
                var c = new Vector2(cx + k * 14 - 28, cy + (k % 2) * 6);
                // Each puff is drawn nine times, shifted by whole tiles, so whatever crosses an
                // edge also appears at the opposite one. With cx = 23 the first puff is centred at
                // x = -5, and its copy at 251 fills in the right edge. Dropping the copies would
                // show seams when the layer repeats.
                for (int ox = -1; ox <= 1; ox++)
                    for (int oy = -1; oy <= 1; oy++)
                        Painter.FillCircle(t, c + new Vector2(ox * 256, oy * 256), 16 + (k % 3) * 5, Color.White.WithAlpha(0.45f));
            }
        }
        return t;
    }

    public static Material CloudMaterial()
    {
        var m = FieldArt.Textured("cloud layer", CloudTexture(), new Vector2(3, 3));
        // Lighting is off so that the clouds stay white, and alpha blending lets the sky show
        // through the texture's clear ground. Each call paints a new texture, so the material is
        // worth keeping.
        m.Lit = false;
        m.Blend = BlendMode.Alpha;
        m.DoubleSided = true;
        return m;
    }

    public static Material SplashMaterial()
    {
        // Shows the whole four-cell sheet; picking a single frame is up to whoever draws with it.
        var m = new Material("splash") { MainTexture = SplashSheet(), Lit = false, Blend = BlendMode.Alpha, DoubleSided = true };
        return m;
    }

    public static Material WaterMaterial()
    {
        var m = FieldArt.Textured("pond water", WaterTexture(), new Vector2(2, 2));
        m.Blend = BlendMode.Alpha;
        // The colour is set to white so the texture keeps its own blue, and its 0.9 alpha takes
        // effect through the blend mode set just above.
        m.SetColor(Color.White.WithAlpha(0.9f));
        return m;
    }

    /// <summary>A round pond's edge: stones and reeds around the water.</summary>
    public static Mesh PondRim(float radius)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        for (int i = 0; i < 18; i++)
        {
            // Stones stand every 20 degrees. Eighteen divides by both the three sizes (0.35, 0.47,
            // 0.59) and the two greys, so both patterns close without a break where the ring meets
            // itself.
            float a = i * MathF.PI * 2 / 18;
            float s = 0.35f + (i % 3) * 0.12f;
            parts.Add((MeshShapes.Sphere(s, 6, 4), Sized(1.4f, 0.6f, 1f, MathF.Cos(a) * radius, 0.05f, MathF.Sin(a) * radius), Color.Hex(i % 2 == 0 ? "#9AA3AD" : "#7F8891")));
            // Picks stones 1, 5, 9, 13 and 17, giving five reeds. They stand half a unit outside
            // the ring, raised by half their 1.3 height so that their feet are on the ground.
            if (i % 4 == 1)
                parts.Add((MeshShapes.Cylinder(0.05f, 0.02f, 1.3f, 4), At(MathF.Cos(a) * (radius + 0.5f), 0.65f, MathF.Sin(a) * (radius + 0.5f)), Palette.Stalk));
        }
        return FieldArt.Combine("pond rim", parts.ToArray());
    }

    // ---------------------------------------------------------------- the feeding barn

    /// <summary>Wide boards for the barn floor, tiled.</summary>
    public static Texture FloorBoards()
    {
        var t = Painter.Filled(128, 128, Color.Hex("#A7774C"), "barn floor");
        Painter.Noise(t, Color.Hex("#93653E"), Color.Hex("#B8875A"), 10f, 3, 0.6f);
        Painter.Stripes(t, Color.Hex("#6E4A2C"), 32, 2, horizontal: false);
        // Knots in the colour of the gaps between the boards, scattered by fixed index steps.
        for (int i = 0; i < 10; i++) Painter.FillCircle(t, new Vector2((i * 47) % 128, (i * 71) % 128), 1.5f, Color.Hex("#6E4A2C"));
        // Scattered straw.
        for (int i = 0; i < 40; i++)
        {
            var a = new Vector2((i * 29) % 128, (i * 43) % 128);
            // The two remainders vary each straw's length and slant: i = 0 runs (6, 3) from its
            // start, while i = 7 runs (-1, 1).
            Painter.Line(t, a, a + new Vector2(6 - i % 12, 3 - i % 5), 1f, Hay.WithAlpha(0.8f));
        }
        return t;
    }

    /// <summary>A wooden trough on short legs, full of hay; about 3.4 wide.</summary>
    public static Mesh Trough() => FieldArt.Combine("trough",
        (MeshShapes.Box(new Vector3(3.4f, 0.12f, 1.3f)), At(0, 0.32f, 0), WoodDark),
        (MeshShapes.Box(new Vector3(3.4f, 0.62f, 0.12f)), At(0, 0.62f, -0.6f), Wood),
        (MeshShapes.Box(new Vector3(3.4f, 0.62f, 0.12f)), At(0, 0.62f, 0.6f), Wood),
        (MeshShapes.Box(new Vector3(0.12f, 0.62f, 1.3f)), At(-1.65f, 0.62f, 0), WoodLight),
        (MeshShapes.Box(new Vector3(0.12f, 0.62f, 1.3f)), At(1.65f, 0.62f, 0), WoodLight),
        (MeshShapes.Box(new Vector3(3.2f, 0.2f, 1.1f)), At(0, 0.78f, 0), Hay),
        (MeshShapes.Box(new Vector3(0.16f, 0.3f, 0.16f)), At(-1.4f, 0.13f, -0.45f), WoodDark),
        (MeshShapes.Box(new Vector3(0.16f, 0.3f, 0.16f)), At(1.4f, 0.13f, -0.45f), WoodDark),
        (MeshShapes.Box(new Vector3(0.16f, 0.3f, 0.16f)), At(-1.4f, 0.13f, 0.45f), WoodDark),
        (MeshShapes.Box(new Vector3(0.16f, 0.3f, 0.16f)), At(1.4f, 0.13f, 0.45f), WoodDark));

    /// <summary>A tied sack of grain, centred on its middle.</summary>
    public static Mesh FeedSack() => FieldArt.Combine("feed sack",
        (MeshShapes.Sphere(0.5f, 12, 8), Sized(1f, 1.15f, 0.85f, 0, -0.05f, 0), Color.Hex("#D8B77A")),
        (MeshShapes.Cylinder(0.2f, 0.12f, 0.25f, 10), At(0, 0.58f, 0), Color.Hex("#C9A464")),
        (MeshShapes.Cylinder(0.14f, 0.14f, 0.07f, 10), At(0, 0.5f, 0), Color.Hex("#8E5A30")),
        (MeshShapes.Sphere(0.2f, 8, 6), Sized(1f, 1f, 0.3f, 0, 0, -0.42f), Color.Hex("#4CAF50")));

    /// <summary>A woolly sheep facing -z: a cloud of white puffs, a dark face with ears, four dark legs.</summary>
    public static Mesh Sheep()
    {
        var wool = Color.Hex("#F5F1E8");
        var dark = Color.Hex("#3A3330");
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        for (int i = 0; i < 7; i++)
        {
            // Seven puffs stand on an oval longer in z (0.45) than in x (0.32), alternating in
            // height by 0.12 to give the fleece an uneven outline.
            float a = i * MathF.PI * 2 / 7;
            parts.Add((MeshShapes.Sphere(0.42f, 10, 6), At(MathF.Cos(a) * 0.32f, 0.95f + (i % 2) * 0.12f, MathF.Sin(a) * 0.45f), wool));
        }
        // A larger, slightly darker core fills the hollow in the middle of the ring, where gaps
        // between the puffs would otherwise show through.
        parts.Add((MeshShapes.Sphere(0.5f, 10, 6), Sized(1f, 0.9f, 1.3f, 0, 1.0f, 0), FieldArt.Shade(wool, 0.95f)));
        parts.Add((MeshShapes.Sphere(0.26f, 10, 6), Sized(0.9f, 1f, 1.2f, 0, 1.15f, -0.75f), dark));
        parts.Add((MeshShapes.Sphere(0.09f, 6, 4), Sized(1.8f, 0.7f, 1f, -0.26f, 1.25f, -0.7f), dark));
        parts.Add((MeshShapes.Sphere(0.09f, 6, 4), Sized(1.8f, 0.7f, 1f, 0.26f, 1.25f, -0.7f), dark));
        parts.Add((MeshShapes.Sphere(0.045f, 6, 4), At(-0.1f, 1.22f, -0.98f), Color.White));
        parts.Add((MeshShapes.Sphere(0.045f, 6, 4), At(0.1f, 1.22f, -0.98f), Color.White));
        // The legs run from the ground to y = 0.6. The lowest puffs reach down to 0.95 - 0.42 =
        // 0.53, so the leg tops end inside the wool.
        foreach (var (x, z) in new[] { (-0.25f, -0.35f), (0.25f, -0.35f), (-0.25f, 0.35f), (0.25f, 0.35f) })
            parts.Add((MeshShapes.Cylinder(0.07f, 0.06f, 0.6f, 6), At(x, 0.3f, z), dark));
        return FieldArt.Combine("sheep", parts.ToArray());
    }

    /// <summary>The barn's back and side walls with posts and a hay loft, the front open to the camera.</summary>
    public static Mesh BarnWalls(float width, float depth, float height)
    {
        // The back wall stands at z = depth and the sides run from there to z = -6, past the
        // origin toward the camera. The bales and door keep fixed sizes: the bales end 10.5 from
        // the left wall's line and the door starts 4.8 from the right one, so a width under 15.3
        // makes them overlap.
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshShapes.Box(new Vector3(width, height, 0.3f)), At(0, height / 2, depth), BarnRed),
            (MeshShapes.Box(new Vector3(0.3f, height, depth + 6)), At(-width / 2, height / 2, depth / 2 - 3), FieldArt.Shade(BarnRed, 0.85f)),
            (MeshShapes.Box(new Vector3(0.3f, height, depth + 6)), At(width / 2, height / 2, depth / 2 - 3), FieldArt.Shade(BarnRed, 0.85f)),
            (MeshShapes.Box(new Vector3(width, 0.35f, 0.4f)), At(0, height * 0.55f, depth - 0.1f), Trim),
        };
        // Seven posts mark six equal bays; the first and last fall on the lines of the side walls.
        for (int i = 0; i <= 6; i++)
            parts.Add((MeshShapes.Box(new Vector3(0.35f, height, 0.4f)), At(-width / 2 + i * width / 6, height / 2, depth - 0.15f), FieldArt.Shade(BarnRed, 0.7f)));
        // Hay bales stacked along the back wall.
        for (int i = 0; i < 5; i++)
            parts.Add((MeshShapes.Box(new Vector3(1.8f, 0.9f, 1.0f)), At(-width / 2 + 1.6f + i * 2.0f, 0.45f + (i % 2) * 0.9f, depth - 0.8f), Hay));
        // An X-braced door on the right of the back wall.
        parts.Add((MeshShapes.Box(new Vector3(3.2f, 3.6f, 0.12f)), At(width / 2 - 3.2f, 1.8f, depth - 0.2f), Trim));
        // The door's layers each come a little nearer the camera: the trim's front is at depth -
        // 0.26, this panel's at depth - 0.31 and the braces' at depth - 0.38. Equal depths would
        // make them flicker or hide each other.
        parts.Add((MeshShapes.Box(new Vector3(2.8f, 3.2f, 0.14f)), At(width / 2 - 3.2f, 1.8f, depth - 0.24f), FieldArt.Shade(BarnRed, 0.9f)));
        // Turned by 0.72 radians, about 41 degrees, a 4.2 long brace covers roughly 3.0 by 3.3,
        // which keeps it within the 3.2 by 3.6 frame. The next one has the opposite turn and
        // completes the X.
        parts.Add((MeshShapes.Box(new Vector3(0.25f, 4.2f, 0.16f)), Matrix4x4.CreateRotationZ(0.72f) * At(width / 2 - 3.2f, 1.8f, depth - 0.3f), Trim));
        parts.Add((MeshShapes.Box(new Vector3(0.25f, 4.2f, 0.16f)), Matrix4x4.CreateRotationZ(-0.72f) * At(width / 2 - 3.2f, 1.8f, depth - 0.3f), Trim));
        return FieldArt.Combine("barn walls", parts.ToArray());
    }

    /// <summary>A four-bladed fan facing the camera (-z), turning about its z axis.</summary>
    public static Mesh Fan() => FieldArt.Combine("barn fan",
        (MeshShapes.Cylinder(0.18f, 0.18f, 0.12f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2), Band),
        (MeshShapes.Box(new Vector3(0.28f, 1.5f, 0.04f)), At(0, 0.8f, 0), Trim),
        (MeshShapes.Box(new Vector3(0.28f, 1.5f, 0.04f)), At(0, -0.8f, 0), Trim),
        (MeshShapes.Box(new Vector3(1.5f, 0.28f, 0.04f)), At(0.8f, 0, 0), Trim),
        (MeshShapes.Box(new Vector3(1.5f, 0.28f, 0.04f)), At(-0.8f, 0, 0), Trim));

    public static Material FedMarker()
    {
        // The 0.85 alpha needs the alpha blend mode set below to show, and without lighting the
        // green looks the same anywhere in the barn.
        var m = FieldArt.Flat("fed marker", Fed.WithAlpha(0.85f), lit: false);
        m.Blend = BlendMode.Alpha;
        return m;
    }

    /// <summary>A star and a right-pointing arrow for the feeding level's sprites.</summary>
    public static SpriteCollection HintSprites => _hints.Value;
    /// <summary>
    /// These ids must match the ones BuildHints registers, as they are how a sprite is picked from
    /// the collection.
    /// </summary>
    public const int SparkleSprite = 0, RightArrowSprite = 1;
    private static readonly ArtSlot<SpriteCollection> _hints = new(BuildHints);

    private static SpriteCollection BuildHints()
    {
        // One sheet of two 64-pixel cells. Both drawings keep 4 pixels clear of the line between
        // them, the sparkle ending at x = 60 and the arrow starting at 68, so neither shows up in
        // the other's sprite.
        var t = Painter.Filled(128, 64, Color.Clear, "feeding hints");
        // A four-point sparkle on the left cell.
        Painter.FillTriangle(t, new Vector2(32, 4), new Vector2(26, 32), new Vector2(38, 32), Color.White);
        Painter.FillTriangle(t, new Vector2(32, 60), new Vector2(26, 32), new Vector2(38, 32), Color.White);
        Painter.FillTriangle(t, new Vector2(4, 32), new Vector2(32, 26), new Vector2(32, 38), Color.White);
        Painter.FillTriangle(t, new Vector2(60, 32), new Vector2(32, 26), new Vector2(32, 38), Color.White);
        Painter.FillCircle(t, new Vector2(32, 32), 6, Color.Hex("#FFF3B0"));
        // A fat green arrow on the right cell.
        Painter.FillRoundedRect(t, new RectF(68, 24, 34, 16), 5, Palette.Primary);
        // The head starts at x = 98, inside the shaft's end at 102, so the two join without a gap.
        Painter.FillTriangle(t, new Vector2(98, 10), new Vector2(124, 32), new Vector2(98, 54), Palette.Primary);
        Painter.Line(t, new Vector2(72, 28), new Vector2(98, 28), 2, Color.White.WithAlpha(0.5f));
        var c = new SpriteCollection("feeding hints", t);
        c.Add(SparkleSprite, "sparkle", new RectF(0, 0, 64, 64), null, 64f);
        c.Add(RightArrowSprite, "arrow right", new RectF(64, 0, 64, 64), null, 64f);
        return c;
    }
}
