using System.Runtime.InteropServices;

namespace SixFields.Engine.Desktop;

/// <summary>
/// The C allocator keeps memory freed by the GPU side (mesh arrays, pictures) for itself; asking it to hand
/// the free pages back to the system after a scene change keeps the resident size from creeping up load by load.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _missing = !OperatingSystem.IsLinux();

    public static void GiveBack()
    {
        if (_missing) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _missing = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
