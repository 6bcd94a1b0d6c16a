/*
 * Checks the two orders that drawing depends on, canvases within the world and graphics within a
 * canvas, along with the colour each graphic ends up with. The draw colour combines the graphic's
 * own colour, a button's disabled tint and the alphas of the groups above it. The last test
 * compares the two ways to get it: walking up from the graphic, or using alphas gathered
 * beforehand for the canvas.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

public class UiSystem_DrawOrder
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    [Fact]
    public void Canvases_draw_by_sorting_order_then_creation_and_only_enabled_outer_ones_count()
    {
        var hud = UiBuilder.Canvas(World, "hud", sortingOrder: 5);
        var back = UiBuilder.Canvas(World, "back", sortingOrder: -1);
        var popup = UiBuilder.Canvas(World, "popup", sortingOrder: 5);
        var hidden = UiBuilder.Canvas(World, "hidden", sortingOrder: 9);
        // A nested canvas is not listed on its own, whatever its order: 100 would otherwise put it
        // last.
        new SceneObject(World, "inner", hud.Transform).AddComponent<Canvas>().SortingOrder = 100;
        hidden.SceneObject.SetActive(false);

        // hud and popup share order 5, so the one created earlier comes first.
        Assert.Equal([back, hud, popup], World.Ui.Canvases);

        back.SortingOrder = 7;
        // Reading the list again after the change shows that a new sorting order takes effect
        // without a step.
        Assert.Equal([hud, popup, back], World.Ui.Canvases);
    }

    [Fact]
    public void Graphics_come_parent_first_in_sibling_order_with_group_alpha_and_disabled_tint()
    {
        var canvas = UiBuilder.Canvas(World);
        var panel = UiBuilder.Stretch(World, "panel", canvas.Transform);
        var backdrop = panel.SceneObject.AddComponent<Image>();
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var button = UiBuilder.Button(World, "ok", panel.Transform, 0f, 0f, 100f, 100f, []);
        var label = UiBuilder.Stretch(World, "caption", button.Transform).SceneObject.AddComponent<Text>();
        var off = UiBuilder.Box(World, "off", panel.Transform, 0f, 0f, 10f, 10f).SceneObject.AddComponent<Image>();
        off.SceneObject.SetActive(false);
        var last = UiBuilder.Box(World, "last", panel.Transform, 0f, 0f, 10f, 10f).SceneObject.AddComponent<Image>();

        var graphics = new List<Graphic>();
        canvas.CollectGraphics(graphics);
        // The walk finishes the button's subtree before its next sibling, so the label precedes
        // last, and the inactive image is left out.
        Assert.Equal([backdrop, button.TargetGraphic!, label, last], graphics);

        button.Interactable = false;
        var drawn = button.TargetGraphic!.GetDrawColor();
        Assert.Equal(button.DisabledColor.R, drawn.R, 4);
        Assert.Equal(button.DisabledColor.A * 0.5f, drawn.A, 4);
        // The disabled tint reaches only the button's target graphic; the label keeps just the
        // panel group's 0.5.
        Assert.Equal(0.5f, label.GetDrawColor().A, 4);
    }

    [Fact]
    public void Group_alphas_looked_up_once_for_a_canvas_give_each_graphic_its_own_colour()
    {
        // Groups above the canvas, on it and between it and the graphic, at alphas whose products round differently by order.
        var outer = new SceneObject(World, "outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.7f;
        var middle = new SceneObject(World, "middle", outer.Transform);
        middle.AddComponent<CanvasGroup>().Alpha = 0.3f;
        var canvas = new SceneObject(World, "canvas", middle.Transform).AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
        var panel = UiBuilder.Stretch(World, "panel", canvas.Transform);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.11f;
        var image = UiBuilder.Stretch(World, "image", panel.Transform).SceneObject.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 0.37f);

        var above = new List<float>();
        // Collects from the canvas's parent upwards, nearest first. The canvas's own 0.9 is not in
        // the list.
        Graphic.GroupAlphasAbove(canvas.Transform, above);

        Assert.Equal([0.3f, 0.7f], above);
        // The colours are compared exactly, without a tolerance, so both paths must multiply the
        // alphas in an order that rounds the same way.
        Assert.Equal(image.GetDrawColor(), image.GetDrawColor(canvas.Transform, above.ToArray()));
    }
}
