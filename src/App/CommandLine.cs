/*
 * Turns the argument array into one options object, which `Program.Main` reads for help and
 * version and `GameHost.Run` reads for the rest. `Parse` makes a single pass over the words,
 * filling public fields, and then checks the combinations that cannot go together. The first
 * problem ends the parse with null and a message, which `Main` prints above the usage text before
 * it exits with 2. Only the words themselves are judged here: files, folders and scene indexes are
 * looked up later by the host.
 */
namespace SixFields.App;

/// <summary>The options of the sixfields executable.</summary>
public sealed class CommandLine
{
    public bool Headless;
    /// <summary>
    /// Null means no limit: the host then runs with `long.MaxValue` frames. Zero is a valid count,
    /// so it cannot stand for "not given".
    /// </summary>
    public long? Frames;
    public string? DataDir;
    /// <summary>
    /// A replay overrides this and `Seed` with the values in its recorded header.
    /// </summary>
    public int Scene;
    public int Seed = 1;
    public bool Trace;
    public bool NoSound;
    public bool NoAds;
    public bool Fullscreen;
    public bool Autoplay;
    public Game.Autoplay.AutoplayDriver AutoplayDriver;
    public string? InputScript;
    public string? Record;
    public string? Replay;
    public bool Window;
    public bool Help;
    public bool Version;

    public const string Usage =
        """
        usage: sixfields [options]
          --headless           run without a window (each frame is exactly 1/60 s, as fast as possible)
          --frames N           stop after N frames, save and exit 0
          --data-dir DIR       preferences, settings, log and screenshots (default: the platform's data folder, see the README)
          --scene N            start at scene build index N instead of 0
          --seed N             seed of the game's random numbers (default 1)
          --trace              log "scene N" each time a scene finishes loading, and where the field level's
                               vehicle is every 6th frame ("vehicle X Z HEADING SPEED")
          --no-sound           play no sound
          --no-ads             show no tip cards in this run
          --fullscreen         start fullscreen (F11 toggles)
          --autoplay [casual]  the game plays itself through the real input path; the field is driven
                               lane by lane, or with "casual" piece by piece as a person drives
          --input-script FILE  feed input from a script file (format in the README)
          --record FILE        record the session to FILE (replay it with --replay FILE)
          --replay FILE        play a recorded session headless, in a fresh data folder unless --data-dir is given
          --window             with --replay: play it in a window
          --version            print the version and exit
          --help               show this text
        """;

    /// <summary>Parses the arguments; on a bad one returns null and the message naming it.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        // `i` is also moved on inside the body when an option takes a value, so each value is
        // skipped as an option. With `--seed 7 --trace`, `i` goes 0, 1 in `Value`, then 2 for
        // `--trace`.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Steps onto the next word and returns it, or returns null at the end of the array.
            // Callers need no separate test for a missing value, since `TryParse` and
            // `IsNullOrWhiteSpace` both reject null.
            string? Value()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--trace": c.Trace = true; break;
                case "--no-sound": c.NoSound = true; break;
                case "--no-ads": c.NoAds = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--autoplay":
                    c.Autoplay = true;
                    // The driver is an optional word; the next option starts with "--".
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        if (args[++i] != "casual") { error = $"--autoplay takes \"casual\" or nothing, not '{args[i]}'"; return null; }
                        c.AutoplayDriver = Game.Autoplay.AutoplayDriver.Casual;
                    }
                    break;
                // Parsing goes on after this, so a bad option later in the line still gives an
                // error instead of the help text.
                case "--help" or "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                case "--frames":
                    if (!long.TryParse(Value(), out var f) || f < 0) { error = $"--frames needs a whole number of frames, 0 or more"; return null; }
                    c.Frames = f;
                    break;
                case "--scene":
                    // Only the range is checked here; whether the catalogue has the index is
                    // tested in `GameHost.Run`.
                    if (!int.TryParse(Value(), out var s) || s < 0) { error = $"--scene needs a scene build index, 0 or more"; return null; }
                    c.Scene = s;
                    break;
                case "--seed":
                    // Negative seeds are accepted, unlike frame counts and scene indexes.
                    if (!int.TryParse(Value(), out var seed)) { error = $"--seed needs a whole number"; return null; }
                    c.Seed = seed;
                    break;
                case "--data-dir":
                    var d = Value();
                    if (string.IsNullOrWhiteSpace(d)) { error = "--data-dir needs a folder"; return null; }
                    c.DataDir = d;
                    break;
                case "--input-script":
                    var p = Value();
                    if (string.IsNullOrWhiteSpace(p)) { error = "--input-script needs a file"; return null; }
                    c.InputScript = p;
                    break;
                case "--record":
                    var r = Value();
                    if (string.IsNullOrWhiteSpace(r)) { error = "--record needs a file"; return null; }
                    c.Record = r;
                    break;
                case "--replay":
                    var rp = Value();
                    if (string.IsNullOrWhiteSpace(rp)) { error = "--replay needs a file"; return null; }
                    c.Replay = rp;
                    break;
                case "--window": c.Window = true; break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // The combination checks wait until every word is read, so the order of the options does
        // not matter.
        if (c.Autoplay && c.InputScript != null)
        {
            error = "--autoplay and --input-script both drive the input: use one of them";
            return null;
        }
        if (c.Replay != null && (c.Autoplay || c.InputScript != null || c.Record != null))
        {
            error = "--replay drives the input from its file: it takes no --autoplay, --input-script or --record";
            return null;
        }
        // Without a replay the game opens a window anyway, and a replay is headless unless this
        // flag is set, so the flag has meaning only there. `--replay FILE --headless` passes, as
        // it asks for what a replay does by default.
        if (c.Window && (c.Replay == null || c.Headless))
        {
            error = "--window goes with --replay (and not with --headless)";
            return null;
        }
        return c;
    }

    /// <summary>Where each platform expects a game's data (see <see cref="DataFolder"/>).</summary>
    public static string DefaultDataDir() => DataFolder.ForThisMachine();
}
