using System.Runtime;

namespace SixFields.Engine.Platform;

/// <summary>
/// Remembers, in the data folder, which code the last start compiled, and has the runtime compile it again on
/// spare cores while the window opens. Most of a start's own time is compiling the menu's code, so every
/// start after the first reaches the menu sooner. A missing or unreadable record only means a slower start.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    private static int _started;

    /// <summary>Starts recording (and replaying the last record) once per process.</summary>
    public static void Begin(string folder)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }
}
