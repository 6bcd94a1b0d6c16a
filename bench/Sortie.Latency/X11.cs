/*
 * Binds the native calls through which LatencyRun and ProgramWindow talk to the X server; it keeps
 * no state. XOpenDisplay gives the connection that the other calls work on, until XCloseDisplay
 * ends it. Requests wait in a client-side buffer until XFlush, XSync or a call that needs a reply
 * sends them. Memory that Xlib hands out is the caller's to release, with XFree or, for images,
 * XDestroyImage.
 */
using System.Runtime.InteropServices;

namespace Sortie.Latency;

/// <summary>The few Xlib and XTest calls the measurement needs: find a program's window, press on it, read the screen back.</summary>
internal static unsafe partial class X11
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXtst = "libXtst.so.6";

    public const int ZPixmap = 2;
    public const int IsViewable = 2;
    public const ulong AllPlanes = ulong.MaxValue;

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(LibX11)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(LibX11)]
    public static partial int XDefaultScreen(nint display);

    /// <summary>
    /// With onlyIfExists at 1 an unknown name gives 0 instead of a new atom.
    /// </summary>
    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    /// <summary>
    /// The children array may be null; otherwise it needs XFree.
    /// </summary>
    [LibraryImport(LibX11)]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    /// <summary>
    /// Returns 0 on success. Format 32 items arrive as C longs, 8 bytes each on 64-bit Linux, hence
    /// the long read in ProgramWindow.Find.
    /// </summary>
    [LibraryImport(LibX11)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* value);

    /// <summary>Fills a 136-byte XWindowAttributes.</summary>
    [LibraryImport(LibX11)]
    public static partial int XGetWindowAttributes(nint display, nuint window, byte* attributes);

    [LibraryImport(LibX11)]
    public static partial int XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [LibraryImport(LibX11)]
    public static partial XImage* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    /// <summary>
    /// Overwrites the pixels of an existing image, so repeated reads allocate no new one.
    /// </summary>
    [LibraryImport(LibX11)]
    public static partial XImage* XGetSubImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format,
        XImage* into, int intoX, int intoY);

    /// <summary>
    /// Frees the pixel data together with the structure, so Data must not be used afterwards.
    /// </summary>
    [LibraryImport(LibX11)]
    public static partial int XDestroyImage(XImage* image);

    [LibraryImport(LibX11)]
    public static partial int XFree(void* data);

    [LibraryImport(LibX11)]
    public static partial int XFlush(nint display);

    /// <summary>
    /// Unlike XFlush, waits until the server has processed the requests.
    /// </summary>
    [LibraryImport(LibX11)]
    public static partial int XSync(nint display, int discard);

    [LibraryImport(LibXtst)]
    public static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport(LibXtst)]
    public static partial int XTestFakeButtonEvent(nint display, uint button, int press, nuint delay);

    /// <summary>The head of Xlib's XImage, up to the fields read here.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XImage
    {
        /// <summary>
        /// Order and types must mirror the native structure: in a 64-bit process Data falls at byte
        /// 16 and BytesPerLine at 44.
        /// </summary>
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        /// <summary>
        /// Row length including padding; 16 rows of 64 bytes make a 1024-byte buffer.
        /// </summary>
        public int BytesPerLine;
        public int BitsPerPixel;
    }
}
