/*
 * Dresses the roadside with scenery that reacts to the vehicle, from fixed tables of positions.
 * BuildProps is the entry: it first makes switched-off templates of the breakable things, then
 * places the live props and hands each one the template it bursts into. Houses, snowmen and
 * penguins also receive the vehicle's transform, so the vehicle has to exist before the props are
 * built. The builders only assemble objects, colliders and settings; the behaviour at run time
 * lies in the components they add, such as houseLights, snowman, penguin and swapToExploder. One
 * timber material per build is shared by the crate and barrel pieces and the penguins' limbs.
 */
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Animation;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Game.Art;
using static SixFields.Game.BuildKit;

namespace SixFields.Game;

// The roadside: farm houses whose windows light up as the vehicle comes near, penguins and snowmen, crates and
// barrels that burst, a fence line that collides as one piece, a pond with a splash, and a drifting cloud layer.
public static partial class FieldLevelScene
{
    /// <summary>The x of the market road's middle; the props stand either side of it.</summary>
    public const float MarketRoadX = -28f;

    /// <summary>
    /// The houses stand 14 units either side of MarketRoadX, at x = -42 and -14, and the two sides
    /// have opposite yaws so that they mirror each other across the road. A house moved over the
    /// road needs its yaw's sign turned as well.
    /// </summary>
    public static readonly (Vector3 at, float yaw)[] HouseSpots = { (new(-42f, 0, 8f), 90f), (new(-42f, 0, 62f), 90f), (new(-42f, 0, 112f), 90f), (new(-14f, 0, 122f), -90f) };
    /// <summary>
    /// Each spot gets both a snowman and a patch of falling snow, so an added entry brings the two
    /// together.
    /// </summary>
    public static readonly Vector3[] SnowmanSpots = { new(5f, 0, 27f), new(-23.5f, 0, 36f), new(-33f, 0, 84f), new(-23.5f, 0, 128f) };
    public static readonly Vector3[] PenguinSpots = { new(-37f, 0, 28f), new(-35f, 0, 31f), new(-16f, 0, 100f), new(-37f, 0, 136f) };
    /// <summary>
    /// The flag picks a barrel when true and a crate when false. Most spots lie 2.8 units off the
    /// road's middle (-25.2 and -30.8 around -28), within easy reach of a vehicle using the road.
    /// </summary>
    public static readonly (Vector3 at, bool barrel)[] BreakableSpots =
    {
        (new(-25.2f, 0, 18f), false), (new(-30.8f, 0, 48f), true), (new(-25.2f, 0, 70f), true), (new(-30.8f, 0, 104f), false),
        (new(-26f, 0, 140f), false), (new(-5f, 0, -27f), true),
    };
    /// <summary>
    /// With a radius of 4 the water covers x from -44 to -36 and z from 32 to 40. The nearest spot
    /// in the tables is the penguin at (-35, 31), about 7.1 from the centre; keep new spots outside
    /// the radius.
    /// </summary>
    public static readonly Vector3 PondCentre = new(-40f, 0f, 36f);
    public const float PondRadius = 4f;

    /// <summary>Houses, animals, breakable props along the road.</summary>
    private static void BuildProps(SceneObject root, FieldLevelVehicle.VehicleParts vehicle)
    {
        var props = SceneObject.Create("Props", root);
        var target = vehicle.Controller.SceneObject.Transform;
        var timber = Timber();
        // Breakable copies are made from these; their holder stays switched off so the templates never play.
        var templates = SceneObject.Create("propTemplates", props);
        templates.SetActive(false);
        // The puff comes first because the snowman's exploder takes it as its particle emitter.
        // Each burst template is then shared: all snowmen refer to one, all crates to another and
        // all barrels to a third, so a change to a template reaches each prop that uses it.
        var snowPuff = SnowPuffTemplate(templates);
        var snowmanBurst = SnowmanBreakable(templates, snowPuff);
        var crateBurst = CrateBreakable(templates, timber);
        var barrelBurst = BarrelBreakable(templates, timber);

        foreach (var (at, yaw) in HouseSpots) House(props, at, yaw, target);
        foreach (var at in SnowmanSpots) Snowman(props, at, target, snowmanBurst);
        foreach (var at in SnowmanSpots) Snowfall(props, at);
        foreach (var at in PenguinSpots) Penguin(props, at, target, timber);
        foreach (var (at, barrel) in BreakableSpots) Breakable(props, at, barrel ? barrelBurst : crateBurst, barrel);
        FenceLine(props, new Vector3(-35f, 0f, 90f), new Vector3(-35f, 0f, 126f));
        Pond(props);
        CloudLayer(props);
    }

    // ---------------------------------------------------------------- houses

    private static void House(SceneObject parent, Vector3 at, float yaw, Transform? target)
    {
        var house = Visual(parent, "house", PropsArt.House(), PropsArt.Body, at, yaw);
        var lights = house.Add<houseLights>();
        lights.targetObj = target;
        // Close enough that the windows light up as the vehicle drives by, not across the whole farm.
        lights.onDistLessThan = 35f;
        // The gap between 35 and 50 is deliberate room: at a distance of 40 neither limit is met,
        // so a vehicle hovering around one distance does not make the windows flicker.
        lights.offDistGreaterThan = 50f;
        lights.houseLightON = PropsArt.WindowOn;
        lights.houseLightOFF = PropsArt.WindowOff;
        var frame = PropsArt.WindowFrame();
        foreach (var (p, wyaw) in PropsArt.HouseWindows)
        {
            var pane = SceneObject.Create("window", house);
            pane.Transform.LocalPosition = p;
            pane.Transform.LocalEulerAngles = new Vector3(0, wyaw, 0);
            // Only the pane's renderer joins the list that houseLights switches between the two
            // window materials. The frame is drawn on the same object but left out, so it keeps
            // its body material.
            lights.lights.Add(Draw(pane, PropsArt.WindowPane(), PropsArt.WindowOn));
            Draw(pane, frame, PropsArt.Body);
        }
        // Two units wider and deeper than the house, so the soft shadow reaches one unit past each
        // wall.
        Shadow(house, new Vector3(PropsArt.HouseWidth + 2, 1, PropsArt.HouseDepth + 2));
    }

    // ---------------------------------------------------------------- snowmen

    private static SceneObject SnowmanBody(SceneObject parent, string name)
    {
        // Used for both the live snowman and its breakable copy, so the pieces start out in the
        // same arrangement as the figure they replace. The arms are recognised by part name; a
        // renamed arm would silently lose its tilt.
        var body = SceneObject.Create(name, parent);
        foreach (var (part, mesh, p) in PropsArt.SnowmanParts())
        {
            var o = SceneObject.Create(part, body);
            o.Transform.LocalPosition = p;
            if (part == "arm left") o.Transform.LocalEulerAngles = PropsArt.ArmLeftAngles;
            if (part == "arm right") o.Transform.LocalEulerAngles = PropsArt.ArmRightAngles;
            Draw(o, mesh, PropsArt.Body);
        }
        return body;
    }

    internal static void Snowman(SceneObject parent, Vector3 at, Transform? target, SceneObject burst)
    {
        var root = SceneObject.Create("snowman", parent);
        root.Transform.Position = at;
        // Only the body starts sunk in the ground. The root stays at ground level, so the mound
        // and the trigger added below do not move with the figure.
        SnowmanBody(root, "body").Transform.LocalPosition = new Vector3(0, PropsArt.SnowmanHiddenDepth, 0);
        Visual(root, "mound", PropsArt.SnowMound(), PropsArt.Body, at);
        // The "hidden" flag drives it all: false leads from snowman_hidden to snowman_rise, true
        // from there to snowman_hide, and false again back to snowman_rise. No rule leads back to
        // snowman_hidden, so that state serves only as the start.
        var anim = root.Add<Animator>()
            .AddState("snowman_hidden", PropsArt.SnowmanHidden())
            .AddState("snowman_rise", PropsArt.SnowmanRise())
            .AddState("snowman_hide", PropsArt.SnowmanHide())
            .AddRule("snowman_hidden", "snowman_rise", "hidden", false)
            .AddRule("snowman_hide", "snowman_rise", "hidden", false)
            .AddRule("snowman_rise", "snowman_hide", "hidden", true);
        // Has to be true from the outset, since false is the very condition for leaving
        // snowman_hidden and the figure would rise straight away.
        anim.SetBool("hidden", true);
        var trigger = root.Add<BoxCollider>();
        trigger.IsTrigger = true;
        // Half the height of 3.2, so the box reaches from the ground to 3.2 above it, around the
        // risen figure.
        trigger.Center = new Vector3(0, 1.6f, 0);
        trigger.Size = new Vector3(2f, 3.2f, 2f);
        var s = root.Add<snowman>();
        s.targetObj = target;
        s.exploderObj = burst;
    }

    internal static SceneObject SnowmanBreakable(SceneObject templates, SceneObject puff)
    {
        var root = SnowmanBody(templates, "snowmanBreakable");
        var e = root.Add<exploder>();
        e.particlesEmitter = puff;
        e.debrisForce = 0.12f;
        e.debrisForceRadius = 4f;
        e.physicsMat = Snowy();
        // Called last, once the pieces are children of the root and the emitter, forces and
        // material are set, so that it finds everything in place. The same order is kept in Burst.
        e.preparePieces();
        return root;
    }

    // Surfaces made for each build: colliders share a physics material by reference, and one can be changed.
    private static PhysicsMaterial Snowy() => new(0.8f, 0.1f) { Name = "snow" };
    private static PhysicsMaterial Timber() => new(0.6f, 0.25f) { Name = "timber" };

    internal static SceneObject SnowPuffTemplate(SceneObject templates)
    {
        var root = SceneObject.Create("snowPuff", templates);
        var o = SceneObject.Create("puff", root);
        // A quarter turn back about X points the emitter upwards, the opposite of the 90 degrees
        // that Snowfall uses to face the ground.
        o.Transform.LocalEulerAngles = new Vector3(-90f, 0, 0);
        var p = o.Add<ParticleSystem>();
        p.SharedMaterial = LevelArt.SnowPuff();
        // A single short burst: 160 a second for 0.25 seconds gives about 40 puffs. The last ones
        // fade out about 1.35 seconds after the start, each having grown from 0.6 to 1.2.
        p.Looping = false;
        p.Duration = 0.25f;
        p.EmissionRate = 160f;
        p.Lifetime = 1.1f;
        p.StartSpeed = 4.5f;
        p.StartSize = 0.6f;
        p.EndSizeFactor = 2f;
        p.GravityScale = 0.35f;
        p.ConeAngle = 60f;
        p.ShapeRadius = 0.6f;
        p.StartColor = Color.White.WithAlpha(0.9f);
        p.EndColor = PropsArt.SnowShade.WithAlpha(0f);
        return root;
    }

    /// <summary>Snow drifting down over a snowman's patch, moved on every physics step by its snowFlakes.</summary>
    internal static SceneObject Snowfall(SceneObject parent, Vector3 at)
    {
        var o = SceneObject.Create("snowFlakes", parent);
        o.Transform.Position = at + new Vector3(0f, SnowfallHeight, 0f);
        // Emits along its forward axis: turned to face the ground, its disc lies flat over the patch.
        o.Transform.Rotation = MathX.FromEuler(90f, 0f, 0f);
        var p = o.Add<ParticleSystem>();
        p.SharedMaterial = LevelArt.Snowflake;
        // Goes together with the snowFlakes component added below: with this set the system does
        // not move on by itself, so leaving that component out would stop the snow.
        p.AdvancedByHand = true;
        p.EmissionRate = 9f;
        // Rate times lifetime, 9 x 6.5, keeps about 59 flakes alive, under the limit of 80; raise
        // the limit if either grows much. At a speed of 1.2 a flake covers 7.8 of the 9 units of
        // height in that time, and the slight gravity adds to it.
        p.Lifetime = 6.5f;
        p.StartSpeed = 1.2f;
        p.StartSize = 0.22f;
        p.GravityScale = 0.01f;
        p.ConeAngle = 10f;
        p.ShapeRadius = 8f;
        p.StartColor = Color.White.WithAlpha(0.95f);
        p.EndColor = Color.White.WithAlpha(0.6f);
        p.MaxParticles = 80;
        p.CastShadows = false;
        o.Add<snowFlakes>();
        return o;
    }

    /// <summary>How high over a snowman its snow starts.</summary>
    public const float SnowfallHeight = 9f;

    // ---------------------------------------------------------------- penguins

    internal static void Penguin(SceneObject parent, Vector3 at, Transform? target) => Penguin(parent, at, target, Timber());

    /// <summary>
    /// Builds a penguin in two layers: a root with the heavy body and two spheres for standing and
    /// walking about, and jointed limbs that lie idle until it is thrown.
    /// </summary>
    private static void Penguin(SceneObject parent, Vector3 at, Transform? target, PhysicsMaterial timber)
    {
        var root = SceneObject.Create("penguin", parent);
        root.Transform.Position = at;
        // Takes the facing from the position, so the penguins look different ways yet the same on
        // each run: z = 28 gives 196 degrees and z = 100 gives 700 % 360 = 340.
        root.Transform.EulerAngles = new Vector3(0, at.Z * 7f % 360f, 0);
        var body = root.Add<RigidBody>();
        body.Mass = 8f;
        body.AngularDrag = 8f;
        // The smaller sphere is solid and carries the penguin; the larger one is only a trigger,
        // reaching 1.1 around the middle, and so notices things before they touch the solid one.
        var stand = root.Add<SphereCollider>();
        stand.Radius = 0.45f;
        stand.Center = new Vector3(0, 0.52f, 0);
        var watch = root.Add<SphereCollider>();
        watch.IsTrigger = true;
        watch.Radius = 1.1f;
        watch.Center = new Vector3(0, 0.7f, 0);

        // Filled when the loop meets "body". PropsArt.PenguinLimbs must list it before the other
        // limbs, because each of those joins itself to the torso's rigid body, and a limb that
        // came earlier would fail on null.
        SceneObject? torso = null;
        foreach (var (name, p) in PropsArt.PenguinLimbs)
        {
            var limb = SceneObject.Create(name, root);
            limb.Transform.LocalPosition = p;
            var mesh = name switch
            {
                "body" => PropsArt.PenguinBody(),
                "head" => PropsArt.PenguinHead(),
                "footL" or "footR" => PropsArt.PenguinFoot(),
                _ => PropsArt.PenguinWing(),
            };
            Draw(limb, mesh, PropsArt.Body);
            // The ragdoll: light limbs that tumble when the vehicle throws them, switched off until then.
            var rb = limb.Add<RigidBody>();
            rb.Mass = name == "body" ? 0.12f : 0.04f;
            // Kinematic limbs follow the animation instead of falling, and their colliders are
            // disabled below for the same span. Waking the ragdoll means undoing both on each
            // limb.
            rb.IsKinematic = true;
            rb.AngularDrag = 0.5f;
            // Every name other than body, head and feet is treated as a wing, here as in the mesh
            // choice above. The wing's box is 0.6 tall and centred 0.24 down, so it spans from
            // 0.06 above the pivot to 0.54 below and hangs from the shoulder.
            Collider c = name switch
            {
                "body" => Box(limb, new Vector3(0.7f, 1.0f, 0.62f)),
                "head" => Ball(limb, 0.3f),
                "footL" or "footR" => Box(limb, new Vector3(0.2f, 0.08f, 0.3f)),
                _ => Box(limb, new Vector3(0.1f, 0.6f, 0.22f), new Vector3(0, -0.24f, 0)),
            };
            c.Enabled = false;
            c.Material = timber;
            if (name == "body") torso = limb;
            else
            {
                var joint = limb.Add<BallSocketJoint>();
                joint.ConnectedBody = torso!.Get<RigidBody>();
                // The head turns about a point 0.28 below its centre, just inside its ball of
                // radius 0.3, which acts as the neck. The other limbs turn about their own origin.
                joint.Anchor = name == "head" ? new Vector3(0, -0.28f, 0) : Vector3.Zero;
            }
        }
        // The two rules name no source state, so the "run" flag alone decides between waddling and
        // standing, whichever of them is playing.
        root.Add<Animator>()
            .AddState("idle", PropsArt.PenguinIdle())
            .AddState("run", PropsArt.PenguinWaddle())
            .AddRule(null, "run", "run", true)
            .AddRule(null, "idle", "run", false);
        var p2 = root.Add<penguin>();
        p2.targetAvoid = target;
        // Points at the torso limb rather than the root, as the two can part once the limbs are
        // set loose.
        p2.centerObj = torso;
    }

    private static SphereCollider Ball(SceneObject o, float radius)
    {
        var s = o.Add<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    private static BoxCollider Box(SceneObject o, Vector3 size, Vector3 centre = default)
    {
        var b = o.Add<BoxCollider>();
        b.Size = size;
        b.Center = centre;
        return b;
    }

    // ---------------------------------------------------------------- crates and barrels

    private static SceneObject CrateBreakable(SceneObject templates, PhysicsMaterial timber)
    {
        var root = SceneObject.Create("crateBreakable", templates);
        foreach (var (mesh, p) in PropsArt.CratePieces()) Visual(root, "plank", mesh, PropsArt.Body, p);
        return Burst(root, timber);
    }

    private static SceneObject BarrelBreakable(SceneObject templates, PhysicsMaterial timber)
    {
        var root = SceneObject.Create("barrelBreakable", templates);
        foreach (var (mesh, p, yaw) in PropsArt.BarrelPieces()) Visual(root, "stave", mesh, PropsArt.Body, p, yaw);
        return Burst(root, timber);
    }

    /// <summary>
    /// The shared last step for crates and barrels. The planks or staves must already be children
    /// of the root, since preparePieces runs here. Unlike the snowman's version it sets no particle
    /// emitter, and its force and radius are a little smaller.
    /// </summary>
    private static SceneObject Burst(SceneObject root, PhysicsMaterial timber)
    {
        var e = root.Add<exploder>();
        e.debrisForce = 0.1f;
        e.debrisForceRadius = 3f;
        e.physicsMat = timber;
        e.preparePieces();
        return root;
    }

    private static void Breakable(SceneObject parent, Vector3 at, SceneObject burst, bool barrel)
    {
        // The turn comes from the position and stays under a quarter turn, beyond which a square
        // crate would look the same again: z = 18 gives 234 % 90 = 54 degrees. A negative z keeps
        // its sign, so -27 gives -81.
        var o = Visual(parent, barrel ? "barrel" : "crate", barrel ? PropsArt.Barrel() : PropsArt.Crate(), PropsArt.Body, at, at.Z * 13f % 90f);
        var trigger = o.Add<BoxCollider>();
        // A trigger rather than a solid box, so the vehicle is not stopped by the prop; the touch
        // is there for swapToExploder, which holds the burst template.
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 0.65f, 0);
        trigger.Size = new Vector3(1.4f, 1.3f, 1.4f);
        o.Add<swapToExploder>().exploderObj = burst;
    }

    // ---------------------------------------------------------------- fence line, pond, clouds

    private static void FenceLine(SceneObject parent, Vector3 from, Vector3 to)
    {
        // The line stands at the origin so its merged collider and its pieces share one frame.
        var line = SceneObject.Create("fenceLine", parent);
        var wood = FieldArt.VertexColoured("fence line");
        const float segment = 6f;
        var d = to - from;
        // Rounds to whole pieces and then stretches them to fill the run, so no gap is left. The
        // line built here is 36 long and gets 6 pieces of 6, centred from z = 93 to z = 123; a run
        // of 40 would get 7 of about 5.7. The lower limit of 1 keeps a very short run from getting
        // no piece at all.
        int n = Math.Max(1, (int)MathF.Round(d.Length() / segment));
        // The angle of the run plus a quarter turn, because the fence's length lies across its
        // forward axis: a run along z gives 0 + 90 = 90 degrees.
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI + 90f;
        for (int i = 0; i < n; i++)
            Visual(line, "fence", FieldArt.Fence(d.Length() / n), wood, from + d * ((i + 0.5f) / n), yaw);
        // Added only after the loop, when all the pieces it is to merge hang under the line.
        line.Add<mergeMeshes>();
    }

    private static void Pond(SceneObject parent)
    {
        var pond = SceneObject.Create("pond", parent);
        pond.Transform.Position = PondCentre;
        // Raised 0.04 so that the water does not share a plane with the ground and flicker; the
        // blob shadows are raised 0.03 for the same reason.
        var water = Visual(pond, "water", LevelArt.PondWater(PondRadius), PropsArt.WaterMaterial(),
            PondCentre + new Vector3(0, 0.04f, 0));
        water.Add<ScrollingUVs>().uvAnimationRate = new Vector2(0.05f, 0.02f);
        Visual(pond, "rim", PropsArt.PondRim(PondRadius), PropsArt.Body, PondCentre);
        // A fish keeps jumping: a splash sheet of four cells on a card facing the road.
        var splash = Visual(pond, "splash", LevelArt.SplashCard(), PropsArt.SplashMaterial(),
            PondCentre + new Vector3(1.2f, 0.6f, -0.8f), 90f);
        var sheet = splash.Add<SpriteSheetNG>();
        // Four cells across and one down at 8 frames a second, so the splash runs through in half
        // a second. These counts have to match the layout of the splash texture.
        sheet._uvTieX = 4;
        sheet._uvTieY = 1;
        sheet._fps = 8;
    }

    private static void CloudLayer(SceneObject parent)
    {
        // Made once and given to both the drawn layer and the scroller. With a second material the
        // scroller would move one that the clouds are not drawn with.
        var m = PropsArt.CloudMaterial();
        var sky = Visual(parent, "cloudLayer", LevelArt.CloudLayer(), m, new Vector3(0, 70f, 40f));
        var scroll = sky.Add<scrollUv>();
        scroll.mat = m;
        scroll.uvAnimationRate = new Vector2(0.004f, 0.0015f);
    }

    private static void Shadow(SceneObject parent, Vector3 size)
    {
        var s = SceneObject.Create("shadow", parent);
        s.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        s.Transform.LocalScale = size;
        Draw(s, LevelArt.BlobShadowMesh, LevelArt.BlobShadow);
    }
}
