using Raylib_cs;

namespace Sortie.Desktop.Hosting;

/// <summary>The window's icon: the sortie.png that ships beside the program (drawn by tools/make_icon.py).</summary>
public static class WindowIcon
{
    public const string FileName = "sortie.png";

    /// <summary>Sets the icon of the open window; a missing or unreadable file leaves the system's default, with a warning.</summary>
    public static void Apply(TextWriter warnings)
    {
        ArgumentNullException.ThrowIfNull(warnings);
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            warnings.WriteLine($"sortie: no window icon at {path}; the window keeps the system's.");
            return;
        }

        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            warnings.WriteLine($"sortie: the window icon {path} could not be read; the window keeps the system's.");
            return;
        }

        try
        {
            // The window system wants 32-bit RGBA whatever the PNG holds.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
