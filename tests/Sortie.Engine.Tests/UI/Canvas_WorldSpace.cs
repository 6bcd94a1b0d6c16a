/*
 * Checks how a canvas in world space turns its units into world corners and how it treats presses.
 * Both tests start from MakeEnemyWithHealthBar, which hangs a canvas, a stretched bar and a slider
 * under an enemy in the fixture's world. One moves the enemy and reads the corners again after a
 * step; the other presses the bar where the camera shows it.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

public class Canvas_WorldSpace
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    [Fact]
    public void A_health_bar_maps_its_canvas_units_into_the_world_and_follows_its_owner()
    {
        var (enemy, bar, slider) = MakeEnemyWithHealthBar();
        var fill = UiBuilder.Stretch(World, "fill", bar.Transform);
        slider.FillRect = fill;
        slider.Value = 0.25f;

        Span<Vector3> corners = stackalloc Vector3[4];
        bar.GetWorldCorners(corners);
        // The 200 x 20 canvas at scale 0.01 spans 2 x 0.2 world units about (0, 2, 5). Corner 0 is
        // the lower left and corner 2 the upper right.
        AssertNear(new Vector3(-1f, 1.9f, 5f), corners[0]);
        AssertNear(new Vector3(1f, 2.1f, 5f), corners[2]);

        enemy.Transform.Position = new Vector3(3f, 0f, 0f);
        _host.Step();
        fill.GetWorldCorners(corners);
        AssertNear(new Vector3(2f, 1.9f, 5f), corners[0]);
        // The owner's move puts the left edge at 3 - 1 = 2, and a quarter of the 2-unit width ends
        // the fill at 2.5.
        AssertNear(new Vector3(2.5f, 2.1f, 5f), corners[2]);
    }

    [Fact]
    public void A_button_on_a_world_space_canvas_takes_no_press()
    {
        var camera = new SceneObject(World, "camera").AddComponent<Camera>();
        camera.SceneObject.Tag = "MainCamera";
        var (_, bar, _) = MakeEnemyWithHealthBar();
        bar.SceneObject.AddComponent<Image>();
        var pressed = 0;
        bar.SceneObject.AddComponent<Button>().OnClick.AddListener(() => pressed++);

        var onScreen = bar.GetScreenRect();
        // Without a visible area the press could simply miss, and the count of zero below would
        // prove nothing.
        Assert.True(onScreen.Width > 0f);
        _host.Press(onScreen.Center);
        _host.Step();

        Assert.Equal(0, pressed);
        Assert.False(World.Pointer.PressWasOnUi);
    }

    private (SceneObject Enemy, RectTransform Bar, Slider Slider) MakeEnemyWithHealthBar()
    {
        var enemy = new SceneObject(World, "enemy");
        var canvasObj = new SceneObject(World, "bar canvas", enemy.Transform);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvasObj.Transform.LocalPosition = new Vector3(0f, 2f, 5f);
        canvasObj.Transform.LocalScale = new Vector3(0.01f);
        canvas.RectTransform.SizeDelta = new Vector2(200f, 20f);
        var bar = UiBuilder.Stretch(World, "bar", canvasObj.Transform);
        return (enemy, bar, bar.SceneObject.AddComponent<Slider>());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
}
