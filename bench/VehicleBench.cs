using System.Diagnostics;
using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Physics;
using SixFields.Engine.Rendering;
using SixFields.Game;

namespace SixFields.Bench;

/// <summary>The vehicle rig alone on a flat mesh ground, throttle and steering held: physics step plus frame.</summary>
public sealed class VehicleBench : IBenchmark
{
    public string Name => "vehicle";
    private const int Frames = 2000;

    public void Run(Action<string, double, string> report)
    {
        var catalogue = new SceneCatalogue().Add(0, "vehicle bench", _ =>
        {
            var ground = SceneObject.Create("ground");
            var mesh = MeshShapes.Plane(400f, 400f, 8, 8);
            ground.Add<MeshCollider>().SetMesh(mesh.Vertices, mesh.Triangles);
            FieldLevelVehicle.BuildVehicleRig(null, Vector3.Zero, Quaternion.Identity);
            FieldLevelVehicle.BuildFollowCamera(null, SceneObject.Find("Vehicle")!);
        });
        using var rt = new Runtime(new RuntimeOptions { Catalogue = catalogue, NoSound = true });
        var pad = (ScriptedInputDevice)rt.Backend.Input;
        pad.PadConnected = true;
        rt.LoadNow(0);
        // A wide steady circle at part throttle: every drive, grip and steering branch runs each step.
        pad.PadAxes[(int)PadAxis.LeftY] = -0.6f;
        pad.PadAxes[(int)PadAxis.LeftX] = 0.5f;
        Measure.WarmUp(rt, 600, 3.0);

        var (us, bytes) = Measure.SteadyFrames(rt, Frames);
        report("vehicle.frame_us", us, "us");
        report("vehicle.frame_bytes", bytes, "bytes");
    }
}
