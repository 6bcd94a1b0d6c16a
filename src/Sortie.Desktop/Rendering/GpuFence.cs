using System.Runtime.InteropServices;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Waits for the GPU to finish a frame while the caller keeps doing small things (polling input). Raylib's
/// buffer swap waits too, but deaf: on a software renderer it can take longer than a quick tap, and a tap
/// whose press and release both fall in it is lost. With the frame finished first, the swap is a copy.
/// Uses OpenGL's sync objects, found through GLX; where they cannot be found it returns at once.
/// </summary>
internal static unsafe class GpuFence
{
    private const uint SyncGpuCommandsComplete = 0x9117;
    private const uint SyncFlushCommandsBit = 0x1;
    private const uint TimeoutExpired = 0x911B;

    private static readonly delegate* unmanaged<uint, uint, nint> FenceSync;
    private static readonly delegate* unmanaged<nint, uint, ulong, uint> ClientWaitSync;
    private static readonly delegate* unmanaged<nint, void> DeleteSync;

    static GpuFence()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc))
        {
            return;
        }

        var lookup = (delegate* unmanaged<byte*, nint>)getProc;
        FenceSync = (delegate* unmanaged<uint, uint, nint>)Lookup(lookup, "glFenceSync"u8);
        ClientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)Lookup(lookup, "glClientWaitSync"u8);
        DeleteSync = (delegate* unmanaged<nint, void>)Lookup(lookup, "glDeleteSync"u8);
    }

    public static bool IsAvailable => FenceSync != null && ClientWaitSync != null && DeleteSync != null;

    /// <summary>
    /// Returns once everything drawn so far is finished (or <paramref name="limit"/> has passed), calling
    /// <paramref name="meanwhile"/> about every quarter of a millisecond until then.
    /// </summary>
    public static void Wait(Action meanwhile, TimeSpan limit)
    {
        if (!IsAvailable)
        {
            return;
        }

        var fence = FenceSync(SyncGpuCommandsComplete, 0);
        if (fence == 0)
        {
            return;
        }

        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var flags = SyncFlushCommandsBit;
        while (true)
        {
            var result = ClientWaitSync(fence, flags, 250_000);
            flags = 0;
            if (result != TimeoutExpired || System.Diagnostics.Stopwatch.GetElapsedTime(start) > limit)
            {
                break;
            }

            meanwhile();
        }

        DeleteSync(fence);
    }

    private static nint Lookup(delegate* unmanaged<byte*, nint> lookup, ReadOnlySpan<byte> name)
    {
        Span<byte> text = stackalloc byte[name.Length + 1];
        name.CopyTo(text);
        text[^1] = 0;
        fixed (byte* p = text)
        {
            return lookup(p);
        }
    }
}
