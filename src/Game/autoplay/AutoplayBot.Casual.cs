using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Rendering;

namespace SixFields.Game.Autoplay;

// The casual driver: no lane plan. It heads for the nearest piece still to do that shows on screen, steers a
// little unsteadily, acts on what it saw 0.3 s before, and now and then runs on past a piece it has just done.
public sealed partial class AutoplayBot
{
    private readonly CasualDriver _casual;

    /// <summary>
    /// The nearest countable piece in the picture, one ahead of the vehicle when there is one; when none shows,
    /// the nearest anywhere (a player turns round to look).
    /// </summary>
    private SceneObject? CasualTarget(Transform seat)
    {
        string tag = TargetTag;
        var camera = Camera.Main;
        var from = seat.Position;
        SceneObject? ahead = null, seen = null, any = null;
        float aheadDist = float.MaxValue, seenDist = float.MaxValue, anyDist = float.MaxValue;
        var all = _rt.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!Countable(o, tag)) continue;
            var p = o.Transform.Position;
            float d = Vector3.DistanceSquared(p, from);
            if (d < anyDist) { anyDist = d; any = o; }
            if (d >= seenDist && d >= aheadDist) continue;
            if (camera == null || !OnScreen(camera, p)) continue;
            if (d < seenDist) { seenDist = d; seen = o; }
            // Ahead: in front of the bonnet, within about 50° either side.
            var local = seat.InverseTransformDirection(p - from);
            if (d < aheadDist && local.Z > 1f && MathF.Abs(local.X) < local.Z * 1.2f) { aheadDist = d; ahead = o; }
        }
        return ahead ?? seen ?? any;
    }

    private static bool OnScreen(Camera camera, Vector3 p)
    {
        var s = camera.WorldToScreen(p);
        return s.Z > 0f && s.X >= 0f && s.Y >= 0f && s.X <= camera.PixelWidth && s.Y <= camera.PixelHeight;
    }
}

/// <summary>The casual driver's hands: a reaction delay, seeded steering noise and the odd overshoot.</summary>
internal sealed class CasualDriver
{
    /// <summary>Seconds between seeing and acting.</summary>
    public const float ReactionSeconds = 0.3f;

    /// <summary>How often a finished piece is driven past before the next one is chosen.</summary>
    private const float OvershootChance = 0.25f;

    private readonly Random _random;
    // Keys decided each frame with the time they were decided; acted on once ReactionSeconds old.
    private readonly DriveKeys[] _keys = new DriveKeys[256];
    private readonly float[] _times = new float[256];
    private int _head, _count;
    private float _now;
    private DriveKeys _acting;
    private float _noise, _noiseGoal, _noiseFor;
    private float _overshootFor;

    public CasualDriver(int seed) => _random = new Random(seed);

    /// <summary>Degrees either side of straight ahead that the driver lets pass before steering; drifts with the noise.</summary>
    public float Deadband { get; private set; } = 8f;

    /// <summary>The keys decided <see cref="ReactionSeconds"/> ago (nothing until then).</summary>
    public DriveKeys Delayed(DriveKeys decided, float dt)
    {
        _now += dt;
        if (_count == _keys.Length) { _head = (_head + 1) % _keys.Length; _count--; }
        int tail = (_head + _count) % _keys.Length;
        _keys[tail] = decided;
        _times[tail] = _now;
        _count++;
        while (_count > 0 && _now - _times[_head] >= ReactionSeconds)
        {
            _acting = _keys[_head];
            _head = (_head + 1) % _keys.Length;
            _count--;
        }
        return _acting;
    }

    /// <summary>The hands let go: nothing decided before now is acted on.</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
        _acting = DriveKeys.None;
        _overshootFor = 0f;
    }

    /// <summary>The piece aimed at was done; sometimes the driver carries on straight for a moment.</summary>
    public void Reached()
    {
        if (_random.NextSingle() < OvershootChance) _overshootFor = 0.3f + _random.NextSingle() * 0.6f;
    }

    /// <summary>True while running on past a piece.</summary>
    public bool Overshooting(float dt)
    {
        if (_overshootFor <= 0f) return false;
        _overshootFor -= dt;
        return true;
    }

    private float _circlingFor;

    /// <summary>
    /// True when the piece has stayed off to the side and close for over two seconds (the vehicle circles it):
    /// then the driver runs on straight for a couple of seconds to come back at it from further off.
    /// </summary>
    public bool Circling(bool closeAndAside, float dt)
    {
        _circlingFor = closeAndAside ? _circlingFor + dt : 0f;
        if (_circlingFor < 2f) return false;
        _circlingFor = 0f;
        _overshootFor = 1.8f + _random.NextSingle() * 0.6f;
        return true;
    }

    /// <summary>A slowly wandering misjudgement of where the piece lies, in degrees.</summary>
    public float SteerNoise(float dt)
    {
        _noiseFor -= dt;
        if (_noiseFor <= 0f)
        {
            _noiseGoal = (_random.NextSingle() * 2f - 1f) * 14f;
            Deadband = 5f + _random.NextSingle() * 7f;
            _noiseFor = 0.4f + _random.NextSingle() * 0.8f;
        }
        _noise += (_noiseGoal - _noise) * Math.Clamp(dt * 4f, 0f, 1f);
        return _noise;
    }
}
