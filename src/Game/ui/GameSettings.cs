using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using SixFields.Engine;

namespace SixFields.Game;

/// <summary>
/// The player's and the distributor's settings, kept in settings.json in the data folder: the ad unit and
/// application ids, the test device id, the more-games address, tip cards on or off, the two volumes,
/// fullscreen and the graphics quality. Missing values take their defaults; a damaged file is kept aside and the game starts from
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
    /// <summary>"fast", "nice", or "auto": whichever the machine's GPU suits (Fast on a software rasteriser).</summary>
    public string Graphics = GraphicsAuto;

    public const string GraphicsAuto = "auto", GraphicsFast = "fast", GraphicsNice = "nice";

    // The file as read, so unknown keys survive a save.
    private JsonObject _file = new();
    private string _path = "";

    /// <summary>Where these settings were read from ("" when there is no data folder: nothing is written).</summary>
    public string FilePath => _path;

    private static GameSettings? _current;
    private static string? _currentDir;

    /// <summary>The settings of the running data folder, read on first use.</summary>
    public static GameSettings Current
    {
        get
        {
            string dir = Runtime.HasCurrent ? Runtime.Current.Options.DataDir : "";
            if (_current == null || _currentDir != dir)
            {
                _current = Load(dir, Runtime.HasCurrent ? Runtime.Current.Log.Line : null);
                _currentDir = dir;
            }
            return _current;
        }
    }

    /// <summary>Forgets the loaded settings (tests, a new data folder).</summary>
    public static void Reset()
    {
        _current = null;
        _currentDir = null;
    }

    /// <summary>Reads settings.json from the folder; with no folder, the defaults.</summary>
    public static GameSettings Load(string dataDir, Action<string>? log)
    {
        var s = new GameSettings();
        if (string.IsNullOrEmpty(dataDir)) return s;
        s._path = Path.Combine(dataDir, FileName);
        if (!File.Exists(s._path))
        {
            s.Save(log);
            return s;
        }
        JsonObject? root = null;
        string? why = null;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(s._path)) as JsonObject;
            if (root == null) why = "it does not hold a JSON object";
        }
        catch (JsonException e) { why = e.Message; }
        catch (IOException e) { log?.Invoke($"{FileName} cannot be read ({e.Message}); using the default settings"); return s; }
        catch (UnauthorizedAccessException e) { log?.Invoke($"{FileName} cannot be read ({e.Message}); using the default settings"); return s; }
        if (root == null)
        {
            string aside = s._path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(s._path, aside, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + e.Message + ")"; }
            log?.Invoke($"{FileName} is damaged ({why}); kept aside as {Path.GetFileName(aside)}, using the default settings");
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

    /// <summary>Writes the file (a temp file renamed over the old one); nothing without a data folder.</summary>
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
        _file["graphics"] = Graphics;
        string temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var w = new StreamWriter(f))
            {
                w.Write(_file.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                w.Flush();
                f.Flush(true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (log ?? (Runtime.HasCurrent ? Runtime.Current.Log.Line : null))?.Invoke($"{FileName} not saved: {e.Message}");
        }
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

    /// <summary>Sends the two volumes to the running sound.</summary>
    public void ApplyVolumes()
    {
        if (!Runtime.HasCurrent) return;
        var audio = Runtime.Current.Audio;
        audio.MusicVolume = MusicVolume;
        audio.EffectsVolume = EffectsVolume;
    }
}
