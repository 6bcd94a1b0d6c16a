using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>A health bar on a small world-space canvas: a dark back, a filled bar and, for the wall, a number.</summary>
internal static class HealthBarBuilder
{
    // Canvas units per world unit; the bars are laid out in pixels-like units and shrunk into the scene.
    private const float WorldScale = 0.01f;

    public static Canvas Build(World world, string name, Transform parent, Vector3 localPosition, Vector2 size, out Image fill)
    {
        var obj = new SceneObject(world, name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = new Vector3(WorldScale);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = size;

        var back = Stretch(world, "Background", obj.Transform).SceneObject.AddComponent<Image>();
        back.Color = new Color(0.1f, 0.1f, 0.1f, 0.8f);
        back.RaycastTarget = false;

        fill = Stretch(world, "Fill", obj.Transform).SceneObject.AddComponent<Image>();
        fill.Color = new Color(0.85f, 0.2f, 0.2f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        return canvas;
    }

    public static Text AddLabel(World world, Canvas canvas)
    {
        var text = Stretch(world, "Health", canvas.Transform).SceneObject.AddComponent<Text>();
        text.FontSize = canvas.RectTransform.SizeDelta.Y * 0.8f;
        text.Bold = true;
        return text;
    }

    private static RectTransform Stretch(World world, string name, Transform parent)
    {
        var rect = new SceneObject(world, name, parent).AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }
}
