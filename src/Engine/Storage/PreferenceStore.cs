using System.Buffers;
using System.Text.Json;
using SixFields.Engine.Platform;

namespace SixFields.Engine.Storage;

/// <summary>
/// Integers and strings by key, kept in preferences.json. One value per key: writing one type replaces the other;
/// reading an absent key, or with the wrong type, gives 0 or "". Written atomically when a value changed.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly string? _tmpPath, _folder;
    // The file's bytes are made in one reused buffer and written in one go (saves come at stage changes, in frames).
    private readonly ArrayBufferWriter<byte> _bytes = new();
    private Utf8JsonWriter? _writer;
    private bool _dirty;
    private string? _writeProblem, _blocked;

    private PreferenceStore(string? path)
    {
        _path = path;
        if (path == null) return;
        _tmpPath = path + ".tmp";
        _folder = System.IO.Path.GetDirectoryName(path)!;
    }

    public GameLog? Log { get; set; }
    public string? Path => _path;
    public bool HasUnsavedChanges => _dirty;

    /// <summary>How many times the file was written (tests check that an unchanged value costs no write).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Test hook: runs after the temp file is flushed and before it replaces the old one; throwing simulates a crash there.</summary>
    internal Action? BeforeRename { get; set; }

    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens the store in a folder. A damaged file is kept aside and the store starts empty.</summary>
    public static PreferenceStore Open(string folder, GameLog? log)
    {
        var store = new PreferenceStore(System.IO.Path.Combine(folder, FileName)) { Log = log };
        store.Load();
        return store;
    }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : "";
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);
    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, string> Strings => _strings;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool removed = _strings.Remove(key);
        if (!removed && _ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        bool removed = _ints.Remove(key);
        if (!removed && _strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        _dirty = true;
    }

    /// <summary>End of a frame: writes the file only if some value changed.</summary>
    public void SaveIfChanged()
    {
        if (_dirty) Save();
    }

    /// <summary>Why progress is not being saved (a failed write, or a file that could not be read); null while saves work.</summary>
    public string? SaveProblem => _blocked ?? _writeProblem;

    /// <summary>Writes the file now (temp file, flushed, renamed over the old one, folder flushed).</summary>
    public void Save()
    {
        if (_path == null) { _dirty = false; return; }
        // A file that could not be read holds progress this run does not know: never write over it.
        if (_blocked != null) return;
        if (!_dirty && File.Exists(_path)) return;
        Serialize();
        if (!DataFile.WriteAtomic(_path, _bytes.WrittenSpan, out var problem, Note, BeforeRename))
        {
            // Keep the values in memory and try again at the next change; say so once.
            if (_writeProblem == null) Log?.Line($"preferences not saved to {_path}: {problem}");
            _writeProblem = problem;
            return;
        }
        _dirty = false;
        WriteCount++;
        if (_writeProblem != null) Log?.Line($"preferences saved to {_path} again");
        _writeProblem = null;
    }

    private void Note(string line) => Log?.Line("preferences: " + line);

    private void Serialize()
    {
        _bytes.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(_bytes, new JsonWriterOptions { Indented = true });
        w.Reset(_bytes);
        w.WriteStartObject();
        w.WriteStartObject("ints");
        foreach (var kv in _ints) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var kv in _strings) w.WriteString(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>The file's text as it would be written now (a replay's starting store).</summary>
    public string ToJson()
    {
        Serialize();
        return System.Text.Encoding.UTF8.GetString(_bytes.WrittenSpan);
    }

    /// <summary>A hash of every key and value that does not depend on the order they were written in.</summary>
    public uint ContentHash()
    {
        uint h = 0;
        foreach (var kv in _ints) h += Mix(Fnv(kv.Key, 2166136261u) ^ (uint)kv.Value);
        foreach (var kv in _strings) h += Mix(Fnv(kv.Value, Fnv(kv.Key, 2166136261u) * 31u));
        return h;
    }

    private static uint Fnv(string s, uint h)
    {
        for (int i = 0; i < s.Length; i++) h = (h ^ s[i]) * 16777619u;
        return h;
    }

    private static uint Mix(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return x;
    }

    private void Load()
    {
        if (_path == null) return;
        if (Directory.Exists(_path)) { Unreadable("it is a folder"); return; }
        if (!File.Exists(_path)) return;
        if (DataFile.IsLink(_path)) Note($"{_path} is a link; it is read, and the next save replaces the link with a plain file");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Unreadable(e.Message); return; }
        string? problem = JsonText.Problem(bytes, 16);
        if (problem == null)
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) problem = "the top level is not an object";
            else
            {
                if (root.TryGetProperty("ints", out var ints))
                {
                    if (ints.ValueKind != JsonValueKind.Object) problem = "\"ints\" is not an object";
                    else
                        foreach (var p in ints.EnumerateObject())
                        {
                            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) _ints[p.Name] = v;
                            else Log?.Line($"preferences: skipped \"{p.Name}\" in \"ints\": not a 32-bit integer");
                        }
                }
                if (problem == null && root.TryGetProperty("strings", out var strings))
                {
                    if (strings.ValueKind != JsonValueKind.Object) problem = "\"strings\" is not an object";
                    else
                        foreach (var p in strings.EnumerateObject())
                        {
                            if (p.Value.ValueKind == JsonValueKind.String) SetLoadedString(p.Name, p.Value.GetString()!);
                            else Log?.Line($"preferences: skipped \"{p.Name}\" in \"strings\": not a string");
                        }
                }
            }
        }

        if (problem == null) return;
        _ints.Clear();
        _strings.Clear();
        var aside = DataFile.KeepAside(_path, out var moveProblem);
        if (aside != null) Log?.Line($"preferences file {_path} is damaged ({problem}); kept as {aside}, starting from defaults");
        else
        {
            // Saving would write over the only copy: leave it for the player and save nothing.
            _blocked = $"{FileName} is damaged and can't be kept aside";
            Log?.Line($"preferences file {_path} is damaged ({problem}) and could not be kept aside ({moveProblem}); starting from defaults, nothing is saved this run");
        }
    }

    private void Unreadable(string why)
    {
        _blocked = $"{FileName} can't be read";
        Log?.Line($"preferences file {_path} cannot be read ({why}); it is left as it is and nothing is saved this run");
    }

    private void SetLoadedString(string key, string value)
    {
        // A key written as both types in a hand-edited file: the integer wins, as it was read first.
        if (!_ints.ContainsKey(key)) _strings[key] = value;
    }
}
