using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Audio;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Engine.UI;
using SixFields.Game.Art;

namespace SixFields.Game;

/// <summary>
/// Scene 2, the field level, for all six slots. The build runs in a fixed order and hands one
/// <see cref="FieldLevelContext"/> through the parts: the vehicle (FieldLevelScene.Vehicle.cs), the HUD
/// (FieldLevelScene.Hud.cs), the level-complete panel (FieldLevelScene.Panel.cs), the field and its pieces
/// (this file) and the roadside props (FieldLevelScene.Props.cs).
/// </summary>
public static partial class FieldLevelScene
{
    /// <summary>Centre of the field on the ground, its size, and the delivery point at the end of the market road.</summary>
    public static readonly Vector3 FieldCentre = Vector3.Zero;
    /// <summary>
    /// The implement's working width (the trigger box on "Plough"; the drill, the plough and the header are drawn
    /// as wide): the field is four passes of it across, so a stage is about a minute's driving, and a piece
    /// aimed at by eye falls well inside the strip.
    /// </summary>
    public const float WorkingWidth = 7.5f;
    public const int Passes = 4;
    public const float FieldWidth = WorkingWidth * Passes, FieldDepth = 30f;
    /// <summary>Width of the openings in the fence where the road runs through: the harvester's header with room to spare.</summary>
    public const float GateWidth = WorkingWidth + 4f;
    public static readonly Vector3 MarketPoint = new(-28f, 0f, 100f);
    /// <summary>The road running east to west behind the start, where the market road begins.</summary>
    private const float CrossRoadZ = -34f;

    public static void Build(Runtime rt)
    {
        var ctx = new FieldLevelContext { Runtime = rt, Root = SceneObject.Create("FieldLevel") };
        BuildVehicle(ctx);
        BuildHud(ctx);
        BuildPanel(ctx);
        BuildField(ctx);
        BuildProps(ctx);
    }

    /// <summary>The tractor and harvester under one vehicle controller, the "Plough" implement, the follow camera.</summary>
    static partial void BuildVehicle(FieldLevelContext ctx);

    /// <summary>Pause, plough button, instruction texts, steering control sets, watering button.</summary>
    static partial void BuildHud(FieldLevelContext ctx);

    /// <summary>The level-complete panel and the in-level store panel.</summary>
    static partial void BuildPanel(FieldLevelContext ctx);

    /// <summary>Houses, animals, breakable props along the road.</summary>
    static partial void BuildProps(FieldLevelContext ctx);

    // ---------------------------------------------------------------- the field part

    /// <summary>Ground, road, the six fields with their pieces and planes, the selling point, the bar and the panels, and the controller on "Plough".</summary>
    private static void BuildField(FieldLevelContext ctx)
    {
        var field = SceneObject.Create("Field", ctx.Root);
        // Looked up by name every frame: made early so the search ends quickly.
        Place(SceneObject.Create("arrowPosition", field), FieldCentre + new Vector3(0, 3f, 0));
        Place(SceneObject.Create("arrowPositions", field), MarketPoint + new Vector3(0, 3f, 0));

        PrepareImplement(ctx);
        var ground = BuildGround(field);
        BuildRoads(field);
        BuildFences(field);
        BuildSky(field);
        BuildMarketStall(field);

        var area = SceneObject.Create("fieldArea", field);
        area.Tag = ColliderDetectionForMesh.FieldAreaTag;
        Place(area, FieldCentre + new Vector3(0, 2f, 0));
        var areaBox = area.Add<BoxCollider>();
        areaBox.IsTrigger = true;
        areaBox.Size = new Vector3(FieldWidth + 2f, 4f, FieldDepth + 2f);

        var cropPlanes = new SceneObject[6];
        var wateringPlanes = new SceneObject[6];
        var sprays = new SceneObject[6];
        foreach (var slot in FieldSlots.All)
        {
            int i = slot.Number - 1;
            cropPlanes[i] = CropPlane(field, slot);
            wateringPlanes[i] = WateringPlane(field, slot, ctx, out sprays[i]);
        }
        ctx.WateringObjects = sprays;
        if (ctx.Buttons != null) ctx.Buttons.wateringObjects = sprays;

        // The field objects start before the controller, so its start-up finds the selected field's pieces.
        var chooser = SceneObject.Create("selectedField", field);
        var selected = chooser.Add<selectedField>();
        foreach (var slot in FieldSlots.All) selected.fields[slot.Number - 1] = Pieces(field, slot);

        var selling = SellingPoint(field);
        var ui = BuildFieldUi(ctx);
        var plough = ctx.Plough!;
        var dust = Dust(plough);
        var arrow = Arrow(ctx.Vehicle ?? plough);
        var cars = CarsPackage(field);

        var c = plough.Add<ColliderDetectionForMesh>();
        c.levelComplete = ctx.LevelComplete!;
        c.plowTool = ctx.PlowTool!;
        c.seedingTool = ctx.SeedingTool!;
        c.airfcraftControl = ctx.AircraftControl!;
        c.arrowControl = ctx.ArrowControl!;
        c.carsPakage = cars;
        c.wateringButton = ctx.WateringButton!;
        c.tractor = ctx.Tractor!;
        c.harvester = ctx.Harvester!;
        c.tractorwheel1 = ctx.TractorWheels[0];
        c.tractorwheel2 = ctx.TractorWheels[1];
        c.tractorwheel3 = ctx.TractorWheels[2];
        c.tractorwheel4 = ctx.TractorWheels[3];
        c.DustParticles = dust;
        c.arrow = arrow;
        c.tractorOn = FieldSounds.TractorStart;
        c.TractorRunning = FieldSounds.TractorRunning;
        c.wheatPlane = cropPlanes[0];
        c.cornPlane = cropPlanes[1];
        c.ricePlane = cropPlanes[2];
        c.pumpkinPlane = cropPlanes[3];
        c.sugarCanePlane = cropPlanes[4];
        c.cabbagePlane = cropPlanes[5];
        c.wheatWPlane = wateringPlanes[0];
        c.cornWPlane = wateringPlanes[1];
        c.riceWPlane = wateringPlanes[2];
        c.pumpkinWPlane = wateringPlanes[3];
        c.sugarWCanePlane = wateringPlanes[4];
        c.cabbageWPlane = wateringPlanes[5];
        c.mainPanel = ctx.MainPanel!;
        c.loadingPanel = ui.Loading;
        c.SellingPoint = selling;
        c.fadeInPanel = ui.Fade;
        c.stars = ui.Stars;
        c.stars1 = ui.Stars1;
        c.instruction = ctx.Instruction!.Get<UIText>()!;
        c.instructionToTap = ctx.InstructionToTap!.Get<UIText>()!;
        c.headerCentre = FieldLevelVehicle.HeaderFromPlough;
        ctx.Controller = c;
        // Made after the controller, so its start-up sees the pieces as the controller has set them up.
        var guide = SceneObject.Create("fieldGuide", field).Add<FieldGuide>();
        guide.controller = c;
        guide.vehicle = ctx.Vehicle ?? plough;
        guide.pinMesh = FieldArt.PiecePin;
        guide.pinMaterial = RunState.Material("piece pin", static () => new Material("piece pin") { Lit = false });
        c.guide = guide;
        if (ctx.Vehicle?.Get<vehicleController>() is { } driven)
        {
            var rescue = ctx.Vehicle.Add<VehicleRescue>();
            rescue.vehicle = driven;
            rescue.ground = ground;
        }
        var engine = plough.Get<AudioSource>()!;
        // The start-up sound plays once, the running sound loops (the engine routine sets which). Under the vehicle's own engine hum, which follows the speed.
        engine.Volume = 0.3f;
        plough.Add<TractorSoundAtStart>().controller = c;
    }

    private static void Place(SceneObject o, Vector3 position, float yaw = 0f)
    {
        o.Transform.Position = position;
        if (yaw != 0f) o.Transform.EulerAngles = new Vector3(0, yaw, 0);
    }

    private static SceneObject Visual(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, float yaw = 0f)
    {
        var o = SceneObject.Create(name, parent);
        Place(o, position, yaw);
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }

    // ---------------------------------------------------------------- ground, roads, fences, sky

    private static SceneObject BuildGround(SceneObject parent)
    {
        // Bare soil out to the fence, headlands included; the grass is drawn only around it (a little under its
        // edge, so no seam shows), while the vehicle drives on the whole ground.
        float baseWidth = FieldWidth + 2 * FenceMargin, baseDepth = FieldDepth + 2 * HeadlandDepth;
        var grass = MeshShapes.PlaneAround(GroundSize, GroundSize, baseWidth - 1f, baseDepth - 1f, 10, 10, "ground");
        var ground = Visual(parent, "Ground", grass, FieldArt.Textured("grass", FieldArt.GrassTexture, new Vector2(160, 160)), FieldCentre);
        var mesh = MeshShapes.Plane(GroundSize, GroundSize, 10, 10, "ground collider");
        ground.Add<MeshCollider>().SetMesh(mesh.Vertices, mesh.Triangles);
        Visual(parent, "fieldBase", MeshShapes.Plane(baseWidth, baseDepth, 1, 1, "field base"),
            FieldArt.Textured("untilled soil", FieldArt.UntilledSoil, new Vector2(baseWidth / 6f, baseDepth / 5.5f)), FieldCentre + new Vector3(0, 0.01f, 0));
        return ground;
    }

    private const float GroundSize = 1100f;

    private static void BuildRoads(SceneObject parent)
    {
        var road = FieldArt.Textured("road", FieldArt.RoadTexture, new Vector2(1, 1));
        void Strip(string name, Vector3 from, Vector3 to)
        {
            var d = to - from;
            float len = d.Length();
            var m = MeshShapes.Plane(6f, len, 1, 1, name);
            var material = new Material(road, name) { MainTextureScale = new Vector2(1, len / 12f) };
            var o = Visual(parent, name, m, material, (from + to) / 2 + new Vector3(0, 0.02f, 0));
            o.Transform.LookAt(o.Transform.Position + d);
        }
        float south = FieldCentre.Z - FieldDepth / 2 - HeadlandDepth + 0.5f, north = FieldCentre.Z + FieldDepth / 2 + HeadlandDepth - 0.5f;
        Strip("roadToField", new Vector3(FieldCentre.X, 0, CrossRoadZ - 8f), new Vector3(FieldCentre.X, 0, south));
        Strip("roadBeyondField", new Vector3(FieldCentre.X, 0, north), new Vector3(FieldCentre.X, 0, north + 16f));
        Strip("roadAcross", new Vector3(FieldCentre.X + 3f, 0, CrossRoadZ), new Vector3(MarketPoint.X - 3f, 0, CrossRoadZ));
        Strip("roadToMarket", new Vector3(MarketPoint.X, 0, CrossRoadZ - 3f), MarketPoint + new Vector3(0, 0, 8f));
    }

    /// <summary>
    /// Where the fence runs outside the pieces: room along the sides to turn off an edge row, and at the ends (where the rows
    /// meet the gates) a headland wide enough to turn round in with the drill trailing behind.
    /// </summary>
    public const float FenceMargin = 5f, HeadlandDepth = 8f;

    private static void BuildFences(SceneObject parent)
    {
        var wood = FieldArt.VertexColoured("fence");
        float x0 = FieldCentre.X - FieldWidth / 2 - FenceMargin, x1 = FieldCentre.X + FieldWidth / 2 + FenceMargin;
        float z0 = FieldCentre.Z - FieldDepth / 2 - HeadlandDepth, z1 = FieldCentre.Z + FieldDepth / 2 + HeadlandDepth;
        float side = (x1 - x0 - GateWidth) / 2;
        var fences = SceneObject.Create("fences", parent);
        // Gates north and south where the road runs through; nothing else of the edge is open.
        Fence(fences, "fenceNorthWest", side, wood, new Vector3(x0 + side / 2, 0, z1), 0f);
        Fence(fences, "fenceNorthEast", side, wood, new Vector3(x1 - side / 2, 0, z1), 0f);
        Fence(fences, "fenceWest", z1 - z0, wood, new Vector3(x0, 0, (z0 + z1) / 2), 90f);
        Fence(fences, "fenceEast", z1 - z0, wood, new Vector3(x1, 0, (z0 + z1) / 2), 90f);
        Fence(fences, "fenceSouthWest", side, wood, new Vector3(x0 + side / 2, 0, z0), 0f);
        Fence(fences, "fenceSouthEast", side, wood, new Vector3(x1 - side / 2, 0, z0), 0f);
    }

    /// <summary>
    /// A fence run the vehicle cannot pass: a static box a little taller than the rails and thick enough that
    /// the chassis's continuous detection catches it even at a boost's speed.
    /// </summary>
    private static void Fence(SceneObject parent, string name, float length, Material wood, Vector3 at, float yaw)
    {
        var o = Visual(parent, name, FieldArt.Fence(length), wood, at, yaw);
        var box = o.Add<BoxCollider>();
        box.Size = new Vector3(length + 0.2f, 1.6f, 0.8f);
        box.Center = new Vector3(0, 0.8f, 0);
        box.Material = FencePhysics;
    }

    /// <summary>Smooth wood: a vehicle that meets a fence at an angle slides along it.</summary>
    private static readonly PhysicsMaterial FencePhysics = new(0.05f, 0f) { Name = "fence" };

    private static void BuildSky(SceneObject parent)
    {
        var sky = SceneObject.Create("sky", parent);
        var dome = Visual(sky, "skyDome", FieldArt.SkyMesh, new Material("sky") { Lit = false, DoubleSided = true }, FieldCentre);
        dome.Transform.LocalScale = new Vector3(520f, 300f, 520f);
        var white = FieldArt.Flat("cloud", Color.White, lit: false);
        for (int i = 0; i < 9; i++)
        {
            float a = i * 0.7f;
            var p = FieldCentre + new Vector3(MathF.Sin(a * 2.3f) * 120f, 45f + (i % 3) * 8f, MathF.Cos(a * 1.7f) * 130f);
            var cloud = Visual(sky, "cloud", FieldArt.CloudMesh, white, p, i * 40f);
            cloud.Transform.LocalScale = new Vector3(2.4f + (i % 2), 1.6f, 2f);
        }
        var green = FieldArt.VertexColoured("hills");
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14 + 0.2f;
            float r = 330f + (i % 3) * 40f;
            var hill = Visual(sky, "hill", FieldArt.HillMesh, green, FieldCentre + new Vector3(MathF.Sin(a) * r, -4f, MathF.Cos(a) * r), i * 57f);
            hill.Transform.LocalScale = new Vector3(90f + (i % 4) * 25f, 70f + (i % 3) * 20f, 80f);
        }
    }

    private static void BuildMarketStall(SceneObject parent)
    {
        Visual(parent, "marketStall", FieldArt.StallMesh, FieldArt.VertexColoured("stall"), MarketPoint + new Vector3(-7.5f, 0, 0), 90f);
    }

    // ---------------------------------------------------------------- planes

    /// <summary>Two columns of seeds to a pass of the drill (or more where the field's seeds need it to fill whole rows).</summary>
    private static int SeedColumns(FieldSlot slot) => Columns(SeedPieceCount(slot), 2);

    /// <summary>
    /// Columns for <paramref name="pieces"/> laid in whole rows, at least <paramref name="perPass"/> to a pass of
    /// the implement: every piece is laid, and no short row leaves a gap to come back for.
    /// </summary>
    private static int Columns(int pieces, int perPass)
    {
        for (int k = perPass; k < perPass + 6; k++)
            if (pieces % (k * Passes) == 0) return k * Passes;
        throw new InvalidOperationException($"{pieces} pieces do not fill whole rows over {Passes} passes");
    }

    private static int SeedPieceCount(FieldSlot slot) => slot.CropIsMeshes ? (int)slot.HarvestCount : (int)slot.SeedingTarget;

    private static SceneObject CropPlane(SceneObject parent, FieldSlot slot)
    {
        var material = FieldArt.Textured(slot.CropPlane, FieldArt.TilledSoil, new Vector2(SeedColumns(slot), 5));
        var o = Visual(parent, slot.CropPlane, MeshShapes.Plane(FieldWidth, FieldDepth, 1, 1, slot.CropPlane), material, FieldCentre + new Vector3(0, 0.03f, 0));
        o.SetActive(false);
        return o;
    }

    private static SceneObject WateringPlane(SceneObject parent, FieldSlot slot, FieldLevelContext ctx, out SceneObject spray)
    {
        var plane = SceneObject.Create(slot.WateringPlane, parent);
        Place(plane, FieldCentre);
        var mesh = MeshShapes.Plane(FieldWidth, FieldDepth, 1, 1, slot.WateringPlane);
        var tiling = new Vector2(SeedColumns(slot), 5);
        var dry = Visual(plane, "defaultPlane", mesh, FieldArt.Textured("dry field", FieldArt.TilledSoil, tiling), FieldCentre + new Vector3(0, 0.03f, 0));
        var wet = Visual(plane, "wateredPlane", mesh, FieldArt.Textured("watered field", FieldArt.WetSoilSprouts, tiling), FieldCentre + new Vector3(0, 0.03f, 0));
        wet.SetActive(false);

        var w = plane.Add<wateringPlants>();
        w.defaultPlane = dry;
        w.wateredPlane = wet;
        w.levelComplete = ctx.LevelComplete!;
        var posts = new SceneObject[4];
        float hx = FieldWidth / 2 + 0.8f, hz = FieldDepth / 2 + 0.8f;
        Vector3[] corners = { new(-hx, 0, -hz), new(hx, 0, -hz), new(-hx, 0, hz), new(hx, 0, hz) };
        for (int k = 0; k < 4; k++)
        {
            posts[k] = Visual(plane, "water" + (k + 1), FieldArt.SprinklerMesh, FieldArt.VertexColoured("sprinkler"), FieldCentre + corners[k]);
            var mist = SceneObject.Create("mist", posts[k]);
            mist.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
            AimAt(mist, FieldCentre + new Vector3(0, 10f, 0));
            Water(mist, 18f, 5f, 0.18f);
        }
        (w.water1, w.water2, w.water3, w.water4) = (posts[0], posts[1], posts[2], posts[3]);

        // The slot's spray: a boom of nozzles over the middle of the field, turned on by the watering button.
        spray = SceneObject.Create("spray", plane);
        Place(spray, FieldCentre + new Vector3(0, 3.5f, 0));
        for (int k = 0; k < 5; k++)
        {
            var nozzle = SceneObject.Create("nozzle", spray);
            nozzle.Transform.LocalPosition = new Vector3(-14f + k * 7f, 0, (k % 2 == 0 ? -6f : 6f));
            AimAt(nozzle, nozzle.Transform.Position + new Vector3(0, 0.9f, (k % 2 == 0 ? 1f : -1f)));
            Water(nozzle, 120f, 8.5f, 0.32f);
            // Sprays only while the button is held; the spray object itself stays on after the first press.
            nozzle.Add<emisionTurnOff>();
        }
        spray.SetActive(false);

        var cam = SceneObject.Create("wateringCamera", plane);
        Place(cam, FieldCentre + new Vector3(0f, 31f, -31f));
        cam.Transform.LookAt(FieldCentre + new Vector3(0, 0, 3.5f));
        var camera = cam.Add<Camera>();
        camera.FieldOfView = 50f;
        camera.Far = 1000f;
        camera.ClearColor = Palette.SkyTop;
        // Over the follow camera while the field is watered.
        camera.Depth = 5f;
        plane.SetActive(false);
        return plane;
    }

    private static void AimAt(SceneObject o, Vector3 target) => o.Transform.LookAt(target);

    private static void Water(SceneObject o, float rate, float speed, float size)
    {
        var p = o.Add<ParticleSystem>();
        p.SharedMaterial = RunState.Material("water", static () => new Material("water") { MainTexture = FieldArt.PuffTexture, Blend = BlendMode.Alpha, Lit = false });
        p.EmissionRate = rate;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.EndSizeFactor = 2.6f;
        p.Lifetime = 1.6f;
        p.GravityScale = 1f;
        p.ConeAngle = 10f;
        p.StartColor = FieldArt.Shade(Palette.Water, 1.1f).WithAlpha(0.9f);
        p.EndColor = Color.Hex("#BFE6FA").WithAlpha(0f);
        p.MaxParticles = 300;
    }

    // ---------------------------------------------------------------- pieces

    /// <summary>A planted corn seed shows as a young plant a sixth of its grown height (the harvest scales it to 120).</summary>
    private const float CornSeedScale = 20f;

    /// <summary>The slot's field object: its seed pieces and crop pieces in rows along z, inactive until chosen.</summary>
    private static SceneObject Pieces(SceneObject parent, FieldSlot slot)
    {
        var root = SceneObject.Create(slot.Slot, parent);
        Place(root, FieldCentre);
        int cols = SeedColumns(slot);
        bool corn = slot.CropIsMeshes;
        int seeds = SeedPieceCount(slot);
        int seedRows = seeds / cols;
        for (int r = 0; r < seedRows; r++)
            for (int k = 0; k < cols; k++)
            {
                var p = Cell(k, cols, r, seedRows, 0f);
                if (corn) CornPiece(root, p, ColliderDetectionForMesh.SeedTag, CornSeedScale, true);
                else SeedPiece(root, p);
            }
        int crops = (int)slot.HarvestCount;
        // Five columns of crops to a pass of the header in the big fields, two in the small ones.
        int cropCols = Columns(crops, crops > 200 ? 5 : 2);
        int cropRows = crops / cropCols;
        for (int r = 0; r < cropRows; r++)
            for (int k = 0; k < cropCols; k++)
            {
                var p = Cell(k, cropCols, r, cropRows, 0.5f);
                if (corn) CornPiece(root, p, ColliderDetectionForMesh.CropTag, FieldArt.CornGrowth, false);
                else CropPiece(root, p, slot);
            }
        root.SetActive(false);
        return root;
    }

    /// <summary>A cell centre of a grid over the field, nudged a little so rows look sown by hand.</summary>
    private static Vector3 Cell(int col, int cols, int row, int rows, float rowShift)
    {
        float x = -FieldWidth / 2 + (col + 0.5f) * FieldWidth / cols;
        float z = -FieldDepth / 2 + (row + 0.5f + rowShift * 0.5f) * FieldDepth / (rows + 0.5f);
        uint h = (uint)(col * 73856093 ^ row * 19349663);
        h = (h ^ (h >> 13)) * 1274126177u;
        float jx = ((h & 0xFF) / 255f - 0.5f) * 0.25f, jz = (((h >> 8) & 0xFF) / 255f - 0.5f) * 0.35f;
        return FieldCentre + new Vector3(x + jx, 0, z + jz);
    }

    private static void SeedPiece(SceneObject root, Vector3 p)
    {
        var o = SceneObject.Create("seedPiece", root);
        o.Tag = ColliderDetectionForMesh.SeedTag;
        Place(o, p);
        var r = o.Add<MeshRenderer>();
        r.Mesh = FieldArt.SeedMesh;
        r.SharedMaterial = RunState.Material("seed", static () => FieldArt.VertexColoured("seed"));
        r.Enabled = false;
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, 0.6f, 0.6f);
        box.Center = new Vector3(0, 0.3f, 0);
    }

    /// <summary>Corn is a mesh at every stage: a tiny sprout as a seed, full grown at the harvest's scale.</summary>
    private static void CornPiece(SceneObject root, Vector3 p, string tag, float scale, bool asSeed)
    {
        var o = SceneObject.Create(asSeed ? "cornSeed" : "cornPiece", root);
        o.Tag = tag;
        Place(o, p, (p.X * 37f + p.Z * 11f) % 360f);
        o.Transform.LocalScale = new Vector3(scale);
        var r = o.Add<MeshRenderer>();
        r.Mesh = FieldArt.CornSeedMesh;
        r.SharedMaterial = RunState.Material("corn", static () => FieldArt.VertexColoured("corn"));
        r.Enabled = false;
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        // One size unit here is 1/120 of a grown plant.
        box.Size = new Vector3(0.01f, 0.012f, 0.01f);
        box.Center = new Vector3(0, 0.006f, 0);
        box.Enabled = asSeed;
    }

    private static void CropPiece(SceneObject root, Vector3 p, FieldSlot slot)
    {
        var o = SceneObject.Create("cropPiece", root);
        o.Tag = ColliderDetectionForMesh.CropTag;
        Place(o, p);
        float size = slot.Number switch { 4 => 1.6f, 6 => 1.3f, 1 => 1.25f, _ => 1.1f };
        o.Transform.LocalScale = new Vector3(size);
        var s = o.Add<SpriteRenderer>();
        s.Collection = FieldArt.CropSprites;
        s.SpriteId = FieldArt.CropSpriteOf(slot.Number);
        s.Billboard = true;
        s.SharedMaterial = RunState.Material("crop", static () => new Material("crop") { Blend = BlendMode.Cutout, DoubleSided = true });
        s.Enabled = false;
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.8f, 1.2f, 0.8f);
        box.Center = new Vector3(0, 0.6f, 0);
        box.Enabled = false;
    }

    // ---------------------------------------------------------------- selling point, arrow, dust, parked cars

    private static SceneObject SellingPoint(SceneObject parent)
    {
        var point = SceneObject.Create("SellingPoint", parent);
        Place(point, MarketPoint);
        var ring = Visual(point, "deliveryMark", MeshShapes.Cylinder(4f, 4f, 0.05f, 24, "delivery mark"),
            new Material("delivery mark") { Blend = BlendMode.Alpha, Lit = false }, MarketPoint + new Vector3(0, 0.04f, 0));
        ring.Get<MeshRenderer>()!.SharedMaterial!.SetColor(Palette.Coin.WithAlpha(0.55f));
        Visual(point, "flag", FieldArt.MarkerMesh, FieldArt.VertexColoured("flag"), MarketPoint + new Vector3(3.5f, 0, 0));
        var shop = SceneObject.Create("sellingShop", point);
        shop.Tag = ColliderDetectionForMesh.ShopTag;
        Place(shop, MarketPoint + new Vector3(0, 1.5f, 0));
        var box = shop.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(7f, 3f, 6f);
        point.SetActive(false);
        return point;
    }

    private static SceneObject Arrow(SceneObject carrier)
    {
        var arrow = SceneObject.Create("arrow", carrier);
        arrow.Transform.LocalPosition = new Vector3(0, 3.8f, 0.5f);
        // Unlit, so the red reads the same whichever way the sun falls on it.
        var look = Visual(arrow, "arrowLook", FieldArt.ArrowMesh, new Material("arrow") { Lit = false }, Vector3.Zero);
        look.Transform.LocalPosition = Vector3.Zero;
        // Nose up a little, so the top shows to a camera behind and above.
        look.Transform.LocalEulerAngles = new Vector3(-28f, 0, 0);
        look.Transform.LocalScale = new Vector3(1.3f);
        return arrow;
    }

    private static SceneObject Dust(SceneObject plough)
    {
        var dust = SceneObject.Create("DustParticles", plough);
        dust.Transform.LocalPosition = new Vector3(0, 0.3f, -0.8f);
        AimAt(dust, dust.Transform.Position + new Vector3(0, 1f, -1f));
        var p = dust.Add<ParticleSystem>();
        p.SharedMaterial = RunState.Material("dust", static () => new Material("dust") { MainTexture = FieldArt.PuffTexture, Blend = BlendMode.Alpha, Lit = false });
        p.EmissionRate = 22f;
        p.StartSpeed = 1.6f;
        p.StartSize = 0.5f;
        p.EndSizeFactor = 3.5f;
        p.Lifetime = 1.3f;
        p.ConeAngle = 40f;
        p.ShapeRadius = 1.2f;
        p.StartColor = FieldArt.Shade(Palette.Road, 0.95f).WithAlpha(0.55f);
        p.EndColor = Palette.Road.WithAlpha(0f);
        p.MaxParticles = 120;
        return dust;
    }

    /// <summary>Parked trailers and hay by the gate; out of the way while the field is watered.</summary>
    private static SceneObject CarsPackage(SceneObject parent)
    {
        var cars = SceneObject.Create("carsPakage", parent);
        var coloured = FieldArt.VertexColoured("parked");
        var trailer = FieldArt.Combine("trailer",
            (MeshShapes.Box(new Vector3(2.4f, 0.9f, 4f)), Matrix4x4.CreateTranslation(0, 1.2f, 0), Color.Hex("#3F7FBF")),
            (MeshShapes.Cylinder(0.45f, 0.45f, 0.3f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(1.3f, 0.45f, 0), Palette.Tyre),
            (MeshShapes.Cylinder(0.45f, 0.45f, 0.3f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-1.3f, 0.45f, 0), Palette.Tyre),
            (MeshShapes.Box(new Vector3(0.15f, 0.15f, 1.6f)), Matrix4x4.CreateTranslation(0, 0.9f, 2.7f), Color.Hex("#555555")));
        var bale = FieldArt.Combine("hay bale",
            (MeshShapes.Cylinder(0.7f, 0.7f, 1.2f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.7f, 0), Color.Hex("#E3C565")));
        var gate = new Vector3(FieldCentre.X, 0, FieldCentre.Z - FieldDepth / 2 - HeadlandDepth);
        Visual(cars, "trailer", trailer, coloured, gate + new Vector3(9f, 0, -7f), 20f);
        Visual(cars, "bale", bale, coloured, gate + new Vector3(-8f, 0, -4f), 10f);
        Visual(cars, "bale", bale, coloured, gate + new Vector3(-9.6f, 0, -5f), 80f);
        Visual(cars, "bale", bale, coloured, gate + new Vector3(-8.8f, 1.35f, -4.5f), 40f);
        return cars;
    }

    // ---------------------------------------------------------------- the bar and the panels

    private readonly record struct FieldUi(SceneObject Fade, SceneObject Loading, SceneObject Stars, SceneObject Stars1);

    private static SceneObject UiObject(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        UIRect.Create(parent, name, anchor, position, size, pivot);

    private static UIImage Image(SceneObject o, Color c, float radius = 0f, Texture? texture = null) =>
        UiArt.Image(o, c, radius, texture);

    private static FieldUi BuildFieldUi(FieldLevelContext ctx)
    {
        var canvas = ctx.Canvas!;
        var top = new Vector2(0.5f, 1f);
        var left = new Vector2(0f, 0.5f);
        float full = ColliderDetectionForMesh.FullBar, pad = 12f;

        var outline = UiObject(canvas, "progressOutline", top, top, new Vector2(0, -16f), new Vector2(full + 2 * pad + 6f, 46f));
        Image(outline, Palette.PanelOutline, Palette.PanelRadius);
        var frame = UiObject(outline, "progressFrame", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(full + 2 * pad, 40f));
        Image(frame, Palette.Panel, Palette.PanelRadius - 2f);
        Image(UiObject(frame, "progressTrack", left, left, new Vector2(pad, 0), new Vector2(full, 20f)), Color.Hex("#EADBC0"), 10f);
        var bar = UiObject(frame, "progressbar", left, left, new Vector2(pad, 0), new Vector2(0f, 20f));
        var fill = UiObject(frame, "progressFill", left, left, new Vector2(pad, 0), new Vector2(0f, 20f));
        Image(fill, Palette.Primary, 10f);
        var view = frame.Add<ProgressFill>();
        view.bar = bar.Get<UIRect>()!;
        view.fill = fill.Get<UIRect>()!;
        view.wateringButton = ctx.WateringButton;

        var stars = StarBurst(canvas, "stars", new Vector2(-full / 2 - 70f, -40f));
        var stars1 = StarBurst(canvas, "stars1", new Vector2(full / 2 + 70f, -40f));

        var fade = UiObject(canvas, "fadeInPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fade.Get<UIRect>()!.Stretch();
        var fadeImage = Image(fade, Palette.Text);
        fadeImage.BlocksPointer = true;
        fade.Add<FadePanel>().seconds = 0.9f;
        fade.SetActive(false);

        var loading = UiObject(canvas, "loadingPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        loading.Get<UIRect>()!.Stretch();
        Image(loading, Palette.Panel).BlocksPointer = true;
        var card = UiObject(loading, "loadingCard", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 150f));
        Image(card, Palette.PanelOutline, Palette.PanelRadius);
        var inner = UiObject(card, "loadingInner", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(414f, 144f));
        Image(inner, Color.Hex("#FFFDF6"), Palette.PanelRadius - 2f);
        var text = UiObject(inner, "loadingText", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 14f), new Vector2(400f, 60f)).Add<UIText>();
        text.Text = "Loading...";
        text.FontSize = 44f;
        text.Color = Palette.Text;
        var sub = UiObject(inner, "loadingSub", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -36f), new Vector2(400f, 30f)).Add<UIText>();
        sub.Text = "Off to the market";
        sub.FontSize = 22f;
        sub.Color = Palette.PanelOutline;
        loading.SetActive(false);
        return new FieldUi(fade, loading, stars, stars1);
    }

    private static SceneObject StarBurst(SceneObject canvas, string name, Vector2 at)
    {
        var top = new Vector2(0.5f, 1f);
        var group = UiObject(canvas, name, top, top, at, new Vector2(120f, 60f));
        (Vector2 p, float s)[] layout = { (new(-34, -6), 40), (new(0, 8), 56), (new(36, -8), 34) };
        foreach (var (p, s) in layout)
            Image(UiObject(group, "star", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), p, new Vector2(s, s)), Color.White, 0f, FieldArt.StarTexture);
        group.SetActive(false);
        return group;
    }

    // ---------------------------------------------------------------- what the other parts provide

    /// <summary>
    /// The implement carries the controller's own box trigger (off until the plough button lowers it) and audio
    /// source; everything else the controller switches comes from the vehicle, HUD and panel parts.
    /// </summary>
    private static void PrepareImplement(FieldLevelContext ctx)
    {
        Require(ctx.Plough, "the vehicle's \"Plough\" implement");
        Require(ctx.Tractor, "the tractor");
        Require(ctx.Harvester, "the harvester");
        Require(ctx.PlowTool, "the plough attachment");
        Require(ctx.SeedingTool, "the seed drill");
        if (ctx.TractorWheels.Length < 4) throw new InvalidOperationException("the field level needs the tractor's four wheels from the vehicle part");
        Require(ctx.Canvas, "the HUD canvas");
        Require(ctx.MainPanel, "the HUD's main panel");
        Require(ctx.ArrowControl, "the arrow steering controls");
        Require(ctx.AircraftControl, "the aircraft steering controls");
        Require(ctx.WateringButton, "the watering button");
        Require(ctx.Instruction, "the instruction text");
        Require(ctx.InstructionToTap, "the hint beside the action button");
        Require(ctx.LevelComplete, "the level-complete panel");

        var implement = ctx.Plough!;
        var trigger = implement.Get<BoxCollider>() ?? implement.Add<BoxCollider>();
        trigger.Size = new Vector3(WorkingWidth, 1.2f, 1.4f);
        trigger.IsTrigger = true;
        trigger.Enabled = false;
        if (implement.Get<AudioSource>() == null) implement.Add<AudioSource>();
    }

    private static void Require(SceneObject? part, string what)
    {
        if (part == null) throw new InvalidOperationException($"the field level needs {what}, which another part of the build provides");
    }
}

/// <summary>What the parts of the field-level build hand each other.</summary>
public sealed class FieldLevelContext
{
    public required Runtime Runtime { get; init; }
    public required SceneObject Root { get; init; }

    // Filled by the vehicle part.
    public SceneObject? Vehicle;
    public SceneObject? Plough;
    public SceneObject? Tractor;
    public SceneObject? Harvester;
    public SceneObject[] TractorWheels = Array.Empty<SceneObject>();
    public SceneObject? PlowTool;
    public SceneObject? SeedingTool;
    public SceneObject? LevelCamera;

    // Filled by the HUD part.
    public SceneObject? Canvas;
    public SceneObject? MainPanel;
    public SceneObject? ArrowControl;
    public SceneObject? AircraftControl;
    public SceneObject? WateringButton;
    public SceneObject? Instruction;
    public SceneObject? InstructionToTap;
    public buttons? Buttons;

    // Filled by the panel part.
    public SceneObject? LevelComplete;
    public SceneObject? StorePanel;

    // Filled by the field part.
    public ColliderDetectionForMesh? Controller;
    /// <summary>The six water sprays, "field1" first (the watering button turns the selected one on).</summary>
    public SceneObject[] WateringObjects = Array.Empty<SceneObject>();
}
