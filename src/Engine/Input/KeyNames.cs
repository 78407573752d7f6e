namespace SixFields.Engine.Input;

/// <summary>Key names as input scripts write them: letters, digits, F1 … F12, Left, Right, Up, Down, Space, Escape, Enter, Tab, Backspace, Shift; any letter case.</summary>
public static class KeyNames
{
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(name)) return false;
        if (name.Length == 1)
        {
            char c = char.ToUpperInvariant(name[0]);
            if (c is >= 'A' and <= 'Z') { key = Key.A + (c - 'A'); return true; }
            if (c is >= '0' and <= '9') { key = Key.Digit0 + (c - '0'); return true; }
            return false;
        }
        if ((name[0] == 'F' || name[0] == 'f') && int.TryParse(name.AsSpan(1), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 12)
        {
            key = Key.F1 + (n - 1);
            return true;
        }
        foreach (var k in Named)
            if (string.Equals(k.ToString(), name, StringComparison.OrdinalIgnoreCase)) { key = k; return true; }
        return false;
    }

    private static readonly Key[] Named =
        [Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.Escape, Key.Enter, Key.Tab, Key.Backspace, Key.Shift];
}

/// <summary>A hardware device that can hand its place to a script (a windowed run with an input script).</summary>
public interface IScriptableInputDevice
{
    /// <summary>When set, the script's state is reported instead of the hardware's (the window size stays real).</summary>
    ScriptedInputDevice? Scripted { get; set; }
}
