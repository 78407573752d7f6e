using System.Runtime.InteropServices;

namespace SixFields.Engine.Platform;

/// <summary>
/// How every file in the data folder is written. A link planted in the folder is never written through:
/// new files are created exclusively (which fails on a link, even a dangling one), a link in the way is
/// removed and said so, and a rename replaces a link itself rather than its target. A failed write is
/// reported as a problem, never thrown into the frame.
/// </summary>
public static class DataFile
{
    /// <summary>
    /// Writes the bytes to <paramref name="path"/> atomically: a temp file beside it is created, written and
    /// flushed to disk, renamed over the old file, and the folder is flushed, so a crash leaves the old or the new
    /// file. On failure the old file is untouched, no temp file is left, and the problem says why.
    /// <paramref name="note"/> gets a line when a link was found in the way.
    /// </summary>
    public static bool WriteAtomic(string path, ReadOnlySpan<byte> bytes, out string? problem, Action<string>? note = null, Action? beforeRename = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string tmp = path + ".tmp";
        bool made = false;
        try
        {
            if (Directory.Exists(path)) { problem = $"{Path.GetFileName(path)} is a folder"; return false; }
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
            using (var fs = CreateNew(tmp, note))
            {
                made = true;
                fs.Write(bytes);
                fs.Flush(true);
            }
            beforeRename?.Invoke();
            if (IsLink(path)) note?.Invoke($"{path} was a link; it is replaced by a plain file, its target is left alone");
            File.Move(tmp, path, overwrite: true);
            made = false;
            SyncFolder(folder);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            if (made) TryDelete(tmp);
            return false;
        }
    }

    /// <summary>
    /// A new, empty file at <paramref name="path"/>, created exclusively: whatever was there (a plain file, a link)
    /// is removed first, so the file written is always the game's own and never a link's target.
    /// Throws IOException or UnauthorizedAccessException when it cannot be made.
    /// </summary>
    public static FileStream CreateNew(string path, Action<string>? note = null, FileShare share = FileShare.None)
    {
        if (IsLink(path)) note?.Invoke($"{path} was a link; removed it, its target is left alone");
        if (!Directory.Exists(path)) File.Delete(path);
        return CreateExclusive(path, share);
    }

    /// <summary>
    /// A file that did not exist: O_CREAT | O_EXCL, which fails on anything already there, a link (even a
    /// dangling one) included, so nothing is ever overwritten or written through a link.
    /// </summary>
    public static FileStream CreateExclusive(string path, FileShare share = FileShare.None) =>
        new(path, FileMode.CreateNew, FileAccess.Write, share, bufferSize: 0);

    /// <summary>Writes a new file that must not exist yet (a screenshot); false and the problem when it cannot.</summary>
    public static bool WriteNew(string path, ReadOnlySpan<byte> bytes, out string? problem)
    {
        try
        {
            using (var fs = CreateExclusive(path))
            {
                try
                {
                    fs.Write(bytes);
                    fs.Flush(true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    fs.Dispose();
                    TryDelete(path); // no half-written file is left
                    throw;
                }
            }
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Moves a damaged file out of the way, byte for byte, as FILE.damaged-TIME; gives the new path, or null and
    /// the problem when it could not be moved (it is then left where it is).
    /// </summary>
    public static string? KeepAside(string path, out string? problem)
    {
        string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            problem = null;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>True when <paramref name="path"/> itself is a symbolic link (followed or dangling).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int SysOpen(string path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    private static extern int SysFsync(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    private static extern int SysClose(int fd);

    /// <summary>Flushes a folder's entries (a rename) to disk; .NET has no managed call for it.</summary>
    public static void SyncFolder(string folder)
    {
        int oDirectory;
        if (OperatingSystem.IsMacOS()) oDirectory = 0x100000;
        else if (OperatingSystem.IsLinux())
            oDirectory = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;
        else return;
        int fd = SysOpen(folder, oDirectory); // O_RDONLY is 0
        if (fd < 0) return;
        SysFsync(fd);
        SysClose(fd);
    }
}
