namespace Sortie.Desktop.Rendering;

/// <summary>
/// OpenGL's glFlush, which raylib does not expose: it hands the commands issued so far to the GPU without
/// waiting. On a software renderer the rasteriser threads then work while the main thread goes on (and
/// keeps polling input), instead of all the drawing landing in the buffer swap. Where the library cannot
/// be found it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlFunctions.Find("glFlush");

    public static void Run()
    {
        if (Flush != null)
        {
            Flush();
        }
    }
}
