using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

/// <summary>Small widget trees for the UI tests, built the way the game's builders would.</summary>
internal static class UiBuilder
{
    public static Canvas Canvas(World world, string name = "Canvas", int sortingOrder = 0)
    {
        var obj = new SceneObject(world, name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle with explicit anchors, pivot, size and anchored position.</summary>
    public static RectTransform Rect(World world, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var obj = new SceneObject(world, name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchors(anchorMin, anchorMax);
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A rectangle placed by its lower-left corner in canvas units from the parent's lower-left corner.</summary>
    public static RectTransform Box(World world, string name, Transform parent, float x, float y, float width, float height) =>
        Rect(world, name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(width, height), new Vector2(x, y));

    /// <summary>A full-size rectangle stretched over its parent.</summary>
    public static RectTransform Stretch(World world, string name, Transform parent) =>
        Rect(world, name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>An image button that writes its name into <paramref name="pressed"/> when clicked.</summary>
    public static Button Button(World world, string name, Transform parent, float x, float y, float width, float height, List<string> pressed)
    {
        var rt = Box(world, name, parent, x, y, width, height);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => pressed.Add(name));
        return button;
    }
}
