using System.Runtime.InteropServices;

namespace Sortie.Desktop.Tests.Support;

/// <summary>
/// Sends a window what a window manager sends when its close button is pressed: a WM_PROTOCOLS client
/// message carrying WM_DELETE_WINDOW. The test display has no window manager, and xdotool can only destroy
/// a window, which is a different way out.
/// </summary>
internal static unsafe partial class XClient
{
    private const string LibX11 = "libX11.so.6";
    private const int ClientMessage = 33;

    public static void RequestClose(ulong window)
    {
        var display = XOpenDisplay(null);
        Assert.True(display != 0, "the X display could not be opened to send the close request");
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            var e = default(XClientMessageEvent);
            e.Type = ClientMessage;
            e.Window = (nuint)window;
            e.MessageType = protocols;
            e.Format = 32;
            e.Data0 = delete;
            Assert.NotEqual(0, XSendEvent(display, (nuint)window, 0, 0, &e));
            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(LibX11)]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, XClientMessageEvent* e);

    [LibraryImport(LibX11)]
    private static partial int XFlush(nint display);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    /// <summary>XClientMessageEvent, padded to the size of an XEvent (24 longs).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(32)]
        public nuint Window;

        [FieldOffset(40)]
        public nuint MessageType;

        [FieldOffset(48)]
        public int Format;

        [FieldOffset(56)]
        public nuint Data0;
    }
}
