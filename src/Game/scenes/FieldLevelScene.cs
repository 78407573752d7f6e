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
/// Scene 2, the field level, for all six slots. Each part of the build hands what it made to the parts after it:
/// the vehicle (FieldLevelScene.Vehicle.cs), the HUD (FieldLevelScene.Hud.cs), the level-complete and store panels
/// (FieldLevelScene.Panel.cs), the field and its pieces with the controller on "Plough" (this file) and the roadside
/// props (FieldLevelScene.Props.cs).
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

    // Each part takes what the parts before it made. The order also stays as it is because behaviours start in
    // the order they were made, and some start-ups read what an earlier one set up (see the field part).
    public static void Build(Runtime rt)
    {
        var root = SceneObject.Create("FieldLevel");
        var vehicle = BuildVehicle(root);
        var hud = BuildHud(rt, root);
        var panels = BuildPanels(root, hud);
        BuildField(root, vehicle, hud, panels);
        BuildProps(root, vehicle);
    }

    // ---------------------------------------------------------------- the field part

    /// <summary>The six slots' looks: crop planes, watering planes and their sprays, "field1" first.</summary>
    private sealed record FieldPlanes(SceneObject[] Crop, SceneObject[] Watering, SceneObject[] Sprays);

    /// <summary>What the controller switches on the way to and from the field.</summary>
    private sealed record FieldMarks(SceneObject SellingPoint, SceneObject Dust, SceneObject Arrow, SceneObject ParkedCars);

    /// <summary>Ground, road, the six fields with their pieces and planes, the selling point, the bar and the panels, and the controller on "Plough".</summary>
    private static void BuildField(SceneObject root, FieldLevelVehicle.VehicleParts vehicle, HudParts hud, PanelParts panels)
    {
        var field = SceneObject.Create("Field", root);
        var plough = vehicle.Plough;
        var engine = PrepareImplement(plough);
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

        var planes = new FieldPlanes(new SceneObject[6], new SceneObject[6], new SceneObject[6]);
        foreach (var slot in FieldSlots.All)
        {
            int i = slot.Number - 1;
            planes.Crop[i] = CropPlane(field, slot);
            planes.Watering[i] = WateringPlane(field, slot, panels, out planes.Sprays[i]);
        }
        hud.Buttons.wateringObjects = planes.Sprays;

        // The field objects start before the controller, so its start-up finds the selected field's pieces.
        var chooser = SceneObject.Create("selectedField", field);
        var selected = chooser.Add<selectedField>();
        foreach (var slot in FieldSlots.All) selected.fields[slot.Number - 1] = Pieces(field, slot);

        var selling = SellingPoint(field);
        var ui = BuildFieldUi(hud);
        var dust = Dust(plough);
        ArrowTargets(field);
        var marks = new FieldMarks(selling, dust, Arrow(vehicle.Controller.SceneObject), CarsPackage(field));

        var c = plough.Add<ColliderDetectionForMesh>();
        Attach(c, vehicle);
        Attach(c, hud);
        c.levelComplete = panels.LevelComplete;
        Attach(c, planes);
        Attach(c, marks);
        Attach(c, ui);
        // Made after the controller, so its start-up sees the pieces as the controller has set them up.
        var guide = SceneObject.Create("fieldGuide", field).Add<FieldGuide>();
        guide.controller = c;
        guide.vehicle = vehicle.Controller.SceneObject;
        guide.pinMesh = FieldArt.PiecePin;
        guide.pinMaterial = LevelArt.PiecePin;
        c.guide = guide;
        var rescue = vehicle.Controller.SceneObject.Add<VehicleRescue>();
        rescue.vehicle = vehicle.Controller;
        rescue.ground = ground;
        // The start-up sound plays once, the running sound loops (the engine routine sets which). Under the vehicle's own engine hum, which follows the speed.
        engine.Volume = 0.3f;
        plough.Add<TractorSoundAtStart>().controller = c;
    }

    /// <summary>
    /// The implement carries the controller's own box trigger (off until the plough button lowers it) and audio
    /// source; everything else the controller switches comes from the vehicle, HUD and panel parts.
    /// </summary>
    private static AudioSource PrepareImplement(SceneObject implement)
    {
        var trigger = implement.Add<BoxCollider>();
        trigger.Size = new Vector3(WorkingWidth, 1.2f, 1.4f);
        trigger.IsTrigger = true;
        trigger.Enabled = false;
        return implement.Add<AudioSource>();
    }

    // ---------------------------------------------------------------- the controller's fields, one group at a time

    private static void Attach(ColliderDetectionForMesh c, FieldLevelVehicle.VehicleParts vehicle)
    {
        (c.plowTool, c.seedingTool, c.tractor, c.harvester) = (vehicle.PlowTool, vehicle.SeedingTool, vehicle.Tractor, vehicle.Harvester);
        (c.tractorwheel1, c.tractorwheel2, c.tractorwheel3, c.tractorwheel4) = (vehicle.Wheels[0], vehicle.Wheels[1], vehicle.Wheels[2], vehicle.Wheels[3]);
        c.headerCentre = FieldLevelVehicle.HeaderFromPlough;
        (c.tractorOn, c.TractorRunning) = (FieldSounds.TractorStart, FieldSounds.TractorRunning);
    }

    private static void Attach(ColliderDetectionForMesh c, HudParts hud)
    {
        (c.airfcraftControl, c.arrowControl, c.wateringButton) = (hud.AircraftControl, hud.ArrowControl, hud.WateringButton);
        (c.mainPanel, c.instruction, c.instructionToTap, c.ploughLabel) = (hud.MainPanel, hud.Instruction, hud.InstructionToTap, hud.PloughLabel);
    }

    private static void Attach(ColliderDetectionForMesh c, FieldPlanes planes)
    {
        var p = planes.Crop;
        (c.wheatPlane, c.cornPlane, c.ricePlane, c.pumpkinPlane, c.sugarCanePlane, c.cabbagePlane) = (p[0], p[1], p[2], p[3], p[4], p[5]);
        var w = planes.Watering;
        (c.wheatWPlane, c.cornWPlane, c.riceWPlane, c.pumpkinWPlane, c.sugarWCanePlane, c.cabbageWPlane) = (w[0], w[1], w[2], w[3], w[4], w[5]);
    }

    private static void Attach(ColliderDetectionForMesh c, FieldMarks marks)
    {
        (c.SellingPoint, c.DustParticles, c.arrow, c.carsPakage) = (marks.SellingPoint, marks.Dust, marks.Arrow, marks.ParkedCars);
    }

    private static void Attach(ColliderDetectionForMesh c, FieldUi ui)
    {
        (c.loadingPanel, c.fadeInPanel, c.stars, c.stars1) = (ui.Loading, ui.Fade, ui.Stars, ui.Stars1);
    }

    // ---------------------------------------------------------------- ground, roads, fences, sky

    private static SceneObject BuildGround(SceneObject parent)
    {
        // Bare soil out to the fence, headlands included; the grass is drawn only around it (a little under its
        // edge, so no seam shows), while the vehicle drives on the whole ground.
        float baseWidth = FieldWidth + 2 * FenceMargin, baseDepth = FieldDepth + 2 * HeadlandDepth;
        var ground = Visual(parent, "Ground", LevelArt.GrassAround(GroundSize, baseWidth - 1f, baseDepth - 1f), LevelArt.Grass(), FieldCentre);
        var mesh = LevelArt.GroundCollider(GroundSize);
        ground.Add<MeshCollider>().SetMesh(mesh.Vertices, mesh.Triangles);
        Visual(parent, "fieldBase", LevelArt.FieldBase(baseWidth, baseDepth), LevelArt.UntilledBase(baseWidth, baseDepth), FieldCentre + new Vector3(0, 0.01f, 0));
        return ground;
    }

    private const float GroundSize = 1100f;

    private static void BuildRoads(SceneObject parent)
    {
        var road = LevelArt.Road();
        void Strip(string name, Vector3 from, Vector3 to)
        {
            var d = to - from;
            float len = d.Length();
            var o = Visual(parent, name, LevelArt.RoadStrip(name, len), LevelArt.RoadStrip(road, name, len), (from + to) / 2 + new Vector3(0, 0.02f, 0));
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
        // Smooth wood: a vehicle that meets a fence at an angle slides along it. Made for each build, as colliders
        // share it by reference and it can be changed.
        var smooth = new PhysicsMaterial(0.05f, 0f) { Name = "fence" };
        // Gates north and south where the road runs through; nothing else of the edge is open.
        Fence(fences, "fenceNorthWest", smooth, side, wood, new Vector3(x0 + side / 2, 0, z1), 0f);
        Fence(fences, "fenceNorthEast", smooth, side, wood, new Vector3(x1 - side / 2, 0, z1), 0f);
        Fence(fences, "fenceWest", smooth, z1 - z0, wood, new Vector3(x0, 0, (z0 + z1) / 2), 90f);
        Fence(fences, "fenceEast", smooth, z1 - z0, wood, new Vector3(x1, 0, (z0 + z1) / 2), 90f);
        Fence(fences, "fenceSouthWest", smooth, side, wood, new Vector3(x0 + side / 2, 0, z0), 0f);
        Fence(fences, "fenceSouthEast", smooth, side, wood, new Vector3(x1 - side / 2, 0, z0), 0f);
    }

    /// <summary>
    /// A fence run the vehicle cannot pass: a static box a little taller than the rails and thick enough that
    /// the chassis's continuous detection catches it even at a boost's speed.
    /// </summary>
    private static void Fence(SceneObject parent, string name, PhysicsMaterial surface, float length, Material wood, Vector3 at, float yaw)
    {
        var o = Visual(parent, name, FieldArt.Fence(length), wood, at, yaw);
        var box = o.Add<BoxCollider>();
        box.Size = new Vector3(length + 0.2f, 1.6f, 0.8f);
        box.Center = new Vector3(0, 0.8f, 0);
        box.Material = surface;
    }

    private static void BuildSky(SceneObject parent)
    {
        var sky = SceneObject.Create("sky", parent);
        var dome = Visual(sky, "skyDome", FieldArt.SkyMesh, LevelArt.SkyDome(), FieldCentre);
        dome.Transform.LocalScale = new Vector3(520f, 300f, 520f);
        var white = LevelArt.Cloud();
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
        var o = Visual(parent, slot.CropPlane, LevelArt.FieldPlane(slot.CropPlane, FieldWidth, FieldDepth), material, FieldCentre + new Vector3(0, 0.03f, 0));
        o.SetActive(false);
        return o;
    }

    private static SceneObject WateringPlane(SceneObject parent, FieldSlot slot, PanelParts panels, out SceneObject spray)
    {
        var plane = SceneObject.Create(slot.WateringPlane, parent);
        Place(plane, FieldCentre);
        var mesh = LevelArt.FieldPlane(slot.WateringPlane, FieldWidth, FieldDepth);
        var tiling = new Vector2(SeedColumns(slot), 5);
        var dry = Visual(plane, "defaultPlane", mesh, FieldArt.Textured("dry field", FieldArt.TilledSoil, tiling), FieldCentre + new Vector3(0, 0.03f, 0));
        var wet = Visual(plane, "wateredPlane", mesh, FieldArt.Textured("watered field", FieldArt.WetSoilSprouts, tiling), FieldCentre + new Vector3(0, 0.03f, 0));
        wet.SetActive(false);

        var w = plane.Add<wateringPlants>();
        w.defaultPlane = dry;
        w.wateredPlane = wet;
        w.levelComplete = panels.LevelComplete;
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
        p.SharedMaterial = LevelArt.WaterSpray;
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
        r.SharedMaterial = LevelArt.Seed;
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
        r.SharedMaterial = LevelArt.Corn;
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
        s.SharedMaterial = LevelArt.Crop;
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
        Visual(point, "deliveryMark", LevelArt.DeliveryMark(), LevelArt.DeliveryMarkMaterial(), MarketPoint + new Vector3(0, 0.04f, 0));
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

    /// <summary>Where the arrow points from outside the field: the field, or the market once a field is harvested.</summary>
    private static void ArrowTargets(SceneObject field)
    {
        Place(SceneObject.Create("arrowPosition", field), FieldCentre + new Vector3(0, 3f, 0));
        Place(SceneObject.Create("arrowPositions", field), MarketPoint + new Vector3(0, 3f, 0));
    }

    private static SceneObject Arrow(SceneObject carrier)
    {
        var arrow = SceneObject.Create("arrow", carrier);
        arrow.Transform.LocalPosition = new Vector3(0, 3.8f, 0.5f);
        var look = Visual(arrow, "arrowLook", FieldArt.ArrowMesh, LevelArt.Arrow(), Vector3.Zero);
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
        p.SharedMaterial = LevelArt.Dust;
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
        var trailer = LevelArt.Trailer();
        var bale = LevelArt.HayBale();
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

    private static FieldUi BuildFieldUi(HudParts hud)
    {
        var canvas = hud.Canvas;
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
        view.wateringButton = hud.WateringButton;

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
}
