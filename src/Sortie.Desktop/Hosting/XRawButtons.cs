using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// Every press of the left button as the X server saw it, read on a thread of its own through a second
/// connection to the display. Raylib only compares the button state of one poll with the last, so when the
/// main thread is held up (a busy machine) a press and its release that both arrive before the next poll
/// leave no trace there. XInput2's raw button events are sent to every client that asks for them on the
/// root window, without taking them from the game's own window, so this connection sees each press whatever
/// the main thread was doing; <see cref="InputPump"/> compares the two and fills in the presses raylib lost.
/// Off the X server (Wayland, another platform, no XInput2) it never starts and nothing changes.
/// </summary>
internal static unsafe partial class XRawButtons
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int LeftButton = 1;

    private static readonly ConcurrentQueue<long> Presses = new();
    private static int _started;
    private static nint _display;

    /// <summary>True while the reader runs: the pump may then trust <see cref="TryTakeOlderThan"/>.</summary>
    public static bool Running { get; private set; }

    /// <summary>The connection the reader owns, so that an X error on it is not taken for the window's loss.</summary>
    public static nint Display => _display;

    /// <summary>Starts the reader once; false when there is no X display with XInput 2 to read.</summary>
    public static bool Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
        {
            return Running;
        }

        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            return false;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return false;
            }

            int opcode, firstEvent, firstError;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0
                || XIQueryVersion(display, &major, &minor) != 0)
            {
                _ = XCloseDisplay(display);
                return false;
            }

            var bits = stackalloc byte[4];
            bits[XIRawButtonPress / 8] |= (byte)(1 << (XIRawButtonPress % 8));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            _display = display;
            _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            _ = XFlush(display);

            var extension = opcode;
            var reader = new Thread(() => Read(display, extension)) { IsBackground = true, Name = "X raw buttons" };
            reader.Start();
            Running = true;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Takes the oldest press read before <paramref name="tick"/> (a <see cref="Stopwatch"/> timestamp), if any;
    /// its time is when this reader got it.
    /// </summary>
    public static bool TryTakeOlderThan(long tick)
    {
        if (Presses.TryPeek(out var at) && at < tick)
        {
            return Presses.TryDequeue(out _);
        }

        return false;
    }

    /// <summary>Takes the oldest press read so far, if any.</summary>
    public static bool TryTake() => Presses.TryDequeue(out _);

    private static void Read(nint display, int opcode)
    {
        var ev = stackalloc byte[XEventSize];
        while (true)
        {
            // Blocks until the server sends something; only raw button presses were asked for.
            _ = XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0)
            {
                continue;
            }

            if (cookie->EvType == XIRawButtonPress && ((XIRawEvent*)cookie->Data)->Detail == LeftButton)
            {
                Presses.Enqueue(Stopwatch.GetTimestamp());
            }

            XFreeEventData(display, cookie);
        }
    }

    // XEvent is a union of 24 longs.
    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(LibX11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport(LibX11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(LibX11)]
    private static partial int XFlush(nint display);

    [LibraryImport(LibX11)]
    private static partial int XNextEvent(nint display, byte* ev);

    [LibraryImport(LibX11)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(LibX11)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(LibXi)]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport(LibXi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
