using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// The small vocabulary the panel builders lay the canvas out with: rectangles placed on an anchor in
/// canvas units, images, labels and the game's palette.
/// </summary>
internal static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);

    // The dark of text outlines, pills and sockets.
    public static readonly Color Ink = Hex("#2B2B40");
    public static readonly Color Gold = Hex("#FFC83D");
    public static readonly Color AttackRed = Hex("#E5533D");
    public static readonly Color DealBlue = Hex("#3D8BE5");
    public static readonly Color Inactive = Hex("#3A3A3A").WithAlpha(0.55f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.22f);
    public static readonly Color Dim = new(0.04f, 0.05f, 0.12f, 0.62f);

    public static Color Hex(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"'{hex}' is not a #RRGGBB colour.", nameof(hex));

    /// <summary>A rectangle whose pivot sits <paramref name="position"/> away from one anchor point of its parent.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(parent.SceneObject.World, name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot ?? Centre;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle covering its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0f)
    {
        var obj = new SceneObject(parent.SceneObject.World, name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = new Vector2(-2f * inset);
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string? sprite = null, ImageShape shape = ImageShape.Rectangle)
    {
        var image = Rect(parent, name, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.Shape = shape;
        image.PreserveAspect = sprite is not null;
        return image;
    }

    /// <summary>An image that only decorates: presses pass through it to what it lies on.</summary>
    public static Image Decoration(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string? sprite = null, ImageShape shape = ImageShape.Rectangle)
    {
        var image = Image(parent, name, anchor, position, size, color, sprite, shape);
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, string value = "", TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Rect(parent, name, anchor, position, size).SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Value = value;
        text.Alignment = alignment;
        text.Bold = true;
        text.Wrap = false;
        text.Color = Color.White;
        return text;
    }

    /// <summary>A label covering its parent.</summary>
    public static Text FillLabel(Transform parent, string name, float fontSize, string value = "")
    {
        var text = Stretch(parent, name).SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Value = value;
        text.Bold = true;
        text.Wrap = false;
        text.Color = Color.White;
        return text;
    }

    /// <summary>
    /// A round button: a soft shadow, a face in <paramref name="face"/> with an icon on it. The press area
    /// is a clear disc on the button's own object, so rings and labels added below it press it too.
    /// </summary>
    public static Button RoundButton(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter, Color face, string icon, Color iconColor, float iconShare = 0.55f)
    {
        var root = Rect(parent, name, anchor, position, new Vector2(diameter));
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.Shape = ImageShape.Circle;
        var button = root.SceneObject.AddComponent<Button>();

        var size = new Vector2(diameter);
        Decoration(root.Transform, "Shadow", Centre, new Vector2(0f, -diameter * 0.045f), size, Shadow, shape: ImageShape.Circle);
        var faceImage = Decoration(root.Transform, "Face", Centre, Vector2.Zero, size, face, "button:round", ImageShape.Circle);
        Decoration(root.Transform, "Icon", Centre, Vector2.Zero, size * iconShare, iconColor, icon);
        button.TargetGraphic = faceImage;
        return button;
    }
}
