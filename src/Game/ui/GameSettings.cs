using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Storage;

namespace SixFields.Game;

/// <summary>
/// The player's and the distributor's settings, kept in settings.json in the data folder: the ad unit and
/// application ids, the test device id, the more-games address, tip cards on or off, the two volumes,
/// fullscreen, the UI scale, reduced motion, key hints, the graphics quality and the replay buffer. Missing values take their defaults; a damaged file is kept aside and the game starts from
/// the defaults; keys this version does not know are kept when the file is written again.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public const string DefaultInterstitialUnitId = "sixfields-interstitial-test";
    public const string DefaultApplicationId = "sixfields-app-test";
    public const string DefaultSecondNetworkApplicationId = "sixfields-second-network-test";
    public const string DefaultTestDeviceId = "sixfields-test-device";
    public const string DefaultMoreGamesAddress = "https://sixfields.example/more-games";

    public string InterstitialUnitId = DefaultInterstitialUnitId;
    public string ApplicationId = DefaultApplicationId;
    public string SecondNetworkApplicationId = DefaultSecondNetworkApplicationId;
    public string TestDeviceId = DefaultTestDeviceId;
    public string MoreGamesAddress = DefaultMoreGamesAddress;
    public bool TipCards = true;
    public float MusicVolume = 0.6f;
    public float EffectsVolume = 1f;
    public bool Fullscreen;
    /// <summary>The UI's size in percent, one of <see cref="UiScales"/>.</summary>
    public int UiScale = 100;
    /// <summary>Stills the menu camera's sway, pulsing buttons and bobbing arrows.</summary>
    public bool ReduceMotion;

    /// <summary>The UI sizes the player can pick, in percent.</summary>
    public static readonly int[] UiScales = [75, 100, 125, 150, 200];
    /// <summary>The one-line key hint over the first field.</summary>
    public bool KeyHints = true;
    /// <summary>"fast", "nice", or "auto": whichever the machine's GPU suits (Fast on a software rasteriser).</summary>
    public string Graphics = GraphicsAuto;
    /// <summary>The last ten minutes kept in memory for "Save a replay of this session".</summary>
    public bool ReplayBuffer = true;

    public const string GraphicsAuto = "auto", GraphicsFast = "fast", GraphicsNice = "nice";

    // The file as read, so unknown keys survive a save.
    private JsonObject _file = new();
    private string _path = "";

    /// <summary>Where these settings were read from ("" when there is no data folder: nothing is written).</summary>
    public string FilePath => _path;

    /// <summary>The settings of the running data folder, read on first use in a run; the defaults with no runtime.</summary>
    public static GameSettings Current
    {
        get
        {
            if (!Runtime.HasCurrent) return new GameSettings();
            var rt = Runtime.Current;
            return rt.RunState<RunState>().settings ??= Load(rt.Options.DataDir, rt.Log.Line);
        }
    }

    /// <summary>Forgets the loaded settings of this run (the file changed under it): the next use reads it again.</summary>
    public static void Reset()
    {
        if (Runtime.HasCurrent) Runtime.Current.RunState<RunState>().settings = null;
    }

    /// <summary>Reads settings.json from the folder; with no folder, the defaults.</summary>
    public static GameSettings Load(string dataDir, Action<string>? log)
    {
        var s = new GameSettings();
        if (string.IsNullOrEmpty(dataDir)) return s;
        s._path = Path.Combine(dataDir, FileName);
        if (Directory.Exists(s._path))
        {
            log?.Invoke($"{FileName} cannot be read (it is a folder); using the default settings and leaving it as it is");
            s._path = "";
            return s;
        }
        if (!File.Exists(s._path))
        {
            s.Save(log);
            return s;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(s._path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours to replace: the file stays as it is and this run writes no settings.
            log?.Invoke($"{FileName} cannot be read ({e.Message}); using the default settings and leaving the file as it is");
            s._path = "";
            return s;
        }
        string? why = JsonText.Problem(bytes, 64);
        var root = why == null ? JsonNode.Parse(bytes) as JsonObject : null;
        if (root == null)
        {
            why ??= "it does not hold a JSON object";
            var aside = DataFile.KeepAside(s._path, out var moveProblem);
            if (aside == null) s._path = ""; // leave the only copy alone
            log?.Invoke($"{FileName} is damaged ({why}); " +
                        (aside != null ? $"kept aside as {Path.GetFileName(aside)}" : $"could not be kept aside ({moveProblem})") + ", using the default settings");
            return s;
        }
        s._file = root;
        s.InterstitialUnitId = s.Text(root, "interstitialAdUnitId", s.InterstitialUnitId, log);
        s.ApplicationId = s.Text(root, "applicationId", s.ApplicationId, log);
        s.SecondNetworkApplicationId = s.Text(root, "secondNetworkApplicationId", s.SecondNetworkApplicationId, log);
        s.TestDeviceId = s.Text(root, "testDeviceId", s.TestDeviceId, log);
        s.MoreGamesAddress = s.Text(root, "moreGamesAddress", s.MoreGamesAddress, log);
        s.TipCards = s.Flag(root, "tipCards", s.TipCards, log);
        s.MusicVolume = s.Volume(root, "musicVolume", s.MusicVolume, log);
        s.EffectsVolume = s.Volume(root, "effectsVolume", s.EffectsVolume, log);
        s.Fullscreen = s.Flag(root, "fullscreen", s.Fullscreen, log);
        s.UiScale = s.Scale(root, "uiScale", s.UiScale, log);
        s.ReduceMotion = s.Flag(root, "reduceMotion", s.ReduceMotion, log);
        s.KeyHints = s.Flag(root, "keyHints", s.KeyHints, log);
        s.ReplayBuffer = s.Flag(root, "replayBuffer", s.ReplayBuffer, log);
        s.Graphics = s.Text(root, "graphics", s.Graphics, log);
        if (s.Graphics is not (GraphicsAuto or GraphicsFast or GraphicsNice))
        {
            log?.Invoke($"{FileName}: \"graphics\" should be \"auto\", \"fast\" or \"nice\"; keeping \"{GraphicsAuto}\"");
            s.Graphics = GraphicsAuto;
        }
        return s;
    }

    private string Text(JsonObject root, string key, string fallback, Action<string>? log)
    {
        if (!root.TryGetPropertyValue(key, out var node) || node == null) return fallback;
        if (node is JsonValue v && v.TryGetValue(out string? text) && text != null) return text;
        log?.Invoke($"{FileName}: \"{key}\" should be text; keeping \"{fallback}\"");
        return fallback;
    }

    private bool Flag(JsonObject root, string key, bool fallback, Action<string>? log)
    {
        if (!root.TryGetPropertyValue(key, out var node) || node == null) return fallback;
        if (node is JsonValue v && v.TryGetValue(out bool b)) return b;
        log?.Invoke($"{FileName}: \"{key}\" should be true or false; keeping {(fallback ? "true" : "false")}");
        return fallback;
    }

    private float Volume(JsonObject root, string key, float fallback, Action<string>? log)
    {
        if (!root.TryGetPropertyValue(key, out var node) || node == null) return fallback;
        if (node is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && d >= 0 && d <= 1) return (float)d;
        log?.Invoke($"{FileName}: \"{key}\" should be a number from 0 to 1; keeping {fallback.ToString("0.##", CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private int Scale(JsonObject root, string key, int fallback, Action<string>? log)
    {
        if (!root.TryGetPropertyValue(key, out var node) || node == null) return fallback;
        if (node is JsonValue v && v.TryGetValue(out double d) && Array.IndexOf(UiScales, (int)d) >= 0 && d == (int)d) return (int)d;
        log?.Invoke($"{FileName}: \"{key}\" should be one of {string.Join(", ", UiScales)}; keeping {fallback}");
        return fallback;
    }

    /// <summary>Writes the file atomically (as the preferences are); nothing without a data folder.</summary>
    public void Save(Action<string>? log = null)
    {
        if (string.IsNullOrEmpty(_path)) return;
        _file["interstitialAdUnitId"] = InterstitialUnitId;
        _file["applicationId"] = ApplicationId;
        _file["secondNetworkApplicationId"] = SecondNetworkApplicationId;
        _file["testDeviceId"] = TestDeviceId;
        _file["moreGamesAddress"] = MoreGamesAddress;
        _file["tipCards"] = TipCards;
        _file["musicVolume"] = MathF.Round(MusicVolume, 2);
        _file["effectsVolume"] = MathF.Round(EffectsVolume, 2);
        _file["fullscreen"] = Fullscreen;
        _file["keyHints"] = KeyHints;
        _file["replayBuffer"] = ReplayBuffer;
        _file["graphics"] = Graphics;
        _file["uiScale"] = UiScale;
        _file["reduceMotion"] = ReduceMotion;
        var sink = log ?? (Runtime.HasCurrent ? Runtime.Current.Log.Line : null);
        var bytes = System.Text.Encoding.UTF8.GetBytes(_file.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        if (!DataFile.WriteAtomic(_path, bytes, out var problem, l => sink?.Invoke($"{FileName}: {l}")))
            sink?.Invoke($"{FileName} not saved: {problem}");
    }

    /// <summary>Hands the UI scale and reduced motion to the running engine.</summary>
    public void ApplyDisplay()
    {
        if (!Runtime.HasCurrent) return;
        Runtime.Current.UiScale = UiScale / 100f;
        Runtime.Current.ReduceMotion = ReduceMotion;
    }

    /// <summary>Whether the game is fullscreen now: the window's own state, or the stored choice with no window.</summary>
    public bool FullscreenNow => Runtime.HasCurrent && Runtime.Current.Backend.Window is { } w ? w.IsFullscreen : Fullscreen;

    /// <summary>F11 and the settings' toggle alike: the window switches and the choice is stored as it now is.</summary>
    public void ToggleFullscreen()
    {
        var window = Runtime.HasCurrent ? Runtime.Current.Backend.Window : null;
        if (window != null)
        {
            window.ToggleFullscreen();
            Fullscreen = window.IsFullscreen;
        }
        else Fullscreen = !Fullscreen;
        Save();
    }

    /// <summary>The quality the renderer draws with under these settings.</summary>
    public GraphicsQuality QualityFor(IRenderer renderer) => Graphics switch
    {
        GraphicsFast => GraphicsQuality.Fast,
        GraphicsNice => GraphicsQuality.Nice,
        _ => renderer.SuitedQuality,
    };

    /// <summary>Sends the graphics quality to the running renderer.</summary>
    public void ApplyGraphics()
    {
        if (Runtime.HasCurrent) Runtime.Current.Backend.Renderer.Quality = QualityFor(Runtime.Current.Backend.Renderer);
    }

    /// <summary>Starts or stops the running game's replay buffer (stopping it lets go of what it kept).</summary>
    public void ApplyReplayBuffer()
    {
        if (Runtime.HasCurrent && Runtime.Current.Recorder is { } r) r.RingOn = ReplayBuffer;
    }

    /// <summary>Sends the two volumes to the running sound.</summary>
    public void ApplyVolumes()
    {
        if (!Runtime.HasCurrent) return;
        var audio = Runtime.Current.Audio;
        audio.MusicVolume = MusicVolume;
        audio.EffectsVolume = EffectsVolume;
    }
}
