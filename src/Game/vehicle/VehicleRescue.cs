using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// Puts the vehicle back where the level started it, on the road and facing the field, when it has left the
/// playable ground or has lain upside down for a while. Only the vehicle moves: every count, the implement and
/// the stage's progress stay as they are.
/// </summary>
public sealed class VehicleRescue : Behaviour
{
    public vehicleController vehicle = null!;
    /// <summary>The ground the vehicle may drive on: its drawn bounds are the playable ground.</summary>
    public SceneObject ground = null!;
    /// <summary>Seconds upside down before the vehicle is put back.</summary>
    public float upsideDownSeconds = 5f;
    /// <summary>How far below the ground the vehicle may fall before it counts as gone.</summary>
    public float fallDepth = 4f;

    private Bounds _ground;
    private Vector3 _home;
    private Quaternion _homeRotation;
    private float _upsideDown;

    /// <summary>How many times the vehicle has been put back in this level.</summary>
    public int Rescues { get; private set; }

    /// <summary>Start-up: the playable ground, and the start as the place to come back to, turned to face the field.</summary>
    protected override void OnStartup()
    {
        var r = ground.Get<MeshRenderer>();
        _ground = r != null && r.TryGetWorldBounds(out var b) ? b : new Bounds(ground.Transform.Position, new Vector3(1e6f, 0f, 1e6f));
        _home = vehicle.Transform.Position;
        _homeRotation = vehicle.Transform.Rotation;
        var area = SceneObject.FindTagged(ColliderDetectionForMesh.FieldAreaTag);
        if (area != null)
        {
            var to = area.Transform.Position - _home;
            if (to.X * to.X + to.Z * to.Z > 1f) _homeRotation = MathX.FromEuler(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
        }
    }

    /// <summary>Frame: off the ground at once, upside down after <see cref="upsideDownSeconds"/> of game time.</summary>
    protected override void OnFrame()
    {
        if (!vehicle.RigBuilt) return;
        var chassis = vehicle.physicsBody!.Transform;
        if (chassis.Up.Y < 0f) _upsideDown += Clock.Delta;
        else _upsideDown = 0f;
        if (OffGround(chassis.Position) || _upsideDown >= upsideDownSeconds) PutBack();
    }

    /// <summary>True beyond the ground's edges or fallen well below it.</summary>
    public bool OffGround(Vector3 p) =>
        p.X < _ground.Min.X || p.X > _ground.Max.X || p.Z < _ground.Min.Z || p.Z > _ground.Max.Z || p.Y < _ground.Min.Y - fallDepth;

    private void PutBack()
    {
        _upsideDown = 0f;
        Rescues++;
        vehicle.PutAt(_home, _homeRotation);
        Log.Line("vehicle put back on the road");
    }
}
