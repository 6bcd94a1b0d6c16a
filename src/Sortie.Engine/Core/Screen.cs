namespace Sortie.Engine.Core;

/// <summary>The window (or virtual screen) in pixels. Screen points have their origin at the lower left.</summary>
public sealed class Screen
{
    private readonly Action? _changed;

    internal Screen(int width, int height, Action? changed = null)
    {
        Resize(width, height);
        _changed = changed;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The part of the screen free of notches and bars: the whole window on the desktop.</summary>
    public Rect SafeArea { get; private set; }

    public float Aspect => Width / (float)Height;

    /// <summary>
    /// Takes a new window size (the safe area becomes the whole of it). A change lays the World out again
    /// at once (see <see cref="World.ScreenChanged"/>); call it between frames, on the thread that steps the World.
    /// </summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} x {height} pixels cannot be drawn.");
        }

        var area = new Rect(0, 0, width, height);
        if (width == Width && height == Height && area == SafeArea)
        {
            return;
        }

        Width = width;
        Height = height;
        SafeArea = area;
        _changed?.Invoke();
    }

    /// <summary>Lets a host with insets (or a test) narrow the safe area; it is clipped to the screen.</summary>
    public void SetSafeArea(Rect area)
    {
        var x = Math.Clamp(area.X, 0, Width);
        var y = Math.Clamp(area.Y, 0, Height);
        var clipped = new Rect(x, y, Math.Clamp(area.Width, 0, Width - x), Math.Clamp(area.Height, 0, Height - y));
        if (clipped == SafeArea)
        {
            return;
        }

        SafeArea = clipped;
        _changed?.Invoke();
    }
}
