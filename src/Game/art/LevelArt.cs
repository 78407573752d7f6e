using System.Numerics;
using SixFields.Engine.Rendering;

namespace SixFields.Game.Art;

/// <summary>
/// The shapes and materials the field level and the feeding barn are laid out with: ground, roads, the field's
/// planes, the delivery mark, the parked trailer and hay, the shadows, the pond, and the materials of the
/// sprays, dust and pieces. Sizes are the builder's; the look is here. The materials named "per run" are
/// shared by every load of one run; the rest are made for each build.
/// </summary>
public static class LevelArt
{
    // ---- ground and roads ----

    /// <summary>
    /// Square grass with a hole where the field's soil lies, a little under the soil's edge. Cut into cells of
    /// about 55 m: the window's fast drawing blends the fog from the corners, which a longer cell would bend.
    /// </summary>
    public static Mesh GrassAround(float size, float holeWidth, float holeDepth) =>
        MeshShapes.PlaneAround(size, size, holeWidth, holeDepth, 20, 20, "ground");

    /// <summary>The whole square the vehicle drives on, field included.</summary>
    public static Mesh GroundCollider(float size) => MeshShapes.Plane(size, size, 10, 10, "ground collider");

    public static Material Grass() => FieldArt.Textured("grass", FieldArt.GrassTexture, new Vector2(160, 160));

    /// <summary>Bare soil out to the fence, tiled about once per 6 × 5.5 m.</summary>
    public static Mesh FieldBase(float width, float depth) => MeshShapes.Plane(width, depth, 1, 1, "field base");

    public static Material UntilledBase(float width, float depth) =>
        FieldArt.Textured("untilled soil", FieldArt.UntilledSoil, new Vector2(width / 6f, depth / 5.5f));

    public static Material Road() => FieldArt.Textured("road", FieldArt.RoadTexture, new Vector2(1, 1));

    /// <summary>A 6 m wide strip of road of the given length along its own z, in pieces of at most 12 m (fog is blended from corners).</summary>
    public static Mesh RoadStrip(string name, float length) => MeshShapes.Plane(6f, length, 1, Math.Max(1, (int)MathF.Ceiling(length / 12f)), name);

    /// <summary>The road's texture once per 12 m of the strip.</summary>
    public static Material RoadStrip(Material road, string name, float length) =>
        new(road, name) { MainTextureScale = new Vector2(1, length / 12f) };

    // ---- sky ----

    public static Material SkyDome() => new("sky") { Lit = false, DoubleSided = true };

    public static Material Cloud() => FieldArt.Flat("cloud", Color.White, lit: false);

    // ---- the field's planes ----

    /// <summary>A plane the size of the field, for its soil, crop and watering looks.</summary>
    public static Mesh FieldPlane(string name, float width, float depth) => MeshShapes.Plane(width, depth, 1, 1, name);

    // ---- sprays, dust, snow: per run ----

    private static readonly ArtSlot<Material> _waterSpray = new(static () => Particles("water"));
    public static Material WaterSpray => _waterSpray.Value;
    private static readonly ArtSlot<Material> _dust = new(static () => Particles("dust"));
    public static Material Dust => _dust.Value;
    private static readonly ArtSlot<Material> _snowflake = new(static () => Particles("snowflake"));
    public static Material Snowflake => _snowflake.Value;

    /// <summary>The burst of snow a snowman leaves (made with its template).</summary>
    public static Material SnowPuff() => Particles("snow puff");

    private static Material Particles(string name) => new(name) { MainTexture = FieldArt.PuffTexture, Blend = BlendMode.Alpha, Lit = false };

    // ---- pieces and the guide: per run ----

    private static readonly ArtSlot<Material> _seed = new(static () => FieldArt.VertexColoured("seed"));
    public static Material Seed => _seed.Value;
    private static readonly ArtSlot<Material> _corn = new(static () => FieldArt.VertexColoured("corn"));
    public static Material Corn => _corn.Value;
    private static readonly ArtSlot<Material> _crop = new(static () => new Material("crop") { Blend = BlendMode.Cutout, DoubleSided = true });
    public static Material Crop => _crop.Value;
    private static readonly ArtSlot<Material> _piecePin = new(static () => new Material("piece pin") { Lit = false });
    public static Material PiecePin => _piecePin.Value;

    // ---- selling point, arrow, parked trailer and hay ----

    public static Mesh DeliveryMark() => MeshShapes.Cylinder(4f, 4f, 0.05f, 24, "delivery mark");

    /// <summary>The coin's gold, see-through, so the road shows under the mark.</summary>
    public static Material DeliveryMarkMaterial()
    {
        var m = new Material("delivery mark") { Blend = BlendMode.Alpha, Lit = false };
        m.SetColor(Palette.Coin.WithAlpha(0.55f));
        return m;
    }

    /// <summary>Unlit, so the red reads the same whichever way the sun falls on it.</summary>
    public static Material Arrow() => new("arrow") { Lit = false };

    public static Mesh Trailer() => FieldArt.Combine("trailer",
        (MeshShapes.Box(new Vector3(2.4f, 0.9f, 4f)), Matrix4x4.CreateTranslation(0, 1.2f, 0), Color.Hex("#3F7FBF")),
        (MeshShapes.Cylinder(0.45f, 0.45f, 0.3f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(1.3f, 0.45f, 0), Palette.Tyre),
        (MeshShapes.Cylinder(0.45f, 0.45f, 0.3f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-1.3f, 0.45f, 0), Palette.Tyre),
        (MeshShapes.Box(new Vector3(0.15f, 0.15f, 1.6f)), Matrix4x4.CreateTranslation(0, 0.9f, 2.7f), Color.Hex("#555555")));

    /// <summary>A round bale lying on its side.</summary>
    public static Mesh HayBale() => FieldArt.Combine("hay bale",
        (MeshShapes.Cylinder(0.7f, 0.7f, 1.2f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.7f, 0), Color.Hex("#E3C565")));

    // ---- shadows ----

    /// <summary>The soft shadow under the vehicle's body.</summary>
    public static Mesh VehicleShadow() => MeshShapes.Plane(2.8f, 4.6f);

    /// <summary>A unit disc, scaled to the prop it lies under (per run).</summary>
    private static readonly ArtSlot<Mesh> _blobShadowMesh = new(static () => MeshShapes.Cylinder(0.5f, 0.5f, 0.001f, 20, "blob shadow"));
    public static Mesh BlobShadowMesh => _blobShadowMesh.Value;

    private static readonly ArtSlot<Material> _blobShadow = new(static () =>
    {
        var m = FieldArt.Flat("blob shadow", new Color(0, 0, 0, 0.22f), lit: false);
        m.Blend = BlendMode.Alpha;
        return m;
    });
    public static Material BlobShadow => _blobShadow.Value;

    // ---- the pond and the sky's cloud layer ----

    public static Mesh PondWater(float radius) => MeshShapes.Cylinder(radius, radius, 0.04f, 24, "pond water");
    public static Mesh SplashCard() => MeshShapes.Quad(2.4f, 1.2f, "splash card");
    public static Mesh CloudLayer() => MeshShapes.Plane(520f, 520f, 1, 1, "cloud layer");

    // ---- the feeding barn ----

    public static Mesh BarnFloor(float width, float depth) => MeshShapes.Plane(width, depth, 1, 1, "barn floor");
    public static Material BarnFloorBoards() => FieldArt.Textured("barn floor", PropsArt.FloorBoards(), new Vector2(4, 4));
    public static Mesh FedMarker() => MeshShapes.Plane(3.2f, 1.1f, 1, 1, "fed marker");
}
