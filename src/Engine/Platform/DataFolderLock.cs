using System.Runtime.InteropServices;

namespace SixFields.Engine.Platform;

/// <summary>
/// One running game per data folder: an exclusive lock (flock) on a lock file inside it, held for the whole run.
/// The kernel drops the lock when the process ends, however it ends, so a killed game never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "sixfields.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) { _file = file; }

    [DllImport("libc", SetLastError = true, EntryPoint = "flock")]
    private static extern int SysFlock(IntPtr fd, int operation);

    /// <summary>
    /// Takes the lock; null when another process holds it (<paramref name="problem"/> empty) or when the lock file
    /// cannot be made (<paramref name="problem"/> says why).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string problem, Action<string>? note = null)
    {
        problem = "";
        string path = Path.Combine(folder, FileName);
        FileStream f;
        try
        {
            if (DataFile.IsLink(path))
            {
                note?.Invoke($"{path} was a link; removed it, its target is left alone");
                File.Delete(path);
            }
            // Shared at open (the runtime's own advisory lock), exclusive just below.
            f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        }
        // Held exclusively by another game: the runtime's own lock reports EWOULDBLOCK (11 on Linux, 35 on macOS)
        // as the error number, a sharing violation on Windows.
        catch (IOException e) when (e.HResult is 11 or 35 or unchecked((int)0x80070020)) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        if (OperatingSystem.IsWindows()) return new DataFolderLock(f);
        const int LockEx = 2, LockNb = 4;
        if (SysFlock(f.SafeFileHandle.DangerousGetHandle(), LockEx | LockNb) != 0)
        {
            f.Dispose();
            return null;
        }
        return new DataFolderLock(f);
    }

    public void Dispose() => _file.Dispose();
}
