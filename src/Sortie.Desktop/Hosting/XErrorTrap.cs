using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// Keeps an X error from ending the game unsaved. Xlib's own handler prints the error and exits the process
/// at once, which is what happens when the window is destroyed under the game (another client, a crashed
/// window manager): every later call on it fails with BadWindow or BadDrawable. GLFW routes the errors it
/// expects to a handler of its own, so one that reaches this handler means the window is gone. Going on is
/// not safe either: the software GL driver, handed a failed reply, corrupts its heap a few calls later. So
/// the run is ended from inside the handler: <see cref="Lost"/> saves it (as a close would) and the process
/// exits. The display's connection going away is handled the same way.
/// </summary>
internal static unsafe partial class XErrorTrap
{
    private const string LibX11 = "libX11.so.6";

    private static int _errors;
    private static byte _firstCode;
    private static bool _installed;

    /// <summary>Run once when the window or the display is lost, before the process ends; it saves what it can.</summary>
    public static Action<string>? Lost { get; set; }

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
        // The raw button reader's own connection has nothing to do with the window.
        if (display != 0 && display == XRawButtons.Display)
        {
            return 0;
        }

        if (Interlocked.Increment(ref _errors) == 1)
        {
            _firstCode = error->ErrorCode;
            EndRun(Describe()!);
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIoError(nint display)
    {
        if (Interlocked.Increment(ref _errors) == 1)
        {
            EndRun("the connection to the display was lost");
        }

        // Xlib exits as soon as this returns.
        Environment.Exit(0);
        return 0;
    }

    private static void EndRun(string reason)
    {
        try
        {
            Lost?.Invoke(reason);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"sortie: saving after {reason} failed: {ex.Message}");
        }

        // The run is saved, as a close would have saved it; the window cannot be closed any more tidily.
        Environment.Exit(0);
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
