namespace SixFields.Engine.Rendering;

/// <summary>
/// The drawn art of one runtime: each <see cref="ArtSlot{T}"/> made the first time that runtime asks and kept
/// through its scene loads, so runs side by side (tests, replays) share no meshes, pictures or materials. Meshes and pictures made here
/// are frozen: a renderer may keep their upload for the runtime's life; a shared material is changed by nobody.
/// </summary>
public sealed class ArtStore
{
    private readonly object _gate = new();
    private Lazy<object>?[] _made = new Lazy<object>?[32];

    internal T Get<T>(ArtSlot<T> slot) where T : class
    {
        var made = Volatile.Read(ref _made);
        var entry = slot.Index < made.Length ? made[slot.Index] : null;
        return (T)(entry ?? Entry(slot)).Value;
    }

    // The entry is made under the lock, its art outside it (by Lazy): one slot's art may ask for another's, and
    // a slow one does not hold up the rest.
    private Lazy<object> Entry<T>(ArtSlot<T> slot) where T : class
    {
        lock (_gate)
        {
            if (slot.Index >= _made.Length)
            {
                var grown = new Lazy<object>?[Math.Max(_made.Length * 2, slot.Index + 1)];
                _made.CopyTo(grown, 0);
                Volatile.Write(ref _made, grown);
            }
            return _made[slot.Index] ??= new Lazy<object>(() => Freeze(slot.Make()), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    private static object Freeze(object art)
    {
        switch (art)
        {
            case Mesh m: m.Freeze(); break;
            case Texture t: t.Freeze(); break;
            case SpriteCollection s: s.Texture.Freeze(); break;
            case System.Collections.IEnumerable many:
                foreach (var one in many)
                    if (one != null) Freeze(one);
                break;
        }
        return art;
    }
}

/// <summary>
/// One piece of art, made once per runtime by its recipe: a static field of these reads the running runtime's copy.
/// </summary>
public sealed class ArtSlot<T>(Func<T> make) where T : class
{
    internal readonly int Index = ArtSlots.Next();
    internal readonly Func<T> Make = make;

    /// <summary>The running runtime's copy, made now if this runtime has not asked before.</summary>
    public T Value => Runtime.Current.Art.Get(this);

    public T In(Runtime runtime) => runtime.Art.Get(this);
}

internal static class ArtSlots
{
    private static int _count;
    internal static int Next() => Interlocked.Increment(ref _count) - 1;
}
