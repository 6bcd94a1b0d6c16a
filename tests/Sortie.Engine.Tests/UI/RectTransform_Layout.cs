/*
 * Checks the arithmetic that turns anchors, pivot, size and anchored position into a rectangle in
 * screen pixels. Most cases build a small tree with UiBuilder under an overlay canvas, change the
 * screen or the rectangle, and compare through AssertRect. The expected numbers rest on a
 * reference resolution of 1080 x 1920, so a 540-wide screen halves positions and sizes. Where a
 * layout pass is under test, the raw transform is read before GetScreenRect, because asking the
 * rectangle would itself lay it out.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

public class RectTransform_Layout
{
    [Theory]
    [InlineData("top right corner", 1080, 860f, 1790f, 200f, 100f)]
    [InlineData("top right corner", 540, 430f, 895f, 100f, 50f)]
    [InlineData("stretched with margins", 1080, 10f, 20f, 1060f, 1880f)]
    [InlineData("stretched with margins", 540, 5f, 10f, 530f, 940f)]
    [InlineData("bottom centre", 1080, 340f, 50f, 400f, 200f)]
    [InlineData("bottom centre", 540, 170f, 25f, 200f, 100f)]
    [InlineData("right half of a panel", 1080, 350f, 200f, 250f, 500f)]
    [InlineData("right half of a panel", 540, 175f, 100f, 125f, 250f)]
    public void Anchors_pivot_and_size_give_the_screen_rectangle(string layout, int screenWidth, float x, float y, float width, float height)
    {
        // Multiplying before dividing keeps the integer height exact: 540 * 16 / 9 is 960, which
        // holds the canvas at 1080 x 1920 units for both widths.
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = screenWidth, ScreenHeight = screenWidth * 16 / 9 });
        var world = host.World;
        var canvas = UiBuilder.Canvas(world).Transform;
        // The last arm nests two rectangles: the panel spans 100 to 600 across, and anchors from
        // 0.5 to 1 with no size delta leave 350 to 600, so x is 350 and the width 250.
        var rect = layout switch
        {
            "top right corner" => TopRight(world, canvas),
            "stretched with margins" => StretchedWithMargins(world, canvas),
            "bottom centre" => UiBuilder.Rect(world, "bar", canvas, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(400f, 200f), new(0f, 50f)),
            _ => UiBuilder.Rect(world, "half", UiBuilder.Box(world, "panel", canvas, 100f, 200f, 500f, 500f).Transform, new(0.5f, 0f), Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero),
        };

        AssertRect(new Rect(x, y, width, height), rect.GetScreenRect());
    }

    [Theory]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1080, 0.5625f, 1920f, 1920f)]
    [InlineData(2160, 1920, 1f, 2160f, 1920f)]
    public void An_overlay_canvas_fits_the_reference_resolution_by_the_smaller_ratio(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        var canvas = UiBuilder.Canvas(new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height }).World);
        // The scale is the smaller of width / 1080 and height / 1920. For 1080 x 1080 that is
        // min(1, 0.5625) = 0.5625, and the canvas becomes 1080 / 0.5625 = 1920 units on each side,
        // so the reference area still fits.
        Assert.Equal(scale, canvas.ScaleFactor, 5);
        Assert.Equal(canvasWidth, canvas.Size.X, 2);
        Assert.Equal(canvasHeight, canvas.Size.Y, 2);
        AssertRect(new Rect(0f, 0f, width, height), canvas.RectTransform.GetScreenRect());
    }

    [Fact]
    public void A_resized_window_keeps_anchored_widgets_on_their_anchors_even_for_raw_transform_reads()
    {
        var host = new HeadlessHost();
        var corner = TopRight(host.World, UiBuilder.Canvas(host.World).Transform);
        host.Step();

        host.World.Screen.Resize(540, 1200);
        host.Step();

        // Scale 0.5 and a canvas 1080 x 2400 units tall: the corner's pivot stays 20 x 30 units in.
        Assert.Equal(new Vector3(530f, 1185f, 0f), corner.Transform.Position);
        AssertRect(new Rect(430f, 1135f, 100f, 50f), corner.GetScreenRect());
    }

    [Fact]
    public void A_resize_lays_out_at_once_after_the_handlers_and_an_unchanged_size_lays_out_nothing()
    {
        var host = new HeadlessHost();
        var corner = TopRight(host.World, UiBuilder.Canvas(host.World).Transform);
        host.Step();
        var seen = new List<Vector3>();
        // The handler records the raw position during the resize, which shows whether layout has
        // run by then.
        host.World.ScreenChanged += () => seen.Add(corner.Transform.Position);

        host.World.Screen.Resize(540, 1200);

        // Between frames, before any step: the handlers ran first, then the canvases were placed for the new size.
        Assert.Single(seen);
        // The handler still sees the place for the old screen, 1080 - 20 by 1920 - 30.
        Assert.Equal(new Vector3(1060f, 1890f, 0f), seen[0]);
        Assert.Equal(new Vector3(530f, 1185f, 0f), corner.Transform.Position);
        var version = host.World.ScreenVersion;
        host.World.Screen.Resize(540, 1200);
        // Resizing to the size already in force neither calls the handler again nor raises the
        // screen version.
        Assert.Equal((1, version), (seen.Count, host.World.ScreenVersion));
    }

    [Fact]
    public void A_widget_instantiated_under_a_panel_keeps_its_anchored_place_and_one_reparented_keeping_world_position_stays_put()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var canvas = UiBuilder.Canvas(world).Transform;
        // The template sets anchors and offsets while the object has no parent, so they only gain
        // a screen place once Instantiate puts it under the canvas.
        var badge = new Template("badge", w =>
        {
            var obj = new SceneObject(w, "badge");
            var rt = obj.AddComponent<RectTransform>();
            rt.SetAnchors(Vector2.One, Vector2.One);
            rt.Pivot = Vector2.One;
            rt.SizeDelta = new Vector2(200f, 100f);
            rt.AnchoredPosition = new Vector2(-20f, -30f);
            return obj;
        });

        var made = world.Instantiate(badge, canvas).GetComponent<RectTransform>()!;
        host.Step();
        AssertRect(new Rect(860f, 1790f, 200f, 100f), made.GetScreenRect());

        var panel = UiBuilder.Box(world, "panel", canvas, 0f, 0f, 500f, 500f);
        made.Transform.SetParent(panel.Transform, keepWorldPosition: true);
        host.Step();
        AssertRect(new Rect(860f, 1790f, 200f, 100f), made.GetScreenRect());
        // The pivot stays at (1060, 1890) while its anchor becomes the panel's upper-right corner
        // at (500, 500), so the anchored position takes up the difference.
        Assert.Equal(new Vector2(560f, 1390f), made.AnchoredPosition);
    }

    [Fact]
    public void Size_with_current_anchors_sets_the_width_of_a_stretched_rectangle_about_its_pivot()
    {
        var world = new HeadlessHost().World;
        var strip = UiBuilder.Rect(world, "strip", UiBuilder.Canvas(world).Transform, new(0f, 0.5f), new(1f, 0.5f), new(0.5f), new(0f, 80f), Vector2.Zero);

        strip.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 500f);

        // The anchors already give 1080 units, so the size delta is 500 - 1080 = -580. The centred
        // pivot stays at 540, which puts the left edge at 290.
        Assert.Equal(new Vector2(-580f, 80f), strip.SizeDelta);
        AssertRect(new Rect(290f, 920f, 500f, 80f), strip.GetScreenRect());
    }

    /// <summary>
    /// Compares to two decimals, as scaling leaves small float errors. It is internal because the
    /// screen position tests import it.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    private static RectTransform TopRight(World world, Transform canvas) =>
        UiBuilder.Rect(world, "corner", canvas, Vector2.One, Vector2.One, Vector2.One, new(200f, 100f), new(-20f, -30f));

    private static RectTransform StretchedWithMargins(World world, Transform canvas)
    {
        var rt = UiBuilder.Stretch(world, "frame", canvas);
        // Offsets run from each anchor to its own corner, so the lower-left margin is positive and
        // the upper-right one negative to move inwards.
        rt.OffsetMin = new Vector2(10f, 20f);
        rt.OffsetMax = new Vector2(-10f, -20f);
        return rt;
    }
}
