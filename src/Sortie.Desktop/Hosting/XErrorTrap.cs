using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// Keeps an X error from ending the game unsaved. Xlib's own handler prints the error and exits the process
/// at once, which is what happens when the window is destroyed under the game (another client, a crashed
/// window manager): every later call on it fails with BadWindow or BadDrawable. This handler notes the error
/// instead, and the window loop, seeing it, ends the run the ordinary way, saving as a close would.
/// The display's connection itself going away is handled too, but Xlib ends the process after that
/// handler returns, so there the run is ended from inside it.
/// </summary>
internal static unsafe partial class XErrorTrap
{
    private const string LibX11 = "libX11.so.6";

    private static int _errors;
    private static byte _firstCode;
    private static bool _installed;

    /// <summary>Run when the display connection is lost, before the process ends; it must save what it can.</summary>
    public static Action? DisplayLost { get; set; }

    /// <summary>True once an X request has failed: the window can no longer be trusted to exist.</summary>
    public static bool WindowLost => Volatile.Read(ref _errors) > 0;

    /// <summary>A line for the log about the first error, or null when there was none.</summary>
    public static string? Describe() => WindowLost
        ? $"the window was lost under the game (X error {DescribeCode(_firstCode)}, {Volatile.Read(ref _errors)} in all)"
        : null;

    /// <summary>
    /// Installs the handlers (X11 only). GLFW swaps its own in around some calls and puts the previous one
    /// back; calling this again each frame costs nothing and keeps ours in place whatever it did.
    /// </summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            return;
        }

        try
        {
            _ = XSetErrorHandler(&OnError);
            if (!_installed)
            {
                _ = XSetIOErrorHandler(&OnIoError);
                _installed = true;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not on X (Wayland, or no libX11): there is no Xlib handler to replace.
        }
    }

    private static string DescribeCode(byte code) => code switch
    {
        3 => "BadWindow",
        8 => "BadMatch",
        9 => "BadDrawable",
        13 => "BadGC",
        _ => "code " + code.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        if (Interlocked.Increment(ref _errors) == 1)
        {
            _firstCode = error->ErrorCode;
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIoError(nint display)
    {
        Interlocked.Increment(ref _errors);
        try
        {
            DisplayLost?.Invoke();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"sortie: saving after the display was lost failed: {ex.Message}");
        }

        // Xlib exits as soon as this returns; end with the same code a close would, the run being saved.
        Environment.Exit(0);
        return 0;
    }

    [LibraryImport(LibX11)]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> handler);

    [LibraryImport(LibX11)]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
}
