using System.Numerics;

namespace SixFields.Engine.Tweens;

/// <summary>
/// The named values a tween is started with ("x", "position", "time", "speed", "easeType", "loopType",
/// "islocal", "delay" …); names match in any letter case. Numbers may be float, double or int; ease and
/// loop types may be the named values or their names as text.
/// </summary>
public sealed class TweenArgs
{
    private readonly Dictionary<string, object> _values = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _order = new();

    /// <summary>Pairs of name and value, in the order passed: ("x", 0.98, "loopType", LoopType.pingPong).</summary>
    public static TweenArgs Of(params object[] pairs)
    {
        if (pairs.Length % 2 != 0) throw new ArgumentException("tween values come in pairs of a name and a value", nameof(pairs));
        var a = new TweenArgs();
        for (int i = 0; i < pairs.Length; i += 2)
        {
            if (pairs[i] is not string name) throw new ArgumentException($"tween value {i / 2 + 1} has no text name", nameof(pairs));
            a.Set(name, pairs[i + 1]);
        }
        return a;
    }

    public TweenArgs Set(string name, object value)
    {
        if (!_values.ContainsKey(name)) _order.Add(name);
        _values[name] = value;
        return this;
    }

    public bool Has(string name) => _values.ContainsKey(name);
    public IReadOnlyList<string> Names => _order;
    public object this[string name] => _values[name];
}
