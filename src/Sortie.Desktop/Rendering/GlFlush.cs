using System.Runtime.InteropServices;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// OpenGL's glFlush, which raylib does not expose: it hands the commands issued so far to the GPU without
/// waiting. On a software renderer the rasteriser threads then work while the main thread goes on (and
/// keeps polling input), instead of all the drawing landing in the buffer swap. Where the library cannot
/// be found it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Run()
    {
        if (Flush != null)
        {
            Flush();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
        {
            return (delegate* unmanaged<void>)address;
        }

        return null;
    }
}
