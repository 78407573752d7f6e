/*
 * Answers by reflection, cached per type, which hooks a behaviour overrides and which method a
 * name stands for. ObjectRegistry asks for the hook flags when a component is added and picks its
 * dispatch lists by them; Behaviour resolves names here when it starts a routine by name or
 * schedules a call. The caches are static and shared by all behaviours of a type, so nothing
 * stored in them may be tied to one instance.
 */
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

    /// <summary>
    /// Related hooks share a flag, so overriding one of them is enough: a type with OnFrame and
    /// OnDrag gets 1 | 32 = 33.
    /// </summary>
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
        // Inherited methods are listed too, so an override in an intermediate class counts. The
        // base definition check leaves out overloads and "new" methods that merely share the name;
        // the last check leaves out hooks nobody overrode.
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
            // Walks from the most derived type upward, so the nearest declaration wins. Asking
            // each type for its own methods also finds private ones of base classes, which a
            // single lookup on the derived type would miss. A null result is cached as well.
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
        // Checked outside the cache, because the same entry serves both routines and plain calls.
        if (routine && !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            throw new ArgumentException($"{t.Name}.{name} is not a routine (it does not return steps)", nameof(name));
        return m;
    }

    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>> Calls = new();
    /// <summary>
    /// Found by name and binding flags: OpenCall must stay private, static and without overloads.
    /// </summary>
    private static readonly MethodInfo OpenCallOf =
        typeof(OperationTable).GetMethod(nameof(OpenCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// The operation as a call on any behaviour of the type, made once per type and name: a delayed call makes no
    /// delegate of its own.
    /// </summary>
    public static Action<Behaviour> Call(Behaviour b, string name) =>
        Calls.TryGetValue((b.GetType(), name), out var call) ? call : MakeCall(b, name);

    // Apart from Call, whose found path must not pay for this one's closure.
    private static Action<Behaviour> MakeCall(Behaviour b, string name)
    {
        var m = Lookup(b, name, false);
        // A void method becomes a typed delegate on its declaring type, which also accepts
        // subclasses. Others go through reflection on each call: the return value is dropped, and
        // exceptions arrive wrapped in TargetInvocationException.
        var call = m.ReturnType == typeof(void)
            ? (Action<Behaviour>)OpenCallOf.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!
            : x => m.Invoke(x, null);
        // If another thread stored a call first, that one is returned and this one dropped.
        return Calls.GetOrAdd((b.GetType(), name), call);
    }

    private static Action<Behaviour> OpenCall<T>(MethodInfo m) where T : class
    {
        var open = m.CreateDelegate<Action<T>>();
        return b => open((T)(object)b);
    }

    /// <summary>The operation bound to one behaviour.</summary>
    public static Action Action(Behaviour b, string name)
    {
        // Resolved now, so a wrong name throws here and not when the action runs.
        var call = Call(b, name);
        return () => call(b);
    }

    public static Func<IEnumerator> Routine(Behaviour b, string name)
    {
        // The name and return type are checked at once, but the method itself is invoked only when
        // the returned function is called.
        var m = Lookup(b, name, true);
        return () => (IEnumerator)m.Invoke(b, null)!;
    }
}
