using System.Runtime.InteropServices;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Keeps the C heap from handing freed memory back to the system at once. Mesa's software renderer fills
/// tens of megabytes of triangle bins a crowded frame and frees them when it is drawn; glibc's default then
/// shrinks the heap, and the next frame pays a page fault for every page again (a fifth of the main thread's
/// time with a thousand units a side). Peak memory stays as it was: the heap only stops shrinking below it.
/// Elsewhere than on glibc it does nothing.
/// </summary>
internal static unsafe class NativeHeap
{
    // glibc's mallopt option for how much free memory at the top of the heap is kept rather than released.
    private const int TrimThreshold = -1;
    private const int KeptBytes = 512 * 1024 * 1024;

    private static bool _done;

    /// <summary>Gives the C heap's free memory back to the system once, at the end of start-up.</summary>
    public static void GiveBackFreedMemory()
    {
        if (GlibcExport("malloc_trim", out var trim))
        {
            ((delegate* unmanaged<nuint, int>)trim)(0);
        }
    }

    public static void KeepFreedMemory()
    {
        if (_done)
        {
            return;
        }

        _done = true;
        if (GlibcExport("mallopt", out var mallopt))
        {
            ((delegate* unmanaged<int, int, int>)mallopt)(TrimThreshold, KeptBytes);
        }
    }

    private static bool GlibcExport(string name, out nint function)
    {
        function = 0;
        return OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, name, out function);
    }
}
