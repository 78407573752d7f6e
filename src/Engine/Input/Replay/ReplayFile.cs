/*
 * Reads a replay's text into frames that can be played back, and turns a header's fields into
 * text. Parse checks the first line, gives header lines to HeaderLine until "frames", then gives
 * frame lines to FrameLine, which leaves the input tokens to Tokens. Tokens appends decoded
 * changes to one flat list; a ReplayFrame holds only its slice of that list, to be applied in
 * order to a state that carries over from frame to frame. A bad header throws, while damage among
 * the frames keeps the ones already read and leaves the reason in Stop. ReplayHeader.Text and
 * HeaderLine must agree on words and order of values.
 */
using System.Globalization;
using System.Text;

namespace SixFields.Engine.Input.Replay;

/// <summary>A file that cannot be replayed at all (another format, another version, a damaged header).</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>What a replay starts from: the seed, the scene, the window, the store, and for a replay that begins
/// mid-session the clock, the random numbers drawn, the run-wide values and the input held just before.</summary>
public sealed class ReplayHeader
{
    /// <summary>
    /// Text writes the seed, scene and window lines unconditionally, but HeaderLine does not insist
    /// on them: a header without one keeps the default given here.
    /// </summary>
    public int Seed = 1;
    public int Scene;
    public int WindowWidth = 1280, WindowHeight = 720;
    /// <summary>Run options that change what the game does ("no-ads", "trace").</summary>
    public readonly List<string> Options = new();
    /// <summary>
    /// Null when the header has no clock line; ReplayPlayer.Prepare then leaves the runtime's clock
    /// as it is.
    /// </summary>
    public ClockState? Clock;
    public long RandomDraws;
    /// <summary>Run-wide values by name, as the game writes and reads them.</summary>
    public readonly List<KeyValuePair<string, string>> Values = new();
    /// <summary>The input as the engine read it in the frame before the first (null: nothing held).</summary>
    public InputState? Prior;
    /// <summary>The device's own state after the frame before the first; the first frame's changes apply to it.</summary>
    public InputState? Held;
    /// <summary>The axes' eased keyboard parts just before the first frame (a key let go shortly before the load).</summary>
    public float AxisHorizontal, AxisVertical;
    /// <summary>Store files by name (preferences.json, settings.json) as they were at the start.</summary>
    public readonly List<KeyValuePair<string, string>> Files = new();

    public bool Has(string option) => Options.Contains(option);

    /// <summary>The header's lines, "frames" last.</summary>
    public string Text(InputState? prior, InputState? held = null)
    {
        // The two states come from the arguments, not from the Prior and Held fields, which
        // HeaderLine fills when reading. A null state gets no line.
        var sb = new StringBuilder();
        sb.Append(ReplayText.FirstLine).Append('\n');
        sb.Append("# one frame a line: its length in seconds (\"=\": as the frame before) and what the input did; see the README\n");
        // Numbers are written in the invariant culture because HeaderLine parses them in it; a
        // local minus sign or digit format could make the line unreadable.
        sb.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("scene ").Append(Scene.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("window ").Append(WindowWidth.ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(WindowHeight.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // The options share one line and are split at spaces when read, so an option must not
        // contain a space itself.
        if (Options.Count > 0) sb.Append("options ").Append(string.Join(' ', Options)).Append('\n');
        // Six values in the order HeaderLine takes them: time, unscaled time, frame count,
        // accumulator, step time, scale. It refuses any other number of values.
        if (Clock is { } c)
            sb.Append("clock ").Append(ReplayText.Format(c.Time)).Append(' ').Append(ReplayText.Format(c.UnscaledTime)).Append(' ')
                .Append(c.FrameCount.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(ReplayText.Format(c.Accumulator)).Append(' ')
                .Append(ReplayText.Format(c.StepTime)).Append(' ').Append(ReplayText.Format(c.Scale)).Append('\n');
        if (RandomDraws != 0) sb.Append("random ").Append(RandomDraws.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // The name ends at the first space when read, so it must not hold one. The text may, but a
        // raw line break in it would split the entry, since Parse cuts lines before anything else;
        // hence Escape here and Unescape in HeaderLine.
        foreach (var v in Values) sb.Append("value ").Append(v.Key).Append(' ').Append(ReplayText.Escape(v.Value)).Append('\n');
        if (AxisHorizontal != 0f || AxisVertical != 0f)
            sb.Append("axes ").Append(ReplayText.Format(AxisHorizontal)).Append(' ').Append(ReplayText.Format(AxisVertical)).Append('\n');
        // Whole puts a space before each token, so the word is joined on directly: a state with
        // only the pointer held gives "prior b1". A state equal to a blank one gives the bare
        // word, which reads back as a blank state rather than as null.
        foreach (var (word, state) in new[] { ("prior", prior), ("held", held) })
        {
            if (state == null) continue;
            var e = new FrameEncoder();
            e.Whole(state);
            sb.Append(word).Append(Encoding.ASCII.GetString(e.Written)).Append('\n');
        }
        foreach (var f in Files) sb.Append("file ").Append(f.Key).Append(' ').Append(ReplayText.Escape(f.Value)).Append('\n');
        // Parse leaves the header at this line and reads all that follows as frames, so nothing of
        // the header may come after it.
        sb.Append("frames\n");
        return sb.ToString();
    }
}

/// <summary>One recorded frame: its length, what the input did, and the state check due before it.</summary>
public struct ReplayFrame
{
    public float Length;
    /// <summary>
    /// The frame's slice of ReplayFile.Changes. The count is 0 for a frame in which the input did
    /// nothing new.
    /// </summary>
    public int ChangeStart, ChangeCount;
    public bool HasCheck;
    /// <summary>
    /// Means something only when HasCheck is true; otherwise it still carries the value of an
    /// earlier check line, or 0.
    /// </summary>
    public uint Check;
}

internal enum ChangeKind : byte { Size, Pointer, Button, Touches, Touch, Key, Pad, PadButton, PadAxis }

/// <summary>
/// One decoded token, its operands packed by kind. Key and PadButton keep the index in A and 1 or 0
/// for down or up in X; PadAxis keeps the index in A and the value in X; Touch keeps its id in A
/// and its position in X and Y.
/// </summary>
internal struct InputChange
{
    public ChangeKind Kind;
    public int A;
    public float X, Y;

    /// <summary>
    /// Changes of one line must be applied in the order they were read, with the same touch
    /// variable passed to each call: it is the slot the next Touch goes to. "t 2 5 10 20 7 30 40"
    /// becomes Touches with A = 2, which rewinds the slot to 0, then id 5 into slot 0 and id 7 into
    /// slot 1.
    /// </summary>
    public readonly void Apply(InputState s, ref int touch)
    {
        switch (Kind)
        {
            // The height travels as a float, which holds whole numbers exactly up to 16,777,216.
            case ChangeKind.Size: s.ScreenWidth = A; s.ScreenHeight = (int)X; break;
            case ChangeKind.Pointer: s.Pointer = new System.Numerics.Vector2(X, Y); break;
            case ChangeKind.Button: s.PointerHeld = A != 0; break;
            case ChangeKind.Touches: s.TouchCount = A; touch = 0; break;
            case ChangeKind.Touch:
                s.Touches[touch] = new TouchPoint { Id = A, Position = new System.Numerics.Vector2(X, Y) };
                touch++;
                break;
            case ChangeKind.Key: s.Keys[A] = X != 0; break;
            case ChangeKind.Pad: s.PadConnected = A != 0; break;
            case ChangeKind.PadButton: s.PadButtons[A] = X != 0; break;
            case ChangeKind.PadAxis: s.PadAxes[A] = X; break;
        }
    }
}

/// <summary>A replay file read whole: the header, the frames up to the end or the first damage, and why it stopped.</summary>
public sealed class ReplayFile
{
    public ReplayHeader Header { get; } = new();
    public List<ReplayFrame> Frames { get; } = new();
    /// <summary>
    /// The changes of all frames back to back, in file order. While the header is read, "prior" and
    /// "held" lines borrow the list and take their entries out again, so the first frame starts at
    /// 0.
    /// </summary>
    internal List<InputChange> Changes { get; } = new();
    /// <summary>True when the file closes with its end line.</summary>
    public bool Complete { get; private set; }
    /// <summary>Why the frames stop early (damage, a cut line, no end line); null for a whole file.</summary>
    public string? Stop { get; private set; }
    /// <summary>True when a line of it is damaged (not merely cut off at the end).</summary>
    public bool Damaged { get; private set; }
    public string Path { get; private set; } = "";

    /// <summary>Reads a replay file; throws <see cref="ReplayFormatException"/> when nothing of it can be replayed.</summary>
    public static ReplayFile Load(string path)
    {
        // A missing or unreadable file surfaces as the exception of ReadAllText itself, not as a
        // ReplayFormatException.
        var text = File.ReadAllText(path, Encoding.UTF8);
        return Parse(text, path);
    }

    public static ReplayFile Parse(string text, string name)
    {
        var f = new ReplayFile { Path = name };
        var lines = text.Split('\n');
        // A file that does not end in a line break was cut while a line was being written: that line is not read.
        bool cut = !text.EndsWith('\n');
        // Split gives one element more than there are line breaks, and the last one is either
        // empty or the cut line; both are left out here. "a\nb\n" gives 3 elements and a count of
        // 2; "a\nb" gives 2 and a count of 1, so "b" is not read.
        int count = lines.Length - 1;
        // Dropping the carriage return lets a file with Windows line ends read the same. Empty
        // text still has one empty element here, and so fails as not a replay file.
        string first = lines[0].TrimEnd('\r');
        if (first != ReplayText.FirstLine)
        {
            // A first line made of the magic word and one more part is taken for another format
            // version and gets its own message.
            var parts = first.Split(' ');
            if (parts.Length == 2 && parts[0] == ReplayText.Magic)
                throw new ReplayFormatException($"replay {name}: format version {parts[1]}; this game reads version {ReplayText.Version} only");
            throw new ReplayFormatException($"replay {name}: not a replay file (its first line should be \"{ReplayText.FirstLine}\")");
        }
        int i = 1;
        for (; ; i++)
        {
            if (i >= count) throw new ReplayFormatException($"replay {name}: the header ends at line {i + 1} before its \"frames\" line");
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            if (line == "frames") break;
            string? problem = f.HeaderLine(line);
            // One unreadable header line refuses the whole file, because the frames only make
            // sense from the exact starting point the header describes.
            if (problem != null) throw new ReplayFormatException($"replay {name} line {i + 1}: {problem}");
        }
        bool checkDue = false;
        uint check = 0;
        // Gives a length to a first frame written as "=". FrameEncoder does not write one there,
        // since its last length starts as NaN, which equals nothing.
        float lastLength = Runtime.HeadlessFrame;
        for (i++; i < count; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            // Anything after the end line is ignored. This is the only way to a Complete file.
            if (line == "end") { f.Complete = true; return f; }
            // A check belongs to the next frame line, so it is held until that frame is added. Of
            // two checks in a row the later one counts, and one with no frame after it is dropped.
            if (line.StartsWith("check ", StringComparison.Ordinal))
            {
                if (!uint.TryParse(line.AsSpan(6), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out check))
                {
                    f.Damaged = true;
                    return f.StopAt($"line {i + 1} is damaged (a check needs 8 hex digits)");
                }
                checkDue = true;
                continue;
            }
            int start = f.Changes.Count;
            string? problem = f.FrameLine(line, ref lastLength);
            if (problem != null)
            {
                // Tokens adds changes as it goes, so a line that fails midway has already left
                // some. In "0.5 b1 zz" the button change is added before "zz" is refused; taking
                // it out keeps the list ending where the last whole frame ends.
                f.Changes.RemoveRange(start, f.Changes.Count - start);
                f.Damaged = true;
                return f.StopAt($"line {i + 1} is damaged ({problem})");
            }
            f.Frames.Add(new ReplayFrame
            {
                Length = lastLength, ChangeStart = start, ChangeCount = f.Changes.Count - start, HasCheck = checkDue, Check = check,
            });
            checkDue = false;
        }
        // Reached only without an end line. An "end" that lacks its line break was never looked
        // at, so it is reported as a cut line too.
        return f.StopAt(cut ? $"line {count + 1} is cut short (the recording was cut off)" : "the file ends without its end line (the recording was cut off)");
    }

    private ReplayFile StopAt(string why)
    {
        Stop = $"replay {Path}: stopped after frame {Frames.Count}: {why}";
        return this;
    }

    /// <summary>
    /// Fills Header from one line and returns null, or returns what is wrong with it. A repeated
    /// "seed" or "clock" replaces the earlier one, while repeated "options", "value" and "file"
    /// lines add up.
    /// </summary>
    private string? HeaderLine(string line)
    {
        int sp = line.IndexOf(' ');
        string word = sp < 0 ? line : line[..sp];
        // The rest is kept unsplit beside its parts, because "value" and "file" texts may hold
        // runs of spaces that the split would lose.
        string rest = sp < 0 ? "" : line[(sp + 1)..];
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var h = Header;
        switch (word)
        {
            case "seed":
                // A seed may be negative; the scene, window and random counts below take digits
                // only, so a sign makes them fail.
                return parts.Length == 1 && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out h.Seed) ? null : "seed needs a whole number";
            case "scene":
                return parts.Length == 1 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out h.Scene) ? null : "scene needs a build index";
            case "window":
                return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out h.WindowWidth) &&
                       int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h.WindowHeight) && h.WindowWidth > 0 && h.WindowHeight > 0
                    ? null : "window needs a width and a height";
            case "options":
                h.Options.AddRange(parts);
                return null;
            case "clock":
            {
                if (parts.Length != 6 || !ReplayText.TryDouble(parts[0], out var t) || !ReplayText.TryDouble(parts[1], out var u) ||
                    !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || !ReplayText.TryDouble(parts[3], out var acc) ||
                    !ReplayText.TryDouble(parts[4], out var st) || !ReplayText.TryFloat(parts[5], out var sc))
                    return "clock needs time, unscaled time, frame count, step accumulator, step time and scale";
                h.Clock = new ClockState(t, u, n, acc, st, sc);
                return null;
            }
            case "random":
                return parts.Length == 1 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out h.RandomDraws) ? null : "random needs a count";
            case "axes":
                // The range test also refuses NaN, as no comparison with it is true.
                return parts.Length == 2 && ReplayText.TryFloat(parts[0], out h.AxisHorizontal) && ReplayText.TryFloat(parts[1], out h.AxisVertical) &&
                       MathF.Abs(h.AxisHorizontal) <= 1f && MathF.Abs(h.AxisVertical) <= 1f
                    ? null : "axes needs two values in -1 … 1";
            case "value":
            {
                // "value lap 3" gives the name "lap" and the text "3"; "value lap" gives an empty
                // text. A second space right after the word would mean an empty name and is
                // refused.
                int s2 = rest.IndexOf(' ');
                string? v = s2 < 0 ? "" : ReplayText.Unescape(rest[(s2 + 1)..]);
                if (rest.Length == 0 || s2 == 0 || v == null) return "value needs a name and its text";
                h.Values.Add(new(s2 < 0 ? rest : rest[..s2], v));
                return null;
            }
            // The tokens are differences from a blank state, as Whole writes them, so they are
            // applied to a new InputState at once. They must then leave Changes, which otherwise
            // holds only what frames point to.
            case "prior" or "held":
            {
                var state = new InputState();
                float unused = 0;
                int start = Changes.Count;
                string? problem = Tokens(parts, 0, ref unused);
                int touch = 0;
                for (int c = start; c < Changes.Count; c++) Changes[c].Apply(state, ref touch);
                Changes.RemoveRange(start, Changes.Count - start);
                if (word == "prior") h.Prior = state;
                else h.Held = state;
                return problem;
            }
            case "file":
            {
                int s2 = rest.IndexOf(' ');
                string fileName = s2 < 0 ? rest : rest[..s2];
                string? content = s2 < 0 ? "" : ReplayText.Unescape(rest[(s2 + 1)..]);
                // Comparing with GetFileName refuses a name with a folder in it. "." and ".." pass
                // that comparison, so they are refused by name.
                if (fileName.Length == 0 || content == null || System.IO.Path.GetFileName(fileName) != fileName || fileName is "." or "..")
                    return "file needs a plain file name and its text";
                h.Files.Add(new(fileName, content));
                return null;
            }
            default:
                // An unknown word is an error, not something to skip, so a new line in Text needs
                // its own case here.
                return $"unknown header line \"{word}\"";
        }
    }

    private string? FrameLine(string line, ref float length)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // With "=" the length is left alone, and so still holds the one from the frame before. A
        // length of zero is accepted, a negative one is not.
        if (parts[0] != "=")
        {
            if (!ReplayText.TryFloat(parts[0], out var dt) || dt < 0) return $"\"{parts[0]}\" is not a frame length";
            length = dt;
        }
        return Tokens(parts, 1, ref length);
    }

    /// <summary>
    /// Reads tokens from index i on, appending a change for each, and returns null or the problem.
    /// On a problem the changes added so far stay in the list; both callers take them out.
    /// </summary>
    private string? Tokens(string[] parts, int i, ref float length)
    {
        while (i < parts.Length)
        {
            string t = parts[i++];
            // Takes the next operand and moves i past it. At the end of the line it gives null,
            // which int.TryParse refuses, so a missing number is reported like a bad one.
            string? Next() => i < parts.Length ? parts[i++] : null;
            switch (t)
            {
                case "w":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
                        !int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return "w needs a width and a height";
                    Changes.Add(new InputChange { Kind = ChangeKind.Size, A = w, X = h });
                    break;
                case "p":
                    if (!ReplayText.TryFloat(Next() ?? "", out var x) || !ReplayText.TryFloat(Next() ?? "", out var y)) return "p needs x and y";
                    Changes.Add(new InputChange { Kind = ChangeKind.Pointer, X = x, Y = y });
                    break;
                case "b0" or "b1": Changes.Add(new InputChange { Kind = ChangeKind.Button, A = t[1] - '0' }); break;
                case "g0" or "g1": Changes.Add(new InputChange { Kind = ChangeKind.Pad, A = t[1] - '0' }); break;
                case "t":
                    // Digits only and the upper limit keep the count within 0 to MaxTouches. The
                    // list replaces the former one entirely, so "t 0" lifts all touches and a
                    // single moved finger repeats the others.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > InputState.MaxTouches) return "t needs a touch count";
                    Changes.Add(new InputChange { Kind = ChangeKind.Touches, A = n });
                    for (int k = 0; k < n; k++)
                    {
                        if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id) ||
                            !ReplayText.TryFloat(Next() ?? "", out var tx) || !ReplayText.TryFloat(Next() ?? "", out var ty)) return "t needs id, x and y per touch";
                        Changes.Add(new InputChange { Kind = ChangeKind.Touch, A = id, X = tx, Y = ty });
                    }
                    break;
                case "ga":
                    if (!ReplayText.TryPadAxis(Next() ?? "", out var axis) || !ReplayText.TryFloat(Next() ?? "", out var v)) return "ga needs an axis and a value";
                    Changes.Add(new InputChange { Kind = ChangeKind.PadAxis, A = (int)axis, X = v });
                    break;
                default:
                    // Key and pad button names are part of the token itself, so they cannot be
                    // case labels. The length tests demand at least one character after "k+" or
                    // "gb+", and the parsed enum value becomes the array index that Apply uses.
                    if (t.Length > 2 && t[0] == 'k' && t[1] is '+' or '-' && ReplayText.TryKey(t[2..], out var key))
                        Changes.Add(new InputChange { Kind = ChangeKind.Key, A = (int)key, X = t[1] == '+' ? 1 : 0 });
                    else if (t.Length > 3 && t.StartsWith("gb", StringComparison.Ordinal) && t[2] is '+' or '-' && ReplayText.TryPadButton(t[3..], out var pb))
                        Changes.Add(new InputChange { Kind = ChangeKind.PadButton, A = (int)pb, X = t[2] == '+' ? 1 : 0 });
                    else return $"unknown input \"{t}\"";
                    break;
            }
        }
        return null;
    }
}
