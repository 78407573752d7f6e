/*
 * Turns replay values into culture-independent text and back: input names, strings escaped onto
 * one line, and numbers. The name tables are built once from the input enums, and a name's
 * position in its table is used as the enum's number. The byte tables hold the same names in the
 * same order, so one index serves both. Malformed text is reported through the result, false from
 * the Try methods and null from Unescape, so callers check that before using the value.
 */
using System.Globalization;
using System.Text;

namespace SixFields.Engine.Input.Replay;

/// <summary>
/// The replay file's words: the first line, the names of keys, pad buttons and axes, and the escaping of the
/// store files carried in the header (one line each).
/// </summary>
public static class ReplayText
{
    public const string Magic = "sixfields-replay";
    public const int Version = 1;
    public static readonly string FirstLine = Magic + " " + Version.ToString(CultureInfo.InvariantCulture);

    /// <summary>Frames between two state checks (one a second at 60 frames a second).</summary>
    public const int CheckEvery = 60;

    /// <summary>
    /// The name tables must stay above the byte tables: static fields are initialised in text
    /// order, and Utf8 would otherwise be handed null.
    /// </summary>
    private static readonly string[] KeyNameTable = BuildKeyNames();
    /// <summary>
    /// GetNames sorts by value, so the slice drops Count and whatever sorts after it. Positions
    /// match enum values only while the members run from 0 without gaps or duplicates.
    /// </summary>
    private static readonly string[] PadButtonNames = Enum.GetNames<PadButton>()[..(int)PadButton.Count];
    private static readonly string[] PadAxisNames = Enum.GetNames<PadAxis>()[..(int)PadAxis.Count];

    internal static readonly byte[][] KeyBytes = Utf8(KeyNameTable);
    internal static readonly byte[][] PadButtonBytes = Utf8(PadButtonNames);
    internal static readonly byte[][] PadAxisBytes = Utf8(PadAxisNames);

    private static string[] BuildKeyNames()
    {
        var names = new string[(int)Key.Count];
        for (int i = 0; i < names.Length; i++)
        {
            var k = (Key)i;
            // Digits are written bare: a key 7 places after Digit0 is named "7".
            names[i] = k is >= Key.Digit0 and <= Key.Digit9 ? ((char)('0' + (k - Key.Digit0))).ToString() : k.ToString();
        }
        return names;
    }

    private static byte[][] Utf8(string[] names)
    {
        var b = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) b[i] = Encoding.ASCII.GetBytes(names[i]);
        return b;
    }

    /// <summary>
    /// The name of Key.None is refused even when it parses, so true never comes with None.
    /// </summary>
    public static bool TryKey(string name, out Key key) => KeyNames.TryParse(name, out key) && key != Key.None;

    public static bool TryPadButton(string name, out PadButton b)
    {
        int i = Array.IndexOf(PadButtonNames, name);
        // An unknown name gives -1, raised here to 0, the same value the first button gives; only
        // the returned bool tells them apart. Matching is case-sensitive.
        b = (PadButton)Math.Max(i, 0);
        return i >= 0;
    }

    public static bool TryPadAxis(string name, out PadAxis a)
    {
        int i = Array.IndexOf(PadAxisNames, name);
        a = (PadAxis)Math.Max(i, 0);
        return i >= 0;
    }

    /// <summary>Text on one line: backslash, line breaks, tabs and other control characters written as escapes.</summary>
    public static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\t': sb.Append(@"\t"); break;
                default:
                    // Two hex digits are enough, as the largest value here is 0x7f, and Unescape
                    // reads exactly two: 0x1b becomes \x1b.
                    if (c < 0x20 || c == 0x7f) sb.Append(@"\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>The text an <see cref="Escape"/> made; null when an escape is broken.</summary>
    public static string? Unescape(string line)
    {
        var sb = new StringBuilder(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= line.Length) return null;
            switch (line[i])
            {
                case '\\': sb.Append('\\'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'x':
                    // Here i stands on the x, and both digits must exist: \x1b has length 4 and i
                    // + 2 = 3 passes, while \x1 has length 3 and fails.
                    if (i + 2 >= line.Length ||
                        !int.TryParse(line.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int v)) return null;
                    sb.Append((char)v);
                    i += 2;
                    break;
                default: return null;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// "R" gives text that parses back to the same finite value, with a dot whatever the machine's
    /// culture.
    /// </summary>
    public static string Format(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    public static string Format(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Text such as 1e39 overflows to infinity and is refused, as is NaN; v still holds that value
    /// when the result is false.
    /// </summary>
    public static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    public static bool TryDouble(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);
}
