using System.Text;
using SixFields.Engine.Platform;

namespace SixFields.Engine.Input.Replay;

/// <summary>The small hash of the stored state and the bodies' poses that a replay checks once a second.</summary>
public static class ReplayCheck
{
    public static uint Hash(Runtime rt)
    {
        uint h = rt.Preferences.ContentHash();
        h = (h ^ (uint)rt.SceneIndex) * 16777619u;
        if (rt.HasPhysics) h = rt.Physics.HashPoses(h);
        return h;
    }

    /// <summary>A check is written before every frame whose number is a multiple of <see cref="ReplayText.CheckEvery"/>.</summary>
    public static bool Due(Runtime rt) => rt.Clock.FrameCount % ReplayText.CheckEvery == 0;
}

/// <summary>
/// Records a session as it runs: every frame's length and what the input device reported, into a file written as
/// it goes (--record), into a ring of the last minutes kept in memory (saved on request), or both. The ring starts
/// afresh at each scene load with a copy of the store, the clock and the random numbers, so it replays from there.
/// </summary>
public sealed class ReplayRecorder : IFrameRecorder, IDisposable
{
    private readonly Runtime _rt;
    private readonly GameLog _log;

    // --record: one line per frame, written at once so a kill leaves whole frames.
    private FileStream? _file;
    private string _filePath = "";
    private readonly FrameEncoder _fileLine = new();

    // The ring: frame lines back to back in one circular buffer, an entry per frame.
    private readonly FrameEncoder _ringLine = new();
    private byte[] _ring = Array.Empty<byte>();
    private Entry[] _entries = Array.Empty<Entry>();
    private long _head, _frames, _oldest;
    private bool _ringOn;
    private double _ringSeconds = 600;
    private int _ringFrames = 1 << 17, _ringBytes = 8 << 20;
    private int _loadsKept;
    private readonly List<Snapshot> _snapshots = new();
    private Snapshot? _pending;

    private struct Entry
    {
        public long Offset;
        public int Length;
    }

    private sealed class Snapshot
    {
        public long Frame;
        public double Time;
        public ReplayHeader Header = null!;
        public InputState Prior = null!;
        public InputState Held = null!;
    }

    public ReplayRecorder(Runtime rt)
    {
        _rt = rt;
        _log = rt.Log;
        rt.Input.AddRecorder(this);
    }

    /// <summary>Run options that change what the game does, written into every header.</summary>
    public List<string> Options { get; } = new();

    /// <summary>Files of the data folder copied into a ring snapshot beside the preferences (settings.json).</summary>
    public List<string> StoreFiles { get; } = new();

    /// <summary>The game's run-wide values by name, taken at each ring snapshot.</summary>
    public Func<List<KeyValuePair<string, string>>>? RunValues { get; set; }

    public bool Recording => _file != null;

    /// <summary>Starts writing to a file: the header now, then a line per frame. Throws on a file that cannot be made.</summary>
    public void RecordTo(string path, ReplayHeader header)
    {
        _filePath = path;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        _file.Write(Encoding.UTF8.GetBytes(header.Text(null)));
    }

    /// <summary>Keeps the last <paramref name="seconds"/> of frame time in memory (frames and bytes preallocated), or
    /// with <paramref name="on"/> false only sets it up for <see cref="RingOn"/>.</summary>
    public void KeepRing(double seconds, bool on = true, int maxFrames = 1 << 17, int maxBytes = 8 << 20)
    {
        RingOn = false;
        _ringSeconds = seconds;
        _ringFrames = maxFrames;
        _ringBytes = maxBytes;
        RingOn = on;
    }

    /// <summary>The ring at work. Off lets go of what it holds; on starts it empty, replayable from the next scene load.</summary>
    public bool RingOn
    {
        get => _ringOn;
        set
        {
            if (value == _ringOn) return;
            _ringOn = value;
            _snapshots.Clear();
            _pending = null;
            _head = _frames = _oldest = 0;
            _loadsKept = 0;
            if (value)
            {
                _entries = new Entry[_ringFrames];
                _ring = new byte[_ringBytes];
                _rt.SceneUnloaded += TakeSnapshot;
                _rt.SceneLoaded += SnapshotLoaded;
            }
            else
            {
                _entries = Array.Empty<Entry>();
                _ring = Array.Empty<byte>();
                _rt.SceneUnloaded -= TakeSnapshot;
                _rt.SceneLoaded -= SnapshotLoaded;
            }
        }
    }

    public void Record(Runtime runtime, InputState state)
    {
        float dt = runtime.Clock.UnscaledDelta;
        bool due = ReplayCheck.Due(runtime);
        uint hash = due && (_file != null || _ringOn) ? ReplayCheck.Hash(runtime) : 0;
        if (_file != null)
        {
            _fileLine.Clear();
            if (due) _fileLine.Check(hash);
            _fileLine.Frame(dt, state);
            try { _file.Write(_fileLine.Written); }
            catch (IOException e) { FileFailed(e); }
        }
        if (_ringOn)
        {
            _ringLine.Clear();
            if (due) _ringLine.Check(hash);
            _ringLine.Frame(dt, state);
            Append(_ringLine.Written);
        }
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        if (line.Length > _ring.Length) return;
        long g = _frames++;
        ref var e = ref _entries[g % _entries.Length];
        e.Offset = _head;
        e.Length = line.Length;
        int at = (int)(_head % _ring.Length);
        int first = Math.Min(line.Length, _ring.Length - at);
        line[..first].CopyTo(_ring.AsSpan(at));
        line[first..].CopyTo(_ring);
        _head += line.Length;
        // Frames whose bytes were written over, or whose entries were taken again, are gone.
        if (_oldest < _frames - _entries.Length) _oldest = _frames - _entries.Length;
        while (_oldest < _frames && _entries[_oldest % _entries.Length].Offset < _head - _ring.Length) _oldest++;
    }

    // Before the next scene is built: the store, the clock and the random numbers as the build will find them.
    private void TakeSnapshot()
    {
        var h = new ReplayHeader
        {
            Seed = _rt.Options.Seed,
            WindowWidth = _rt.Input.State.ScreenWidth,
            WindowHeight = _rt.Input.State.ScreenHeight,
            Clock = _rt.Clock.Save(),
            RandomDraws = _rt.Random.Draws,
            // A key let go just before the load is still easing out: the new scene's vehicle feels it.
            AxisHorizontal = _rt.Input.EasedKeys.Horizontal,
            AxisVertical = _rt.Input.EasedKeys.Vertical,
        };
        h.Options.AddRange(Options);
        if (RunValues != null) h.Values.AddRange(RunValues());
        h.Files.Add(new(Storage.PreferenceStore.FileName, _rt.Preferences.ToJson()));
        foreach (var name in StoreFiles)
        {
            var path = Path.Combine(_rt.Options.DataDir, name);
            try { if (File.Exists(path)) h.Files.Add(new(name, File.ReadAllText(path))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Line($"replay buffer: {name} not copied ({e.Message})"); }
        }
        var prior = new InputState();
        _rt.Input.State.CopyTo(prior);
        _pending = new Snapshot { Header = h, Prior = prior, Time = _rt.Clock.UnscaledTime };
    }

    private void SnapshotLoaded(int index)
    {
        if (_pending == null) return;
        _pending.Header.Scene = index;
        _pending.Frame = _frames;
        _pending.Held = new InputState();
        _ringLine.Last.CopyTo(_pending.Held);
        _snapshots.Add(_pending);
        _pending = null;
        _loadsKept++;
        _snapshots.RemoveAll(s => s.Frame < _oldest);
        _ringLine.StartOver();
    }

    /// <summary>
    /// Writes the ring, from the earliest scene load in the last minutes, to the first free replayN.txt in the folder.
    /// Returns the file name, or null with the reason in <paramref name="problem"/>.
    /// </summary>
    public string? SaveRing(string folder, out string problem)
    {
        problem = "";
        if (!_ringOn) { problem = "the replay buffer is off"; return null; }
        _snapshots.RemoveAll(s => s.Frame < _oldest);
        Snapshot? from = null;
        double since = _rt.Clock.UnscaledTime - _ringSeconds;
        // The latest scene load at least that long ago, so the whole span is in; else the earliest one kept.
        foreach (var s in _snapshots)
            if (s.Time <= since) from = s;
        if (from == null && _snapshots.Count > 0) from = _snapshots[0];
        if (from == null)
        {
            problem = _loadsKept == 0 ? "the replay buffer starts at the next scene load" : "no scene load is left in the replay buffer";
            return null;
        }
        var bytes = new MemoryStream();
        bytes.Write(Encoding.UTF8.GetBytes(from.Header.Text(from.Prior, from.Held)));
        for (long g = from.Frame; g < _frames; g++)
        {
            var e = _entries[g % _entries.Length];
            int at = (int)(e.Offset % _ring.Length);
            int first = Math.Min(e.Length, _ring.Length - at);
            bytes.Write(_ring, at, first);
            bytes.Write(_ring, 0, e.Length - first);
        }
        bytes.Write("end\n"u8);
        try
        {
            Directory.CreateDirectory(folder);
            var written = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
            for (int n = 1; n < 100_000; n++)
            {
                string name = "replay" + n + ".txt";
                string path = Path.Combine(folder, name);
                // Taken: a file, a folder or a link (even a dangling one) under that name; never written over or through.
                if (Taken(path)) continue;
                if (DataFile.WriteNew(path, written, out var why))
                {
                    DataFile.SyncFolder(folder);
                    _log.Line($"replay saved: {path}");
                    return name;
                }
                if (Taken(path)) continue; // made by someone else meanwhile
                problem = why ?? "";
                _log.Line($"replay not saved: {problem}");
                return null;
            }
            problem = "every replay number is taken";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        _log.Line($"replay not saved: {problem}");
        return null;
    }

    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || DataFile.IsLink(path);

    private void FileFailed(IOException e)
    {
        _log.Line($"recording to {_filePath} stopped: {e.Message}");
        _file?.Dispose();
        _file = null;
    }

    /// <summary>Closes the file with its end line (a run that is killed leaves it without one).</summary>
    public void Dispose()
    {
        _rt.Input.RemoveRecorder(this);
        RingOn = false;
        if (_file == null) return;
        try
        {
            _file.Write("end\n"u8);
            _file.Flush(true);
        }
        catch (IOException e) { _log.Line($"recording to {_filePath}: the end line was not written ({e.Message})"); }
        _file.Dispose();
        _file = null;
    }
}
