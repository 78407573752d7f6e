using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace SixFields.Engine;

/// <summary>Which engine hooks a behaviour type overrides; found once per type.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
    Trigger = 8,
    Collision = 16,
    Pointer = 32,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks For(Type t) => Cache.GetOrAdd(t, Find);

    private static Hooks Find(Type t)
    {
        var h = Hooks.None;
        if (Overrides(t, nameof(Behaviour.OnFrame))) h |= Hooks.Frame;
        if (Overrides(t, nameof(Behaviour.OnPhysicsStep))) h |= Hooks.PhysicsStep;
        if (Overrides(t, nameof(Behaviour.OnLateFrame))) h |= Hooks.LateFrame;
        if (Overrides(t, nameof(Behaviour.OnTriggerEntry)) || Overrides(t, nameof(Behaviour.OnTriggerStay)) ||
            Overrides(t, nameof(Behaviour.OnTriggerExit))) h |= Hooks.Trigger;
        if (Overrides(t, nameof(Behaviour.OnCollisionEntry)) || Overrides(t, nameof(Behaviour.OnCollisionExit))) h |= Hooks.Collision;
        if (Overrides(t, nameof(Behaviour.OnPress)) || Overrides(t, nameof(Behaviour.OnDrag)) ||
            Overrides(t, nameof(Behaviour.OnRelease))) h |= Hooks.Pointer;
        return h;
    }

    private static bool Overrides(Type t, string name)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }
}

/// <summary>Operations looked up by name (for routines and delayed calls started by name).</summary>
internal static class OperationTable
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    private static MethodInfo Lookup(Behaviour b, string name, bool routine)
    {
        var t = b.GetType();
        var m = Cache.GetOrAdd((t, name), static key =>
        {
            for (var type = key.Item1; type != null; type = type.BaseType)
            {
                var found = type.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                                      BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (found != null) return found;
            }
            return null;
        });
        if (m == null)
            throw new ArgumentException($"{t.Name} has no operation named '{name}' without arguments", nameof(name));
        if (routine && !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            throw new ArgumentException($"{t.Name}.{name} is not a routine (it does not return steps)", nameof(name));
        return m;
    }

    public static Action Action(Behaviour b, string name)
    {
        var m = Lookup(b, name, false);
        if (m.ReturnType == typeof(void)) return (Action)Delegate.CreateDelegate(typeof(Action), b, m);
        return () => m.Invoke(b, null);
    }

    public static Func<IEnumerator> Routine(Behaviour b, string name)
    {
        var m = Lookup(b, name, true);
        return () => (IEnumerator)m.Invoke(b, null)!;
    }
}
