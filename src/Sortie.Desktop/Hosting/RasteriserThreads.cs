using System.Globalization;
using System.Runtime.InteropServices;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// How many threads Mesa's software rasteriser draws the window with, where there is no GPU. It starts one a
/// core; every hand-over of a frame's drawing then wakes each of them in turn and waits for all of them at a
/// barrier, which on a phone-sized window costs more than the few tiles each one gets to draw. So the game asks
/// for about one thread for each 32 of its 64-pixel tiles of the window it opens, at least two and at most eight
/// (nor more than the cores). A thread count set by the player (<c>LP_NUM_THREADS</c>) stands, and a GPU's driver
/// never reads it.
/// </summary>
/// <remarks>
/// Mesa reads the count once, when the process first connects its renderer to the display, and keeps those threads
/// for the life of the process: a window made larger later (full screen with F11) keeps the count it opened with,
/// and there is no safe way to change it then. A window that opens full screen asks for the most.
/// The count goes into the C library's environment, which another thread must not be reading meanwhile, so it is
/// set before the run starts any thread of its own.
/// Past eight, a tall window's frame grows longer again rather than shorter: every hand-over then waits for the
/// last of that many threads to get a core and reach the barrier, which on a machine busy with anything else
/// costs more than the extra threads draw.
/// </remarks>
internal static unsafe class RasteriserThreads
{
    private const string Variable = "LP_NUM_THREADS";
    private const long PixelsPerThread = 32 * 64 * 64;
    private const int MostThreads = 8;

    /// <summary>Sets the thread count for a window of this size (full screen: as large as any); before any worker thread or window is made.</summary>
    public static void Fit(int width, int height, bool fullscreen)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null
            || !NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "setenv", out var setenv))
        {
            return;
        }

        var pixels = fullscreen ? long.MaxValue - PixelsPerThread : (long)width * height;
        var threads = (int)Math.Clamp((pixels + PixelsPerThread - 1) / PixelsPerThread, 2, Math.Clamp(Environment.ProcessorCount, 2, MostThreads));

        // Mesa reads the C library's environment, which .NET's own copy does not reach.
        var name = System.Text.Encoding.ASCII.GetBytes(Variable + "\0");
        var value = System.Text.Encoding.ASCII.GetBytes(threads.ToString(CultureInfo.InvariantCulture) + "\0");
        fixed (byte* n = name, v = value)
        {
            ((delegate* unmanaged<byte*, byte*, int, int>)setenv)(n, v, 0);
        }
    }
}
