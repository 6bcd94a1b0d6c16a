using System.Globalization;
using System.Runtime.InteropServices;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// How many threads Mesa's software rasteriser draws the window with, where there is no GPU. It starts one a
/// core; every hand-over of a frame's drawing then wakes each of them in turn and waits for all of them at a
/// barrier, which on a phone-sized window costs more than the few tiles each one gets to draw. So the game asks
/// for about one thread for each 32 of its 64-pixel tiles of the window it opens, at least two and at most a core
/// each. A thread count set by the player (<c>LP_NUM_THREADS</c>) stands, and a GPU's driver never reads it.
/// </summary>
internal static unsafe class RasteriserThreads
{
    private const string Variable = "LP_NUM_THREADS";
    private const long PixelsPerThread = 32 * 64 * 64;

    /// <summary>Sets the thread count for a window of this size; before the window (and its GL context) is made.</summary>
    public static void Fit(int width, int height)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null
            || !NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "setenv", out var setenv))
        {
            return;
        }

        var threads = (int)Math.Clamp(((long)width * height + PixelsPerThread - 1) / PixelsPerThread, 2, Math.Max(2, Environment.ProcessorCount));

        // Mesa reads the C library's environment, which .NET's own copy does not reach.
        var name = System.Text.Encoding.ASCII.GetBytes(Variable + "\0");
        var value = System.Text.Encoding.ASCII.GetBytes(threads.ToString(CultureInfo.InvariantCulture) + "\0");
        fixed (byte* n = name, v = value)
        {
            ((delegate* unmanaged<byte*, byte*, int, int>)setenv)(n, v, 0);
        }
    }
}
