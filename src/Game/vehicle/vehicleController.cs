using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// The player's vehicle: builds its physics rig when created, drives it every physics step, keeps the contact
/// and roll-over timers every frame, and runs the lights, the speed boost and the engine pitch.
/// The rig is in vehicleController.Rig.cs, the drive model in .Drive.cs, the lights and sound in .Lights.cs.
/// </summary>
public partial class vehicleController : Behaviour
{
    public float topSpeed = 300;
    public float currentSpeed;
    public float pitch;
    public float speedOfCar;
    public SceneObject? vehicleBody;
    public SceneObject? wheelLeftFront;
    public SceneObject? wheelRightFront;
    public SceneObject? wheelLeftBack;
    public SceneObject? wheelRightBack;
    public PhysicsMaterial? tirePhysicsMat;
    public PhysicsMaterial? bodyPhysicsMat;
    public float horsepower = 400;
    public float steering = 20;
    public float tireGrip = 1000;
    public float wheelHangDistance = 1;
    public bool wheelTiltWithBody;
    public Vector3 suspensionLengths;
    public float suspensionTension = 1000;
    public float tireTrailWidth = 0.5f;
    public bool autoCorrectRot = true;
    public Renderer? brakelights;
    public Material? brakelightON;
    public Material? brakelightOFF;
    public Renderer? headlights;
    public Material? headlightsON;
    public Material? headlightsOFF;
    public Renderer? indicatorLEFT;
    public Renderer? indicatorRIGHT;
    public Material? indicatorON;
    public Material? indicatorOFF;
    public bool brakesON;
    public bool headsON = true;
    public bool indLeftON;
    public bool indRightON;
    public float indLtime;
    public float indRtime;
    public RigidBody? rbody;
    public RigidBody? jbody;
    public SceneObject? physicsBody;
    public SceneObject? colBody;
    public SceneObject? suspensionBody;
    public SceneObject? colSuspension;
    public SceneObject? wheels;
    public SceneObject? colLB;
    public SceneObject? colLF;
    public SceneObject? colRB;
    public SceneObject? colRF;
    public SceneObject? turnLF;
    public SceneObject? turnRF;
    public float inputX;
    public float inputY;
    public float xVel;
    public float zVel;
    public bool touchLB;
    public bool touchLF;
    public bool touchRB;
    public bool touchRF;
    public int tiresOnGround;
    public int FtiresOnGround;
    public int BtiresOnGround;
    public float airTime;
    public float unstableTime;
    public bool roofOnGround;
    public Vector3 defaultCOG;
    public float boundSize = 1;
    public bool speedboostON;
    public float speedboostLife;
    public float speedboostStrength;

    // Set once the rig stands; without it every hook leaves the object alone.
    private bool _rigBuilt;

    /// <summary>True once the physics rig has been built from the visuals.</summary>
    public bool RigBuilt => _rigBuilt;

    /// <summary>Creation step: builds the physics rig next to the visuals.</summary>
    protected override void OnCreated() => _rigBuilt = BuildRig();

    /// <summary>Start-up: inputs and velocities from rest; tight contact offsets for the tyres.</summary>
    protected override void OnStartup()
    {
        inputX = 0;
        inputY = 0;
        xVel = 0;
        zVel = 0;
        PhysicsSettings.DefaultContactOffset = 0.001f;
    }

    /// <summary>Physics step: the drive model.</summary>
    protected override void OnPhysicsStep()
    {
        if (_rigBuilt) Drive(Clock.Delta);
    }

    /// <summary>Frame: contact counting and roll-over correction, then lights, boost and engine pitch.</summary>
    protected override void OnFrame()
    {
        if (!_rigBuilt) return;
        float dt = Clock.Delta;
        CountContacts(dt);
        if (autoCorrectRot) CorrectRollOver();
        Lights(dt);
        Boost(dt);
        VoiceController();
        if (Runtime.Options.Trace && Runtime.Clock.FrameCount % 6 == 0) TracePose();
    }

    /// <summary>
    /// Under --trace, where the vehicle stands every 6th frame (x, z, heading in degrees from +z toward +x,
    /// speed): a session driven from outside the window steers by these lines.
    /// </summary>
    private void TracePose()
    {
        var body = rbody!.Transform;
        var p = body.Position;
        var f = body.Forward;
        float heading = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        Runtime.Log.Line(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"vehicle {p.X:F2} {p.Z:F2} {heading:F1} {rbody.Velocity.Length():F2}"));
    }

    /// <summary>Late frame: the wheel holder goes where the visual vehicle now is.</summary>
    protected override void OnLateFrame()
    {
        if (!_rigBuilt) return;
        var w = wheels!.Transform;
        w.Position = Transform.Position;
        w.Rotation = wheelTiltWithBody ? vehicleBody!.Transform.Rotation : Transform.Rotation;
    }
}
