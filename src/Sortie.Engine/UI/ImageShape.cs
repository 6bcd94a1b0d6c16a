namespace Sortie.Engine.UI;

/// <summary>What an image without a sprite draws.</summary>
public enum ImageShape
{
    Rectangle = 0,
    RoundedRectangle = 1,
    Circle = 2,
}
