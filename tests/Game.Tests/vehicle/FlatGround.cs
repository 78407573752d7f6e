using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;

namespace SixFields.Game.Tests.Vehicle;

/// <summary>
/// The real vehicle of the field level alone on a flat mesh ground, driven through a gamepad so inputs take effect
/// in the frame they are set.
/// </summary>
public sealed class FlatGround : IDisposable
{
    public const float GroundSize = 400f;

    public FlatGround(Action? extra = null, Vector3? start = null, Quaternion? rotation = null)
    {
        var catalogue = new SceneCatalogue().Add(0, "flat ground", _ =>
        {
            Ground();
            Parts = FieldLevelVehicle.BuildVehicleRig(null, start ?? Vector3.Zero, rotation ?? Quaternion.Identity);
            extra?.Invoke();
        });
        Runtime = new Runtime(new RuntimeOptions { Catalogue = catalogue, RethrowErrors = true, NoSound = true });
        Pad = (ScriptedInputDevice)Runtime.Backend.Input;
        Pad.PadConnected = true;
        Runtime.LoadNow(0);
    }

    public Runtime Runtime { get; }
    public ScriptedInputDevice Pad { get; }
    public FieldLevelVehicle.VehicleParts Parts { get; private set; } = null!;
    public vehicleController Car => Parts.Controller;
    public Transform Chassis => Car.physicsBody!.Transform;

    /// <summary>A flat square of triangles facing up, as the field's ground is made.</summary>
    public static SceneObject Ground()
    {
        var g = SceneObject.Create("ground");
        var mesh = MeshShapes.Plane(GroundSize, GroundSize, 8, 8);
        g.Add<MeshCollider>().SetMesh(mesh.Vertices, mesh.Triangles);
        return g;
    }

    /// <summary>Stick and triggers: steer −1 … 1 and throttle −1 … 1.</summary>
    public void Drive(float steer, float throttle)
    {
        Pad.PadAxes[(int)PadAxis.LeftX] = steer;
        Pad.PadAxes[(int)PadAxis.LeftY] = -throttle;
    }

    /// <summary>Turns the chassis and the suspension body together, as a roll would.</summary>
    public void Turn(Quaternion rotation)
    {
        Chassis.Rotation = rotation;
        Car.suspensionBody!.Transform.Rotation = rotation;
    }

    public void Frames(int n) => Runtime.RunFrames(n);
    public void Seconds(float s) => Runtime.RunSeconds(s);

    public float Heading => MathX.ToEuler(Chassis.Rotation).Y;
    public float Speed => Car.rbody!.Velocity.Length();

    public void Dispose() => Runtime.Dispose();
}
