using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>A label with an icon beside it, set together.</summary>
public sealed class TextAndIconHelper : Component
{
    public Text? text;
    public Image? icon;

    public void SetText(string _string)
    {
        if (text is not null)
        {
            text.Value = _string ?? string.Empty;
        }
    }

    /// <summary>The icon's sprite, the image resized to the sprite's own size.</summary>
    public void SetIcon(string? _icon, Vector2 spriteSize)
    {
        if (icon is null)
        {
            return;
        }

        icon.Sprite = _icon;
        icon.RectTransform.SizeDelta = spriteSize;
    }
}
