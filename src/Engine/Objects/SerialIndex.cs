namespace SixFields.Engine;

/// <summary>
/// The objects of the scene by one of their words (name or tag), each list in creation order, so the first
/// active one of a list is the one a walk of the whole scene would have found.
/// </summary>
internal sealed class SerialIndex(bool indexEmpty)
{
    private readonly Dictionary<string, List<SceneObject>> _lists = new(StringComparer.Ordinal);
    // Emptied lists wait here to be reused: a name that comes and goes (a pooled effect) makes no garbage.
    private readonly Stack<List<SceneObject>> _spare = new();

    /// <summary>Whether a miss means no object has the word (a null word, and "" when left out, are not indexed).</summary>
    public bool Covers(string? word) => word != null && (indexEmpty || word.Length > 0);

    public bool TryGet(string? word, out List<SceneObject> list)
    {
        if (word != null && _lists.TryGetValue(word, out list!)) return true;
        list = null!;
        return false;
    }

    public void Add(string? word, SceneObject o)
    {
        if (!Covers(word)) return;
        if (!_lists.TryGetValue(word!, out var list))
        {
            list = _spare.Count > 0 ? _spare.Pop() : new List<SceneObject>();
            _lists[word!] = list;
        }
        // Nearly always the newest object: it goes on the end.
        int at = list.Count;
        if (at > 0 && list[at - 1].Serial > o.Serial) at = Position(list, o.Serial);
        list.Insert(at, o);
    }

    public void Remove(string? word, SceneObject o)
    {
        if (!Covers(word) || !_lists.TryGetValue(word!, out var list)) return;
        int at = Position(list, o.Serial);
        if (at >= list.Count || list[at] != o) return;
        list.RemoveAt(at);
        if (list.Count > 0) return;
        _lists.Remove(word!);
        _spare.Push(list);
    }

    // The first place whose serial is not below the given one.
    private static int Position(List<SceneObject> list, long serial)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].Serial < serial) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
