using System.Runtime.InteropServices;

namespace Sortie.Desktop.Rendering;

/// <summary>The few OpenGL entry points raylib does not expose, looked up in the system's GL library; a missing one is null.</summary>
internal static class GlFunctions
{
    private static readonly nint Library = Load();

    public static nint Find(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? address : 0;

    /// <summary>An entry point past OpenGL 1.x, which the library hands out only through GLX.</summary>
    public static unsafe nint Proc(string name)
    {
        var getProc = Find("glXGetProcAddressARB");
        if (getProc == 0)
        {
            return 0;
        }

        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return ((delegate* unmanaged<byte*, nint>)getProc)(p);
        }
    }

    private static nint Load()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(name, out var library) ? library : 0;
    }
}
