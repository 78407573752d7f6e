/*
 * Builds a live copy of an object tree in two passes. CopyTree first creates the new objects and
 * detached component copies, recording each template object and Transform with its counterpart in
 * a map. Copy then adds the components to that map, has Remap redirect the fields of each copy
 * through it, and only then attaches the copies to their objects. The reflection results are
 * cached per type in static dictionaries shared by all copies.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace SixFields.Engine;

/// <summary>Deep copies of object trees with references inside the tree pointed at their copies.</summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RefFields = new();
    private static readonly ConcurrentDictionary<Type, Func<IList>> NewLists = new();

    // An empty list of the same element type, made by a generic method rather than by the list type's constructor
    // found at run time: a natively compiled build keeps the method but not that constructor.
    private static readonly MethodInfo NewListOf = typeof(TemplateCopier).GetMethod(nameof(NewList), BindingFlags.NonPublic | BindingFlags.Static)!;
    /// <summary>
    /// Reflection runs when a list type is missing from NewLists; later copies call the cached
    /// delegate. For List&lt;Transform&gt; it binds NewList&lt;Transform&gt;.
    /// </summary>
    private static Func<IList> MakeNewList(Type listType) =>
        (Func<IList>)NewListOf.MakeGenericMethod(listType.GetGenericArguments()[0]).Invoke(null, null)!;
    private static Func<IList> NewList<T>() where T : class => static () => new List<T>();

    public static SceneObject Copy(SceneObject template, SceneObject? parent, Vector3 position, Quaternion rotation, bool keepLocal)
    {
        var rt = template.Runtime;
        var objects = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component original, Component copy)>();
        rt.Objects.BeginBatch();
        try
        {
            var root = CopyTree(template, parent, objects, pairs);
            // With keepLocal and a parent, the local pose set by CopyTree stands and the position
            // and rotation passed in are ignored. Without a parent they are world values: a
            // template at local x 2 under an unrotated, unscaled parent at x 3 is copied to x 5,
            // not 2. Scale stays the template's local scale.
            if (!keepLocal || parent == null)
            {
                root.Transform.Position = position;
                root.Transform.Rotation = rotation;
            }
            // Every component must be in the map before the first Remap, since a component may
            // refer to one later in the list.
            foreach (var (original, copy) in pairs) objects[original] = copy;
            foreach (var (original, copy) in pairs)
            {
                Remap(copy, objects);
                if (copy is Behaviour b) b.ResetLifecycle();
                // Runs with this copy's references already remapped, but before any copy is
                // attached; copies later in the list are not remapped yet.
                copy.OnCopied(original);
            }
            // Components join their objects once every reference is remapped.
            foreach (var (original, copy) in pairs)
                ((SceneObject)objects[original.SceneObject]).AddComponent(copy);
            return root;
        }
        finally
        {
            // Closes the batch even when a copy step throws.
            rt.Objects.EndBatch();
        }
    }

    private static SceneObject CopyTree(SceneObject t, SceneObject? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        var o = SceneObject.Create(t.Name, parent, t.Runtime);
        o.Tag = t.Tag;
        o.Layer = t.Layer;
        o.Transform.LocalPosition = t.Transform.LocalPosition;
        o.Transform.LocalRotation = t.Transform.LocalRotation;
        o.Transform.LocalScale = t.Transform.LocalScale;
        // Set before components are attached, so AddComponent reports the right active state to
        // behaviours.
        if (!t.ActiveSelf) o.SetActive(false);
        map[t] = o;
        map[t.Transform] = o.Transform;
        foreach (var c in t.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = c.ShallowCopy();
            copy.ResetForCopy();
            pairs.Add((c, copy));
        }
        foreach (var child in t.Children)
            if (!child.IsDestroyed) CopyTree(child, o, map, pairs);
        return o;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            switch (value)
            {
                case SceneObject or Component or Transform:
                    // A reference to something outside the tree has no entry and stays shared with
                    // the template.
                    if (map.TryGetValue(value, out var mapped)) f.SetValue(c, mapped);
                    break;
                case Array arr:
                    // Cloned even if nothing maps, so the copy never writes into the template's
                    // array.
                    var copy = (Array)arr.Clone();
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    }
                    f.SetValue(c, copy);
                    break;
                case IList list:
                    var clone = NewLists.GetOrAdd(value.GetType(), MakeNewList)();
                    foreach (var e in list) clone.Add(e != null && map.TryGetValue(e, out var m2) ? m2 : e);
                    f.SetValue(c, clone);
                    break;
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => RefFields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Private fields of base classes are not returned for a derived type, so each level is
        // read on its own, stopping at the engine's base classes.
        for (var x = type; x != null && x != typeof(Behaviour) && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsReferenceHolder(f.FieldType)) list.Add(f);
        }
        return list.ToArray();
    });

    private static bool IsReferenceHolder(Type t)
    {
        if (IsTreeType(t)) return true;
        if (t.IsArray) return IsTreeType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsTreeType(t.GetGenericArguments()[0]);
        return false;
    }

    /// <summary>
    /// Object counts because it can hold a tree reference; Remap then decides by the actual value.
    /// Fields declared as interfaces are not picked, so Remap leaves them alone.
    /// </summary>
    private static bool IsTreeType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);
}
