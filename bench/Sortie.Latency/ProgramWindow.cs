namespace Sortie.Latency;

/// <summary>A program's top-level window on the display: where it is on the root window and how big.</summary>
internal readonly record struct ProgramWindow(nuint Id, int X, int Y, int Width, int Height)
{
    /// <summary>The largest viewable top-level window whose _NET_WM_PID is <paramref name="pid"/>, or null (GLFW keeps an unmapped helper window too).</summary>
    public static unsafe ProgramWindow? Find(nint display, int pid)
    {
        var root = X11.XDefaultRootWindow(display);
        var pidAtom = X11.XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0 || X11.XQueryTree(display, root, out _, out _, out var children, out var count) == 0)
        {
            return null;
        }

        ProgramWindow? best = null;
        var attributes = stackalloc byte[256];
        for (var i = 0; i < count; i++)
        {
            var window = children[i];
            if (X11.XGetWindowProperty(display, window, pidAtom, 0, 1, 0, 0, out _, out var format, out var items, out _, out var value) != 0 || value == null)
            {
                continue;
            }

            var owner = format == 32 && items == 1 ? (int)*(long*)value : -1;
            _ = X11.XFree(value);
            if (owner != pid || X11.XGetWindowAttributes(display, window, attributes) == 0 || *(int*)(attributes + 92) != X11.IsViewable)
            {
                continue;
            }

            var (width, height) = (*(int*)(attributes + 8), *(int*)(attributes + 12));
            _ = X11.XTranslateCoordinates(display, window, root, 0, 0, out var x, out var y, out _);
            if (best is null || width * height > best.Value.Width * best.Value.Height)
            {
                best = new ProgramWindow(window, x, y, width, height);
            }
        }

        if (children != null)
        {
            _ = X11.XFree(children);
        }

        return best;
    }
}
