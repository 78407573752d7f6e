using System.Runtime.InteropServices;

namespace SixFields.Engine.Desktop;

/// <summary>
/// The C allocator keeps memory freed by the GPU side (mesh arrays, pictures) for itself; asking it to hand
/// the free pages back to the system after a scene change keeps the resident size from creeping up load by load.
/// </summary>
internal static partial class NativeHeap
{
    private static readonly bool Trim = OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("SIXFIELDS_NO_HEAP_TRIM") == null;
    private static bool _missing;

    public static void GiveBack()
    {
        if (!Trim || _missing) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _missing = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
