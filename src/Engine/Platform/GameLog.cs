namespace SixFields.Engine.Platform;

/// <summary>Plain lines, no levels: to standard output and to log.txt in the data folder.</summary>
public sealed class GameLog : IDisposable
{
    private StreamWriter? _file;
    private readonly string? _filePath;
    private readonly bool _echo;
    private readonly Queue<string> _recent = new();
    private readonly object _gate = new();

    /// <summary>How many lines are kept in memory for tests and the bot.</summary>
    public const int RecentLimit = 20_000;

    public GameLog(string? filePath, bool echo = true)
    {
        _echo = echo;
        if (filePath == null) return;
        _filePath = filePath;
        string? linkNote = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(DataFile.CreateNew(filePath, l => linkNote = l, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {filePath} cannot be written ({e.Message}); logging to the console only");
        }
        if (linkNote != null) Line("log: " + linkNote);
    }

    // A full disk or a lost folder: the game plays on, the log goes on to standard output only.
    private void FileFailed(Exception e)
    {
        var f = _file;
        _file = null;
        Console.Error.WriteLine($"log file {_filePath} cannot be written ({e.Message}); logging to standard output only");
        try { f?.Dispose(); }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
    }

    private void ToFile(string text)
    {
        if (_file == null) return;
        try { _file.WriteLine(text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { FileFailed(e); }
    }

    /// <summary>Raised for every line (the autoplay bot and tests listen).</summary>
    public event Action<string>? LineWritten;

    public void Line(string text)
    {
        lock (_gate)
        {
            _recent.Enqueue(text);
            if (_recent.Count > RecentLimit) _recent.Dequeue();
            if (_echo) Console.Out.WriteLine(text);
            ToFile(text);
        }
        LineWritten?.Invoke(text);
    }

    /// <summary>Longer detail (a stack trace) for the file only.</summary>
    public void Detail(string text)
    {
        lock (_gate) ToFile(text);
    }

    public IReadOnlyCollection<string> Recent
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    public bool Contains(string text)
    {
        lock (_gate)
            foreach (var l in _recent)
                if (l == text) return true;
        return false;
    }

    public int CountOf(string text)
    {
        int n = 0;
        lock (_gate)
            foreach (var l in _recent)
                if (l == text) n++;
        return n;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            var f = _file;
            _file = null;
            try { f?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}

/// <summary>Log lines from game code.</summary>
public static class Log
{
    public static void Line(string text) => Runtime.Current.Log.Line(text);
}
