using System.Numerics;
using SixFields.Engine;

namespace SixFields.Game;

/// <summary>Turns the harvester's reel and its own wheels with the vehicle's forward speed.</summary>
public class harvesterParts : Behaviour
{
    /// <summary>Reel turns, in degrees per metre driven; it also turns slowly at rest so the header looks alive.</summary>
    public float reelTurn = 60f;
    public float idleTurn = 45f;
    public SceneObject? reel;
    public SceneObject[] wheels = Array.Empty<SceneObject>();

    private vehicleController? _vehicle;

    protected override void OnStartup() => _vehicle = GetInParents<vehicleController>();

    /// <summary>Frame: the reel sweeps toward the header, the wheels roll.</summary>
    protected override void OnFrame()
    {
        float dt = Clock.Delta;
        float forward = _vehicle?.zVel ?? 0f;
        reel?.Transform.Rotate(new Vector3(-(idleTurn + MathF.Abs(forward) * reelTurn) * dt, 0f, 0f));
        for (int i = 0; i < wheels.Length; i++)
        {
            // Degrees per metre for a wheel of about 1.1 m across.
            wheels[i].Transform.Rotate(new Vector3(forward * dt * 104f, 0f, 0f));
        }
    }
}
