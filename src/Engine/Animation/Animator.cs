namespace SixFields.Engine.Animation;

/// <summary>
/// Plays named states (each a clip) on its object's children. Bool parameters choose the state through
/// rules ("when run is true, go to walk"); <see cref="Play"/> jumps to a state; the playback speed scales
/// time; a disabled animator holds the pose where it is.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class State
    {
        public required string Name;
        public required AnimationClip Clip;
        public SceneObject?[]? Targets;
    }

    private readonly record struct Rule(string? From, string To, string Parameter, bool Value);

    // Not readonly: a template copy gets its own (see OnCopied).
    private List<State> _states = new();
    private List<Rule> _rules = new();
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private State? _current;
    private bool _warnedMissing;

    public float Speed = 1f;

    public string? CurrentState => _current?.Name;
    /// <summary>Seconds into the current state's clip (scaled by the speed).</summary>
    public float StateTime { get; private set; }
    /// <summary>A clip that does not loop has reached its end.</summary>
    public bool StateDone => _current != null && !_current.Clip.Loop && StateTime >= _current.Clip.Length;

    /// <summary>Adds a state; the first one added is where the animator begins.</summary>
    public Animator AddState(string name, AnimationClip clip)
    {
        _states.Add(new State { Name = name, Clip = clip });
        return this;
    }

    /// <summary>When the parameter has the value, go from a state (null: any other) to another.</summary>
    public Animator AddRule(string? from, string to, string parameter, bool value)
    {
        _rules.Add(new Rule(from, to, parameter, value));
        if (!_bools.ContainsKey(parameter)) _bools[parameter] = false;
        return this;
    }

    public void SetBool(string name, bool value)
    {
        if (!_bools.ContainsKey(name)) Runtime.Log.Line($"animator on '{Name}' has no parameter '{name}'; set anyway");
        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Jumps to a state from its beginning.</summary>
    public void Play(string state)
    {
        var s = Find(state);
        if (s == null)
        {
            Runtime.Log.Line($"animator on '{Name}' has no state '{state}'");
            return;
        }
        Enter(s);
    }

    private State? Find(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (string.Equals(_states[i].Name, name, StringComparison.Ordinal)) return _states[i];
        return null;
    }

    private void Enter(State s)
    {
        _current = s;
        StateTime = 0f;
        Pose();
    }

    private void Resolve(State s)
    {
        var tracks = s.Clip.Tracks;
        s.Targets = new SceneObject?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].Path;
            s.Targets[i] = path.Length == 0 ? SceneObject : SceneObject.FindChild(path);
            if (s.Targets[i] == null && !_warnedMissing)
            {
                _warnedMissing = true;
                Runtime.Log.Line($"animator on '{Name}': clip '{s.Clip.Name}' moves '{path}', which is not below it");
            }
        }
    }

    /// <summary>Frame: follows the rules, advances the clip by scaled time × speed and poses the children.</summary>
    protected internal override void OnFrame()
    {
        if (_current == null)
        {
            if (_states.Count == 0) return;
            Enter(_states[0]);
        }
        FollowRules();
        StateTime += Runtime.Clock.Delta * Speed;
        Pose();
    }

    protected internal override void OnCopied(Component original)
    {
        // The copy poses its own children, so it resolves its own targets.
        var states = new List<State>(_states.Count);
        State? current = null;
        foreach (var s in _states)
        {
            var c = new State { Name = s.Name, Clip = s.Clip };
            states.Add(c);
            if (s == _current) current = c;
        }
        _states = states;
        _rules = new List<Rule>(_rules);
        _bools = new Dictionary<string, bool>(_bools, StringComparer.Ordinal);
        _current = current; // targets resolve at the next pose, once the copy is on its object
        _warnedMissing = false;
    }

    private void FollowRules()
    {
        for (int i = 0; i < _rules.Count; i++)
        {
            var r = _rules[i];
            if (r.To == _current!.Name) continue;
            if (r.From != null && r.From != _current.Name) continue;
            if (GetBool(r.Parameter) != r.Value) continue;
            var s = Find(r.To);
            if (s == null) continue;
            Enter(s);
            return;
        }
    }

    private void Pose()
    {
        var s = _current!;
        if (s.Targets == null) Resolve(s);
        var clip = s.Clip;
        float t = StateTime;
        if (clip.Length > 0f)
            t = clip.Loop ? t - MathF.Floor(t / clip.Length) * clip.Length : Math.Clamp(t, 0f, clip.Length);
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = s.Targets![i];
            if (target == null || target.IsDestroyed) continue;
            var v = tracks[i].Sample(t);
            var tr = target.Transform;
            switch (tracks[i].Property)
            {
                case PoseProperty.LocalPosition: tr.LocalPosition = v; break;
                case PoseProperty.LocalAngles: tr.LocalEulerAngles = v; break;
                default: tr.LocalScale = v; break;
            }
        }
    }
}
