using System.Globalization;
using System.Numerics;

namespace SixFields.Engine.Tweens;

/// <summary>What a tween changes.</summary>
public enum TweenKind { Move, Scale, Rotate }

/// <summary>Starts tweens on objects. A new tween of the same kind on an object replaces the running one.</summary>
public static class Tween
{
    /// <summary>Moves the object to "position" (or "x", "y", "z"), in world space unless "islocal" is true.</summary>
    public static ObjectTween MoveTo(SceneObject target, TweenArgs args) => Start(target, TweenKind.Move, args);

    /// <summary>Scales the object (its local scale) to "scale" (or "x", "y", "z").</summary>
    public static ObjectTween ScaleTo(SceneObject target, TweenArgs args) => Start(target, TweenKind.Scale, args);

    /// <summary>Turns the object to the angles "rotation" (or "x", "y", "z") in degrees, world unless "islocal".</summary>
    public static ObjectTween RotateTo(SceneObject target, TweenArgs args) => Start(target, TweenKind.Rotate, args);

    public static ObjectTween MoveTo(SceneObject target, params object[] pairs) => MoveTo(target, TweenArgs.Of(pairs));
    public static ObjectTween ScaleTo(SceneObject target, params object[] pairs) => ScaleTo(target, TweenArgs.Of(pairs));
    public static ObjectTween RotateTo(SceneObject target, params object[] pairs) => RotateTo(target, TweenArgs.Of(pairs));

    /// <summary>Stops every tween on the object, leaving it where it is.</summary>
    public static void StopAll(SceneObject target)
    {
        var comps = target.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is ObjectTween t && !t.IsDestroyed) t.Finish();
    }

    private static ObjectTween Start(SceneObject target, TweenKind kind, TweenArgs args)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(args);
        ObjectTween? tween = null;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ObjectTween t && !t.IsDestroyed && t.Kind == kind) { tween = t; break; }
        tween ??= target.Add<ObjectTween>();
        tween.Configure(kind, args);
        return tween;
    }
}

/// <summary>
/// One running tween on its object: it moves, scales or turns the object from where it was at the start to
/// the target, one pass every "time" seconds (or at "speed" units a second), in scaled game time; it ends
/// with its object.
/// </summary>
public sealed class ObjectTween : Behaviour
{
    public TweenKind Kind { get; private set; }
    public EaseType EaseType { get; private set; } = EaseType.linear;
    public LoopType LoopType { get; private set; } = LoopType.none;
    public bool IsLocal { get; private set; }
    /// <summary>Length of one pass in seconds.</summary>
    public float Duration { get; private set; } = 1f;
    public float Delay { get; private set; }
    public Vector3 From { get; private set; }
    public Vector3 To { get; private set; }
    public bool Running { get; private set; }

    private float _speed;
    private bool _useSpeed;
    private bool? _x, _y, _z;
    private float _tx, _ty, _tz;
    private Vector3? _vector;
    private bool _begun;
    private float _clock;

    /// <summary>Seconds into the current pass.</summary>
    public float PassTime => _clock;
    public int Pass { get; private set; }

    internal void Configure(TweenKind kind, TweenArgs args)
    {
        Kind = kind;
        EaseType = EaseType.linear;
        LoopType = LoopType.none;
        IsLocal = false;
        Duration = 1f;
        Delay = 0f;
        _useSpeed = false;
        _x = _y = _z = null;
        _vector = null;
        _begun = false;
        _clock = 0f;
        Pass = 0;
        Running = true;
        Enabled = true;
        string vectorName = kind switch { TweenKind.Move => "position", TweenKind.Scale => "scale", _ => "rotation" };
        foreach (var name in args.Names)
        {
            object v = args[name];
            switch (name.ToLowerInvariant())
            {
                case "x": if (Number(name, v, out _tx)) _x = true; break;
                case "y": if (Number(name, v, out _ty)) _y = true; break;
                case "z": if (Number(name, v, out _tz)) _z = true; break;
                case "time": if (Number(name, v, out var time)) Duration = MathF.Max(time, 0f); break;
                case "speed":
                    if (Number(name, v, out var speed) && speed > 0f) { _speed = speed; _useSpeed = true; }
                    else Bad(name, v, "a rate above 0");
                    break;
                case "delay": if (Number(name, v, out var delay)) Delay = MathF.Max(delay, 0f); break;
                case "easetype": if (Named(name, v, out EaseType ease)) EaseType = ease; break;
                case "looptype": if (Named(name, v, out LoopType loop)) LoopType = loop; break;
                case "islocal":
                    if (v is bool b) IsLocal = b;
                    else Bad(name, v, "true or false");
                    break;
                default:
                    if (string.Equals(name, vectorName, StringComparison.OrdinalIgnoreCase))
                    {
                        if (v is Vector3 vec) _vector = vec;
                        else Bad(name, v, "a vector");
                    }
                    else Runtime.Log.Line($"tween on '{Name}': unknown value '{name}' ignored");
                    break;
            }
        }
        if (Delay <= 0f) Begin();
    }

    private bool Number(string name, object v, out float f)
    {
        switch (v)
        {
            case float x: f = x; break;
            case double d: f = (float)d; break;
            case int i: f = i; break;
            case long l: f = l; break;
            default: f = 0; Bad(name, v, "a number"); return false;
        }
        if (float.IsFinite(f)) return true;
        Bad(name, v, "a finite number");
        return false;
    }

    private bool Named<T>(string name, object v, out T value) where T : struct, Enum
    {
        if (v is T t) { value = t; return true; }
        if (v is string s && Enum.TryParse(s, ignoreCase: true, out value) && Enum.IsDefined(value)) return true;
        value = default;
        Bad(name, v, $"one of the {typeof(T).Name} names");
        return false;
    }

    private void Bad(string name, object v, string wanted) =>
        Runtime.Log.Line($"tween on '{Name}': '{name}' should be {wanted}, not {Convert.ToString(v, CultureInfo.InvariantCulture)}; ignored");

    private Vector3 Current()
    {
        var t = Transform;
        return Kind switch
        {
            TweenKind.Move => IsLocal ? t.LocalPosition : t.Position,
            TweenKind.Scale => t.LocalScale,
            _ => Wrap(IsLocal ? t.LocalEulerAngles : t.EulerAngles),
        };
    }

    private static Vector3 Wrap(Vector3 e) => new(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));
    private static float Wrap(float a) { a = MathX.Wrap360(a); return a > 180f ? a - 360f : a; }

    private void Apply(Vector3 v)
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Move: if (IsLocal) t.LocalPosition = v; else t.Position = v; break;
            case TweenKind.Scale: t.LocalScale = v; break;
            default: if (IsLocal) t.LocalEulerAngles = v; else t.EulerAngles = v; break;
        }
    }

    // Start and target are taken when the tween begins (after its delay), from where the object is then.
    private void Begin()
    {
        _begun = true;
        From = Current();
        var to = _vector ?? From;
        if (_x == true) to.X = _tx;
        if (_y == true) to.Y = _ty;
        if (_z == true) to.Z = _tz;
        To = to;
        if (_useSpeed) Duration = Vector3.Distance(From, To) / _speed;
        if (Duration <= 0f) { Apply(To); Finish(); }
    }

    /// <summary>Frame: advances by the scaled frame time.</summary>
    protected internal override void OnFrame()
    {
        if (!Running) return;
        float dt = Runtime.Clock.Delta;
        if (!_begun)
        {
            Delay -= dt;
            if (Delay > 0f) return;
            dt = -Delay;
            Delay = 0f;
            Begin();
            if (!Running) return;
        }
        if (LoopType != LoopType.none && Runtime.ReduceMotion)
        {
            // A pulse or a bob that never ends stands at its start while the player asked for less motion.
            _clock = 0f;
            Pass = 0;
            Apply(From);
            return;
        }
        _clock += dt;
        while (_clock >= Duration)
        {
            if (LoopType == LoopType.none)
            {
                Apply(To);
                Finish();
                return;
            }
            _clock -= Duration;
            Pass++;
        }
        float u = _clock / Duration;
        bool back = LoopType == LoopType.pingPong && (Pass & 1) == 1;
        float e = Ease.Apply(EaseType, back ? 1f - u : u);
        Apply(From + (To - From) * e);
    }

    /// <summary>Ends the tween where the object is now.</summary>
    public void Finish()
    {
        Running = false;
        if (!IsDestroyed) Destroy();
    }
}
