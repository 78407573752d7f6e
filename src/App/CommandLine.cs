namespace SixFields.App;

/// <summary>The options of the sixfields executable.</summary>
public sealed class CommandLine
{
    public bool Headless;
    public long? Frames;
    public string? DataDir;
    public int Scene;
    public int Seed = 1;
    public bool Trace;
    public bool NoSound;
    public bool NoAds;
    public bool Fullscreen;
    public bool Autoplay;
    public Game.Autoplay.AutoplayDriver AutoplayDriver;
    public string? InputScript;
    public bool Help;

    public const string Usage =
        """
        usage: sixfields [options]
          --headless           run without a window (each frame is exactly 1/60 s, as fast as possible)
          --frames N           stop after N frames, save and exit 0
          --data-dir DIR       preferences, settings, log and screenshots (default: $XDG_DATA_HOME/sixfields)
          --scene N            start at scene build index N instead of 0
          --seed N             seed of the game's random numbers (default 1)
          --trace              log "scene N" each time a scene finishes loading
          --no-sound           play no sound
          --no-ads             show no tip cards in this run
          --fullscreen         start fullscreen (F11 toggles)
          --autoplay [casual]  the game plays itself through the real input path; the field is driven
                               lane by lane, or with "casual" piece by piece as a person drives
          --input-script FILE  feed input from a script file (format in the README)
          --help               show this text
        """;

    /// <summary>Parses the arguments; on a bad one returns null and the message naming it.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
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
                case "--help" or "-h": c.Help = true; break;
                case "--frames":
                    if (!long.TryParse(Value(), out var f) || f < 0) { error = $"--frames needs a whole number of frames, 0 or more"; return null; }
                    c.Frames = f;
                    break;
                case "--scene":
                    if (!int.TryParse(Value(), out var s) || s < 0) { error = $"--scene needs a scene build index, 0 or more"; return null; }
                    c.Scene = s;
                    break;
                case "--seed":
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
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (c.Autoplay && c.InputScript != null)
        {
            error = "--autoplay and --input-script both drive the input: use one of them";
            return null;
        }
        return c;
    }

    /// <summary>$XDG_DATA_HOME/sixfields, else ~/.local/share/sixfields.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "sixfields");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "sixfields");
    }
}
