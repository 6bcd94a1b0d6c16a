using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

/// <summary>
/// A world-space canvas lays itself out again only when something under it changed; these are the changes
/// that no layout call of their own settles, so only the canvas's next frame puts the widget on its anchors.
/// </summary>
public class Canvas_SettledLayout
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    [Theory]
    [InlineData("rectangle added to the holder", 50f, 50f)]
    [InlineData("rectangle taken off the holder", 0f, 0f)]
    [InlineData("widget reparented onto the canvas", 100f, 10f)]
    [InlineData("rectangle added above the canvas", 50f, 50f)]
    public void A_settled_world_canvas_places_its_widgets_again_after(string change, float x, float y)
    {
        // A bar of 200 x 20; the widget sits on its parent rectangle's upper-right corner.
        var owner = new SceneObject(World, "enemy");
        var canvasObj = new SceneObject(World, "bar", owner.Transform);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(200f, 20f);
        var holder = new SceneObject(World, "holder", canvasObj.Transform);
        var box = UiBuilder.Rect(World, "box", owner.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(100f), Vector2.Zero);
        var widget = UiBuilder.Rect(World, "widget", holder.Transform, Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(10f), Vector2.Zero);
        if (change == "rectangle taken off the holder")
        {
            holder.AddComponent<RectTransform>();
        }

        if (change == "widget reparented onto the canvas")
        {
            widget.Transform.SetParent(box.Transform, keepWorldPosition: false);
        }

        if (change == "rectangle added above the canvas")
        {
            // The canvas's own rectangle sits on the upper-right corner of its parent's rectangle, once there is one.
            canvas.RectTransform.SetAnchors(Vector2.One, Vector2.One);
            canvas.RectTransform.AnchoredPosition = Vector2.Zero;
        }

        for (var i = 0; i < 3; i++)
        {
            _host.Step();
        }

        switch (change)
        {
            case "rectangle added to the holder":
                holder.AddComponent<RectTransform>();
                break;
            case "rectangle taken off the holder":
                World.Destroy(holder.GetComponent<RectTransform>());
                break;
            case "widget reparented onto the canvas":
                widget.Transform.SetParent(canvasObj.Transform, keepWorldPosition: false);
                break;
            default:
                owner.AddComponent<RectTransform>();
                break;
        }

        _host.Step();
        _host.Step();

        // Raw transform reads: nothing here asks the rectangle, which would lay it out on the spot.
        var placed = change == "rectangle added above the canvas" ? canvasObj.Transform.LocalPosition : widget.Transform.LocalPosition;
        Assert.Equal(new Vector3(x, y, 0f), placed);
    }
}
