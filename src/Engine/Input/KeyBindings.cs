namespace SixFields.Engine.Input;

/// <summary>The keys a player may bind: two each way for driving, then the action key, pause and screenshot.</summary>
public enum KeySlot
{
    Forward, Forward2, Back, Back2, Left, Left2, Right, Right2, Action, Pause, Screenshot,
    Count,
}

/// <summary>
/// Which key does what, read by everything that takes those keys (the driving axes, the UI's action and pause
/// keys, the screenshot key). One key serves one slot at most; Esc stays the back key whatever pause is bound
/// to, and the keys the UI and the vehicle keep for themselves cannot be bound.
/// </summary>
public sealed class KeyBindings
{
    public static readonly Key[] Defaults =
        [Key.Up, Key.W, Key.Down, Key.S, Key.Left, Key.A, Key.Right, Key.D, Key.Space, Key.Escape, Key.F9];

    /// <summary>The slots' names in settings.json.</summary>
    public static readonly string[] Names =
        ["forward", "forward2", "back", "back2", "left", "left2", "right", "right2", "action", "pause", "screenshot"];

    /// <summary>What each slot does, as the player reads it.</summary>
    public static readonly string[] Words =
        ["Drive forward", "Drive forward", "Drive back", "Drive back", "Steer left", "Steer left", "Steer right", "Steer right",
         "Action", "Pause", "Screenshot"];

    /// <summary>Keys kept for other things, with what they do.</summary>
    public static readonly (Key Key, string Does)[] Reserved =
        [(Key.Enter, "pressing the ringed button"), (Key.Tab, "moving the ring"), (Key.Shift, "moving the ring back with Tab"), (Key.F11, "fullscreen"), (Key.L, "headlights")];

    private readonly Key[] _keys = (Key[])Defaults.Clone();

    public Key this[KeySlot slot] => _keys[(int)slot];

    /// <summary>True while either key of a driving direction (or the one key of another slot) is held.</summary>
    public bool Held(InputSystem input, KeySlot first, KeySlot second) => input.KeyHeld(this[first]) || input.KeyHeld(this[second]);

    /// <summary>The slot holding the key, or <see cref="KeySlot.Count"/> for none.</summary>
    public KeySlot SlotOf(Key key) => SlotOf(_keys, key, KeySlot.Count);

    private static KeySlot SlotOf(Key[] keys, Key key, KeySlot except)
    {
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] == key && (KeySlot)i != except) return (KeySlot)i;
        return KeySlot.Count;
    }

    /// <summary>Binds the key to the slot, or answers why not (already another slot's, or kept for something else).</summary>
    public bool TryBind(KeySlot slot, Key key, out string refusal)
    {
        refusal = Refusal(_keys, slot, key) ?? "";
        if (refusal.Length > 0) return false;
        _keys[(int)slot] = key;
        return true;
    }

    /// <summary>Takes a whole set (one key per slot) if every key may go where it is; otherwise keeps these and answers why not.</summary>
    public bool TrySetAll(Key[] keys, out string refusal)
    {
        refusal = "";
        if (keys.Length != _keys.Length) { refusal = $"{_keys.Length} keys are needed"; return false; }
        for (int i = 0; i < keys.Length; i++)
            if (Refusal(keys, (KeySlot)i, keys[i]) is { } why) { refusal = $"{Words[i]}: {why}"; return false; }
        Array.Copy(keys, _keys, _keys.Length);
        return true;
    }

    private static string? Refusal(Key[] keys, KeySlot slot, Key key)
    {
        if (key is Key.None or Key.Count) return "no key";
        // Esc backs out everywhere; only pause may sit on it (as it does until rebound).
        if (key == Key.Escape && slot != KeySlot.Pause) return "Esc is the back key";
        foreach (var (k, does) in Reserved)
            if (k == key) return $"{key} is kept for {does}";
        var other = SlotOf(keys, key, slot);
        if (other != KeySlot.Count) return $"{key} is already used for {Words[(int)other]}";
        return null;
    }

    public void ResetDefaults() => Array.Copy(Defaults, _keys, _keys.Length);

    public void CopyFrom(KeyBindings other) => Array.Copy(other._keys, _keys, _keys.Length);

    public bool SameAs(KeyBindings other) => _keys.AsSpan().SequenceEqual(other._keys);

    /// <summary>A key's short name on a key cap or in a hint ("Space", "Up", "F9", "W").</summary>
    public static string Label(Key key) => key switch
    {
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };
}
