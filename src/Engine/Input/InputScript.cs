/*
 * Turns the text of an input script into an ordered list of typed commands that a runner can play.
 * Load reads the file and hands its text to Parse, which splits each line into words with Tokenize
 * and has ParseLine check them and build one ScriptCommand. Everything is checked here except
 * whether a target exists, since targets stay as names until the command runs. The first bad line
 * ends parsing with an InputScriptException, so a script is accepted whole or not at all.
 */
using System.Globalization;

namespace SixFields.Engine.Input;

/// <summary>What an input-script line does.</summary>
public enum ScriptOp { Wait, Frames, Tap, Press, Release, Drag, Key, KeyDown, KeyUp, Buttons, Quit }

/// <summary>How a target is named: an object name, "tag:TAG" or "handler:NAME".</summary>
public enum TargetKind { None, Object, Tag, Handler }

/// <summary>
/// The default value has kind None and a null name; commands that take no target carry it.
/// </summary>
public readonly record struct ScriptTarget(TargetKind Kind, string Name)
{
    /// <summary>
    /// Gives back the script's own spelling, so a message can quote the target: kind Tag with name
    /// Barn becomes tag:Barn.
    /// </summary>
    public override string ToString() => Kind switch
    {
        TargetKind.Tag => "tag:" + Name,
        TargetKind.Handler => "handler:" + Name,
        _ => Name,
    };
}

/// <summary>One command, with the line it came from.</summary>
public sealed record ScriptCommand(int Line, ScriptOp Op)
{
    /// <summary>
    /// ParseLine fills in just the properties its command uses; the rest keep their defaults. A
    /// press, for example, has Seconds 0.
    /// </summary>
    public ScriptTarget Target { get; init; }
    public ScriptTarget Target2 { get; init; }
    public float Seconds { get; init; }
    public int Frames { get; init; }
    public Key Key { get; init; }
}

/// <summary>A bad line in an input script (or a failure while running one), with the file and line.</summary>
public sealed class InputScriptException(string fileName, int line, string problem)
    : Exception(line > 0 ? $"{fileName} line {line}: {problem}" : $"{fileName}: {problem}")
{
    public string FileName { get; } = fileName;
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}

/// <summary>
/// A text file of timed input, one command a line ('#' starts a comment). See the README for the format.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Seconds the runner holds the pointer down for a tap, which has no duration of its own in the
    /// script.
    /// </summary>
    public const float TapHold = 0.1f;
    public const float DefaultDrag = 0.5f;

    private InputScript(string fileName, List<ScriptCommand> commands)
    {
        FileName = fileName;
        Commands = commands;
    }

    public string FileName { get; }
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Reads and parses a script file; an unreadable file is reported like a bad line (line 0).</summary>
    public static InputScript Load(string path)
    {
        string text;
        // Only failures to read the file become script errors; other exceptions pass through
        // unchanged. This error shows the path as given, while parse errors show just the file
        // name.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException(path, 0, $"cannot be read ({e.Message})");
        }
        return Parse(text, Path.GetFileName(path));
    }

    public static InputScript Parse(string text, string fileName)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Blank and comment-only lines give no words and no command, yet they still count, so
            // reported numbers match a text editor's.
            var tokens = Tokenize(lines[i], fileName, i + 1);
            if (tokens.Count == 0) continue;
            commands.Add(ParseLine(tokens, fileName, i + 1));
        }
        return new InputScript(fileName, commands);
    }

    // Words split at spaces; "double quotes" keep a name with spaces whole; '#' outside quotes ends the line.
    private static List<string> Tokenize(string line, string file, int n)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') break;
            if (c == '"')
            {
                // There are no escapes: the next quote always closes the name. Inside the quotes
                // '#' and spaces are kept, and "" gives an empty word.
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new InputScriptException(file, n, "a quoted name has no closing quote");
                tokens.Add(line.Substring(i + 1, end - i - 1));
                i = end + 1;
                continue;
            }
            // A quote inside a bare word is an ordinary character, so tag:"Big Barn" splits in
            // two. The whole target has to be quoted: "tag:Big Barn".
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#') i++;
            tokens.Add(line[start..i]);
        }
        return tokens;
    }

    private static ScriptCommand ParseLine(List<string> t, string file, int n)
    {
        // Needs at least one word, which Parse ensures. Commands match in any letter case, while
        // errors quote the word as typed.
        string op = t[0].ToLowerInvariant();
        void Args(int min, int max, string usage)
        {
            // The command word is not counted: "drag A to B" has three arguments, and four with a
            // duration.
            if (t.Count - 1 < min || t.Count - 1 > max) throw new InputScriptException(file, n, $"'{t[0]}' expects: {usage}");
        }
        switch (op)
        {
            case "wait":
                Args(1, 1, "wait SECONDS");
                return new ScriptCommand(n, ScriptOp.Wait) { Seconds = Seconds(t[1], file, n) };
            case "frames":
                Args(1, 1, "frames COUNT");
                // NumberStyles.None takes digits alone, so signs, spaces and decimals fail, as
                // does a count too large for an int. Zero passes.
                if (!int.TryParse(t[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
                    throw new InputScriptException(file, n, $"'{t[1]}' is not a whole number of frames");
                return new ScriptCommand(n, ScriptOp.Frames) { Frames = frames };
            case "tap":
                Args(1, 1, "tap TARGET");
                return new ScriptCommand(n, ScriptOp.Tap) { Target = Target(t[1], file, n) };
            case "press":
                Args(1, 1, "press TARGET");
                return new ScriptCommand(n, ScriptOp.Press) { Target = Target(t[1], file, n) };
            case "release":
                Args(0, 0, "release");
                return new ScriptCommand(n, ScriptOp.Release);
            case "drag":
                Args(3, 4, "drag TARGET to TARGET [SECONDS]");
                if (!string.Equals(t[2], "to", StringComparison.OrdinalIgnoreCase))
                    throw new InputScriptException(file, n, $"'drag' expects 'to' between its targets, not '{t[2]}'");
                return new ScriptCommand(n, ScriptOp.Drag)
                {
                    Target = Target(t[1], file, n),
                    Target2 = Target(t[3], file, n),
                    Seconds = t.Count > 4 ? Seconds(t[4], file, n) : DefaultDrag,
                };
            case "key":
                Args(2, 2, "key KEY SECONDS");
                return new ScriptCommand(n, ScriptOp.Key) { Key = KeyOf(t[1], file, n), Seconds = Seconds(t[2], file, n) };
            case "keydown":
                Args(1, 1, "keydown KEY");
                return new ScriptCommand(n, ScriptOp.KeyDown) { Key = KeyOf(t[1], file, n) };
            case "keyup":
                Args(1, 1, "keyup KEY");
                return new ScriptCommand(n, ScriptOp.KeyUp) { Key = KeyOf(t[1], file, n) };
            case "buttons":
                Args(0, 0, "buttons");
                return new ScriptCommand(n, ScriptOp.Buttons);
            case "quit":
                Args(0, 0, "quit");
                return new ScriptCommand(n, ScriptOp.Quit);
            default:
                throw new InputScriptException(file, n, $"unknown command '{t[0]}'");
        }
    }

    private static float Seconds(string s, string file, int n)
    {
        // Only digits and a decimal point are allowed, always a dot whatever the machine's
        // culture: 1.5 passes, while -1, 1e3 and 1,5 fail. The finite check rejects infinity and
        // NaN.
        if (!float.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new InputScriptException(file, n, $"'{s}' is not a number of seconds (0 or more, like 1.5)");
        return v;
    }

    private static Key KeyOf(string s, string file, int n) =>
        KeyNames.TryParse(s, out var k) ? k : throw new InputScriptException(file, n, $"unknown key '{s}'");

    private static ScriptTarget Target(string s, string file, int n)
    {
        // Only the first colon splits, so tag:a:b means the tag a:b. The prefix ignores letter
        // case; the name keeps its own.
        int colon = s.IndexOf(':');
        if (colon > 0)
        {
            string kind = s[..colon].ToLowerInvariant();
            string name = s[(colon + 1)..];
            if (kind is "tag" or "handler")
            {
                if (name.Length == 0) throw new InputScriptException(file, n, $"'{s}' names no {kind}");
                return new ScriptTarget(kind == "tag" ? TargetKind.Tag : TargetKind.Handler, name);
            }
        }
        // Any other prefix belongs to the name: door:left is an object called door:left, as is a
        // word that starts with a colon.
        return new ScriptTarget(TargetKind.Object, s);
    }
}
