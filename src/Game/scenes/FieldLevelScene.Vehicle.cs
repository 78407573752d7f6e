using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Animation;
using SixFields.Engine.Audio;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Game.Art;
using static SixFields.Game.BuildKit;

namespace SixFields.Game;

// The vehicle part of scene 2: tractor and harvester under one controller, the implement, the follow camera,
// and the puddles, boost pads and sprinklers on the track.
public static partial class FieldLevelScene
{
    /// <summary>The tractor and harvester under one vehicle controller, the "Plough" implement, the follow camera.</summary>
    private static FieldLevelVehicle.VehicleParts BuildVehicle(SceneObject root)
    {
        var parts = FieldLevelVehicle.BuildVehicleRig(root, FieldLevelVehicle.VehicleStart, Quaternion.Identity);
        FieldLevelVehicle.BuildFollowCamera(root, parts.Controller.SceneObject);
        FieldLevelVehicle.BuildTrackProps(root);
        return parts;
    }
}

/// <summary>The vehicle, its camera and the track props of the field level, with their placements and tuning.</summary>
public static class FieldLevelVehicle
{
    // The field's rows lie at x −15 … 15, z −15 … 15 inside a fence (x −20 … 20, z −23 … 23) with a south and a north gate; the road runs
    // through both gates, and the market road leaves the cross road behind the start, at x −28, going north.
    private const float FenceX = FieldLevelScene.FieldWidth / 2 + FieldLevelScene.FenceMargin;
    private const float FenceZ = FieldLevelScene.FieldDepth / 2 + FieldLevelScene.HeadlandDepth;

    /// <summary>Where the tractor starts: on the road just short of the south gate, facing the field (+z).</summary>
    public static readonly Vector3 VehicleStart = new(0f, 0f, -29f);

    /// <summary>Puddles where the rows meet the road, at both gates.</summary>
    public static readonly Vector3[] PuddleSpots = { new(-1.2f, 0f, -FenceZ), new(1.8f, 0f, -FenceZ + 1.7f), new(-1f, 0f, FenceZ + 2.5f) };

    /// <summary>
    /// The two boost pads and the way each points: both on the market road, pointing up it, so a boost runs along
    /// the road toward the selling point and never out into the open.
    /// </summary>
    public static readonly (Vector3 at, float yaw)[] BoostPads = { (new(-28f, 0f, -12f), 0f), (new(-28f, 0f, 30f), 0f) };

    /// <summary>Sprinklers outside the east and west fences, spraying in while the watering button is held.</summary>
    public static readonly Vector3[] SprinklerSpots = { new(-FenceX - 1.3f, 0f, -8f), new(-FenceX - 1.3f, 0f, 8f), new(FenceX + 1.3f, 0f, -8f), new(FenceX + 1.3f, 0f, 8f) };

    /// <summary>The implement's working area at rest, behind the tractor's hitch (body space).</summary>
    private static readonly Vector3 PloughRest = new(0f, 0.3f, VehicleArt.Hitch.Z - 0.75f);

    /// <summary>The harvester's header from the implement's origin: the harvest's trigger box sits under it.</summary>
    public static readonly Vector3 HeaderFromPlough = new(0f, 0f, VehicleArt.HeaderAt.Z - PloughRest.Z);

    /// <summary>The middle of the rows, where the sprinklers aim.</summary>
    public static readonly Vector3 RowsCentre = Vector3.Zero;

    /// <summary>What the vehicle builder hands back besides the controller.</summary>
    public sealed class VehicleParts
    {
        public required vehicleController Controller;
        public required SceneObject Tractor, Harvester, Plough, PlowTool, SeedingTool;
        /// <summary>Front-left, front-right, back-left, back-right.</summary>
        public required SceneObject[] Wheels;
    }

    /// <summary>
    /// The vehicle with its tuning: tractor shown, harvester hidden, the implement at the hitch, lights and engine hum.
    /// The physics rig builds itself from these visuals at the end of the scene build.
    /// </summary>
    public static VehicleParts BuildVehicleRig(SceneObject? parent, Vector3 position, Quaternion rotation)
    {
        // The vehicle's origin sits between its four wheel centres, where the rig puts the chassis, so building
        // the rig moves nothing and the tyres line up with the wheels.
        var centre = ((VehicleArt.FrontLeftWheel + VehicleArt.RearLeftWheel) * 0.5f) with { X = 0f };
        var vehicle = SceneObject.Create("Vehicle", parent);
        vehicle.Transform.SetPositionAndRotation(position + Vector3.Transform(centre, rotation), rotation);
        var body = Child("body", vehicle, -centre);

        var tractor = Child("tractor", body, Vector3.Zero);
        // The tractor wears the paint of the vehicle chosen in the garage.
        tractor.Add<VehiclePaint>().body = Draw(tractor, VehicleArt.TractorBody());
        Draw(Child("cab glass", tractor, VehicleArt.CabGlassAt), VehicleArt.CabGlass(), VehicleArt.Glass);
        var (headOn, headOff) = VehicleArt.LightMaterials("headlight", Palette.HeadLight);
        var (brakeOn, brakeOff) = VehicleArt.LightMaterials("brake light", Palette.BrakeLight);
        var (indOn, indOff) = VehicleArt.LightMaterials("indicator", Palette.Indicator);
        var headlights = Draw(Child("headlights", tractor, Vector3.Zero), VehicleArt.Headlamps(), headOn);
        var brakelights = Draw(Child("brakelights", tractor, Vector3.Zero), VehicleArt.BrakeLamps(), brakeOff);
        var indLeft = Draw(Child("indicator left", tractor, Vector3.Zero), VehicleArt.Indicator(true), indOff);
        var indRight = Draw(Child("indicator right", tractor, Vector3.Zero), VehicleArt.Indicator(false), indOff);

        var smoke = Child("exhaust smoke", tractor, VehicleArt.ExhaustTop);
        smoke.Transform.Rotation = MathX.FromEuler(-90f, 0f, 0f);
        VehicleArt.ExhaustSmoke(smoke.Add<ParticleSystem>());

        // The implements hang on the tractor's hitch, so they leave with the tractor when the harvester comes.
        var plowTool = Child("plowTool", tractor, VehicleArt.Hitch + new Vector3(0f, 0f, -0.75f));
        Draw(plowTool, VehicleArt.PlowTool(FieldLevelScene.WorkingWidth));
        var seedingTool = Child("seedingTool", tractor, VehicleArt.Hitch + new Vector3(0f, 0f, -0.75f));
        Draw(seedingTool, VehicleArt.SeedingTool(FieldLevelScene.WorkingWidth));
        seedingTool.SetActive(false);

        // A soft shadow on the ground under whichever body is shown.
        var shadow = Child("shadow", body, new Vector3(0f, 0.02f, 0.2f));
        Draw(shadow, LevelArt.VehicleShadow(), VehicleArt.BlobShadowMaterial());

        var harvester = BuildHarvester(body);
        harvester.SetActive(false);

        // The working area behind the hitch; the field level puts its counter, trigger box and sound here.
        // A kinematic body carries that trigger along with the vehicle.
        var ploughRest = PloughRest;
        var plough = Child("Plough", body, ploughRest);
        plough.Add<RigidBody>().IsKinematic = true;
        // The plough button switches this on: the working area settles onto the ground.
        var lowering = plough.Add<Animator>();
        lowering.AddState("lowered", VehicleArt.PloughLowering(ploughRest));
        lowering.Enabled = false;

        var rear = VehicleArt.RearWheel();
        var front = VehicleArt.FrontWheel();
        var fl = Wheel("tractorwheel1", body, VehicleArt.FrontLeftWheel, front);
        var fr = Wheel("tractorwheel2", body, VehicleArt.FrontLeftWheel with { X = -VehicleArt.FrontLeftWheel.X }, front);
        var bl = Wheel("tractorwheel3", body, VehicleArt.RearLeftWheel, rear);
        var br = Wheel("tractorwheel4", body, VehicleArt.RearLeftWheel with { X = -VehicleArt.RearLeftWheel.X }, rear);
        // The back wheels spin the other way round their own axle, so they sit turned about: they then roll forwards.
        bl.Transform.LocalRotation = MathX.FromEuler(0f, 180f, 0f);
        br.Transform.LocalRotation = MathX.FromEuler(0f, 180f, 0f);

        var hum = vehicle.Add<AudioSource>();
        hum.Clip = VehicleArt.EngineHum();
        hum.Loop = true;
        hum.Volume = 0.35f;
        hum.PlayOnStartup = true;

        var c = vehicle.Add<vehicleController>();
        c.vehicleBody = body;
        c.wheelLeftFront = fl;
        c.wheelRightFront = fr;
        c.wheelLeftBack = bl;
        c.wheelRightBack = br;
        // Driving feel: about 14 m/s on the flat (a pass of the field in about 2 s), brisk turns that round a headland, grippy but sliding
        // tyres; the hum tops out at full speed.
        c.topSpeed = 60;
        c.horsepower = 420;
        c.steering = 60;
        c.tireGrip = 1000;
        c.tirePhysicsMat = new PhysicsMaterial(0.6f, 0f) { Name = "tyre" };
        c.bodyPhysicsMat = new PhysicsMaterial(0.3f, 0f) { Name = "body" };
        c.suspensionLengths = new Vector3(4f, 30f, 3f);
        c.suspensionTension = 1000;
        c.wheelHangDistance = 1;
        c.tireTrailWidth = 0.45f;
        c.headlights = headlights;
        c.headlightsON = headOn;
        c.headlightsOFF = headOff;
        c.brakelights = brakelights;
        c.brakelightON = brakeOn;
        c.brakelightOFF = brakeOff;
        c.indicatorLEFT = indLeft;
        c.indicatorRIGHT = indRight;
        c.indicatorON = indOn;
        c.indicatorOFF = indOff;

        return new VehicleParts
        {
            Controller = c, Tractor = tractor, Harvester = harvester, Plough = plough,
            PlowTool = plowTool, SeedingTool = seedingTool, Wheels = new[] { fl, fr, bl, br },
        };
    }

    private static SceneObject BuildHarvester(SceneObject body)
    {
        var harvester = Child("harvester", body, Vector3.Zero);
        Draw(harvester, VehicleArt.HarvesterBody(FieldLevelScene.WorkingWidth));
        Draw(Child("harvester glass", harvester, VehicleArt.HarvesterGlassAt), VehicleArt.HarvesterCabGlass(), VehicleArt.Glass);
        var reel = Child("reel", harvester, VehicleArt.ReelAt);
        Draw(reel, VehicleArt.Reel(FieldLevelScene.WorkingWidth));
        var big = VehicleArt.HarvesterBigWheel();
        var small = VehicleArt.HarvesterSmallWheel();
        var turning = harvester.Add<harvesterParts>();
        turning.reel = reel;
        turning.wheels = new[]
        {
            Wheel("harvester wheel FL", harvester, VehicleArt.HarvesterFrontWheel, big),
            Wheel("harvester wheel FR", harvester, VehicleArt.HarvesterFrontWheel with { X = -VehicleArt.HarvesterFrontWheel.X }, big),
            Wheel("harvester wheel BL", harvester, VehicleArt.HarvesterRearWheel, small),
            Wheel("harvester wheel BR", harvester, VehicleArt.HarvesterRearWheel with { X = -VehicleArt.HarvesterRearWheel.X }, small),
        };
        return harvester;
    }

    /// <summary>The level camera, tagged as the main one, easing behind and above the vehicle.</summary>
    public static SceneObject BuildFollowCamera(SceneObject? parent, SceneObject vehicle)
    {
        var o = SceneObject.Create("Main Camera", parent);
        o.Tag = Camera.MainTag;
        var camera = o.Add<Camera>();
        camera.FieldOfView = 55f;
        camera.Far = 400f;
        camera.ClearColor = Palette.SkyTop;
        var follow = o.Add<cam>();
        follow.carObj = vehicle;
        follow.followPosition = new Vector3(0f, 6.5f, -10f);
        follow.lookAtOffset = new Vector3(0f, 0.5f, 4f);
        follow.followSpeed = 4f;
        var v = vehicle.Transform;
        o.Transform.Position = v.Position + Vector3.Transform(follow.followPosition, v.Rotation);
        o.Transform.LookAt(v.Position + Vector3.Transform(follow.lookAtOffset, v.Rotation));
        return o;
    }

    public static void BuildTrackProps(SceneObject root)
    {
        var puddleMat = VehicleArt.PuddleMaterial();
        var trackMat = VehicleArt.TyreTrackMaterial();
        for (int i = 0; i < PuddleSpots.Length; i++)
        {
            var p = Child("puddle", root, PuddleSpots[i]);
            p.Transform.LocalScale = new Vector3(1.6f, 1f, 1.3f);
            Draw(p, VehicleArt.Puddle(i + 1), puddleMat);
            var trigger = p.Add<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(2f, 0.6f, 2f);
            p.Add<puddle>().tireTrailMat = trackMat;
        }

        var padMesh = VehicleArt.BoostPad();
        var fire = VehicleArt.FireMaterial();
        foreach (var (at, yaw) in BoostPads)
        {
            var pad = Child("speedboost", root, at);
            pad.Transform.Rotation = MathX.FromEuler(0f, yaw, 0f);
            Draw(pad, padMesh);
            var trigger = pad.Add<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(2.6f, 0.6f, 3.2f);
            var boost = pad.Add<speedboost>();
            boost.fireTrailL = FireTrailObject("fire trail L", pad, fire);
            boost.fireTrailR = FireTrailObject("fire trail R", pad, fire);
        }

        var spray = VehicleArt.SprayMaterial();
        var sprinklerMesh = VehicleArt.Sprinkler();
        foreach (var at in SprinklerSpots)
        {
            var s = Child("sprinkler", root, at);
            Draw(s, sprinklerMesh);
            var nozzle = Child("spray", s, new Vector3(0f, 1.1f, 0f));
            // Aim the spray up and in toward the middle of the field.
            var inward = Vector3.Normalize((RowsCentre - at) with { Y = 0f });
            nozzle.Transform.Rotation = MathX.LookRotation(inward + new Vector3(0f, 1.1f, 0f), Vector3.UnitY);
            var ps = nozzle.Add<ParticleSystem>();
            ps.SharedMaterial = spray;
            ps.EmissionRate = 40f;
            ps.Lifetime = 1.4f;
            ps.StartSpeed = 7f;
            ps.StartSize = 0.25f;
            ps.EndSizeFactor = 2.2f;
            ps.GravityScale = 0.9f;
            ps.ConeAngle = 14f;
            ps.StartColor = Color.Lerp(Palette.Water, Color.White, 0.5f).WithAlpha(0.85f);
            ps.EndColor = Color.White.WithAlpha(0f);
            ps.Emitting = false;
            nozzle.Add<emisionTurnOff>();
        }
    }

    // A pad's fire trail: a flame ribbon with sparks, parked inactive on the pad until a tyre borrows it.
    private static SceneObject FireTrailObject(string name, SceneObject pad, Material fire)
    {
        var o = Child(name, pad, new Vector3(0f, 0.2f, 0f));
        var ribbon = o.Add<TrailRibbon>();
        ribbon.SharedMaterial = fire;
        ribbon.CastShadows = false;
        ribbon.Lifetime = 0.6f;
        ribbon.StartWidth = 0.45f;
        ribbon.EndWidth = 0f;
        ribbon.StartColor = Color.Hex("#FFD060");
        ribbon.EndColor = Color.Hex("#FF3000").WithAlpha(0f);
        var sparks = Child("sparks", o, Vector3.Zero);
        sparks.Transform.Rotation = MathX.FromEuler(-60f, 180f, 0f);
        var ps = sparks.Add<ParticleSystem>();
        ps.SharedMaterial = fire;
        ps.EmissionRate = 30f;
        ps.Lifetime = 0.4f;
        ps.StartSpeed = 2.5f;
        ps.StartSize = 0.18f;
        ps.EndSizeFactor = 0.2f;
        ps.StartColor = Color.Hex("#FFD060");
        ps.EndColor = Color.Hex("#FF3000").WithAlpha(0f);
        sparks.Add<fireTrail>();
        o.SetActive(false);
        return o;
    }

    private static SceneObject Wheel(string name, SceneObject parent, Vector3 at, Mesh mesh)
    {
        var o = Child(name, parent, at);
        Draw(o, mesh);
        return o;
    }

    // The vehicle casts no shadow of its own: the soft one on the ground stands in for it.
    private static MeshRenderer Draw(SceneObject o, Mesh mesh, Material? material = null)
    {
        var r = BuildKit.Draw(o, mesh, material ?? VehicleArt.Body);
        r.CastShadows = false;
        return r;
    }
}
