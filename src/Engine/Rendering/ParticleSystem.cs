using System.Numerics;

namespace SixFields.Engine.Rendering;

/// <summary>
/// Small camera-facing puffs thrown from the object along its forward axis inside a cone. It runs on game time
/// by itself each late frame, unless code drives it with <see cref="Advance"/> (it then moves only when advanced).
/// Child objects' systems belong to it: playing, stopping, advancing and the alive test include them.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private float _time;
    private uint _random;
    private float _emissionRate = 10f;
    private float _lifetime = 2f;
    private int _maxParticles = 1000;

    public ParticleSystem() => Reserve();

    public bool PlayOnStart { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Seconds one cycle lasts; a system that does not loop stops emitting after it.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Emission on or off; off lets the live particles finish.</summary>
    public bool Emitting { get; set; } = true;
    public float EmissionRate { get => _emissionRate; set { _emissionRate = value; Reserve(); } }
    public float Lifetime { get => _lifetime; set { _lifetime = value; Reserve(); } }
    public float StartSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.3f;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Multiple of the world's gravity (9.81 down) the particles fall with.</summary>
    public float GravityScale { get; set; }
    /// <summary>Half-angle of the emission cone, in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Radius of the disc the particles start from.</summary>
    public float ShapeRadius { get; set; }
    public int MaxParticles { get => _maxParticles; set { _maxParticles = value; Reserve(); } }
    /// <summary>Set by <see cref="Advance"/>: the system then no longer moves by itself.</summary>
    public bool AdvancedByHand { get; set; }

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime);
    public float SizeAt(in Particle p) => p.Size * (1f + (EndSizeFactor - 1f) * (p.Lifetime <= 0 ? 1 : p.Age / p.Lifetime));

    /// <summary>Start-up: plays when it is set to play on start.</summary>
    protected internal override void OnStartup()
    {
        if (PlayOnStart && !IsPlaying) Play(false);
    }

    /// <summary>Late frame: moves by the frame's game time, unless it is advanced by hand.</summary>
    protected internal override void OnLateFrame()
    {
        if (!AdvancedByHand) Step(Runtime.Clock.Delta);
    }

    public void Play(bool withChildren = true)
    {
        if (!IsPlaying) _time = 0;
        IsPlaying = true;
        if (withChildren) ForChildren(static (p, _) => p.Play(true), 0);
    }

    /// <summary>Stops emitting; the live particles finish their lives (or vanish at once when asked).</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        IsPlaying = false;
        if (clear) _count = 0;
        if (withChildren) ForChildren(static (p, c) => p.Stop(true, c != 0), clear ? 1 : 0);
    }

    /// <summary>Moves the system (and its child systems) on by dt seconds without restarting it.</summary>
    public void Advance(float dt, bool withChildren = true)
    {
        AdvancedByHand = true;
        if (!IsPlaying && _count == 0 && PlayOnStart && _time == 0) IsPlaying = true;
        Step(dt);
        if (withChildren) ForChildren(static (p, d) => p.Advance(d, true), dt);
    }

    /// <summary>Throws n particles at once.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    /// <summary>Alive while it has live particles or is still going to emit (child systems included).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_count > 0 || WillEmit) return true;
        return withChildren && AnyChildAlive(SceneObject);
    }

    private bool WillEmit => IsPlaying && Emitting && EmissionRate > 0 && (Looping || _time < Duration);

    private static bool AnyChildAlive(SceneObject o)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var ps = c.Get<ParticleSystem>();
            if (ps != null) { if (ps.IsAlive(true)) return true; }
            else if (AnyChildAlive(c)) return true;
        }
        return false;
    }

    private void ForChildren<T>(Action<ParticleSystem, T> act, T arg) => ForChildren(SceneObject, act, arg);

    private static void ForChildren<T>(SceneObject o, Action<ParticleSystem, T> act, T arg)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var ps = c.Get<ParticleSystem>();
            if (ps != null) act(ps, arg);
            else ForChildren(c, act, arg);
        }
    }

    private void Step(float dt)
    {
        if (dt <= 0 || !float.IsFinite(dt)) return;
        var g = new Vector3(0, -9.81f * GravityScale, 0);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
        if (WillEmit)
        {
            float span = dt;
            if (!Looping) span = MathF.Min(dt, MathF.Max(0, Duration - _time));
            _emitDebt += EmissionRate * span;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        _time += dt;
        if (Looping && Duration > 0 && _time >= Duration) _time %= Duration;
    }

    /// <summary>
    /// Sizes the particle buffer for the most particles the settings keep alive (a long frame's emission on top), when
    /// the settings are made: playing then allocates nothing. Only a burst beyond that grows it.
    /// </summary>
    private void Reserve()
    {
        float span = _lifetime + 0.25f;
        if (!Looping) span = MathF.Min(span, Duration); // a one-shot system throws rate × duration in all
        float alive = _emissionRate * span;
        int most = Math.Min(_maxParticles, float.IsFinite(alive) && alive > 0f ? (int)MathF.Min(alive, _maxParticles) + 16 : 16);
        if (most > _particles.Length) Array.Resize(ref _particles, most);
    }

    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
        if (_random == 0) _random = (uint)(Serial * 2654435761L) | 1u;
        float angle = Next() * MathF.Tau;
        float spread = MathF.Sqrt(Next()) * MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathX.Deg2Rad);
        var local = Vector3.Normalize(new Vector3(MathF.Cos(angle) * spread, MathF.Sin(angle) * spread, 1f));
        float r = MathF.Sqrt(Next()) * ShapeRadius;
        var offset = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0);
        var rot = Transform.Rotation;
        _particles[_count++] = new Particle
        {
            Position = Transform.Position + Vector3.Transform(offset, rot),
            Velocity = Vector3.Transform(local, rot) * StartSpeed,
            Lifetime = MathF.Max(Lifetime, 1e-3f),
            Size = StartSize,
        };
    }

    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random & 0xFFFFFF) / 16777216f;
    }

    public override bool TryGetWorldBounds(out Bounds bounds)
    {
        if (_count == 0) { bounds = default; return false; }
        bounds = new Bounds(_particles[0].Position, Vector3.Zero);
        float s = 0;
        for (int i = 0; i < _count; i++)
        {
            bounds.Encapsulate(_particles[i].Position);
            s = MathF.Max(s, SizeAt(_particles[i]));
        }
        bounds.Extents += new Vector3(s * 0.5f);
        return true;
    }

    protected internal override void OnCopied(Component original)
    {
        base.OnCopied(original);
        _particles = new Particle[_particles.Length];
        _count = 0;
        _time = 0;
        _emitDebt = 0;
        _random = 0;
        IsPlaying = false;
    }
}
