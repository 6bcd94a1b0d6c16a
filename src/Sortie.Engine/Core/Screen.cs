namespace Sortie.Engine.Core;

/// <summary>The window (or virtual screen) in pixels. Screen points have their origin at the lower left.</summary>
public sealed class Screen
{
    internal Screen(int width, int height) => Resize(width, height);

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The part of the screen free of notches and bars: the whole window on the desktop.</summary>
    public Rect SafeArea { get; private set; }

    public float Aspect => Width / (float)Height;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} x {height} pixels cannot be drawn.");
        }

        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
    }

    /// <summary>Lets a host with insets (or a test) narrow the safe area; it is clipped to the screen.</summary>
    public void SetSafeArea(Rect area)
    {
        var x = Math.Clamp(area.X, 0, Width);
        var y = Math.Clamp(area.Y, 0, Height);
        SafeArea = new Rect(x, y, Math.Clamp(area.Width, 0, Width - x), Math.Clamp(area.Height, 0, Height - y));
    }
}
