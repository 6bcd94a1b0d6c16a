/*
 * Checks that a SafeArea component anchors its rectangle to the usable part of the screen, both
 * when it is created and when the screen changes later. Anchors are fractions of the screen, so
 * each pixel corner is divided by the width or height. The tests read results without stepping a
 * frame after a change, which requires the component to refit as part of the change itself.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Interface;

public class SafeArea_Fitting
{
    /// <summary>
    /// In the second case 120 / 1920 gives 0.0625 at the bottom and (120 + 1680) / 1920 gives
    /// 0.9375 at the top. The third is inset sideways as well: 50 / 1000 is 0.05 and (50 + 900) /
    /// 1000 is 0.95.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 0, 1080, 1920, 0f, 0f, 1f, 1f)]
    [InlineData(1080, 1920, 0, 120, 1080, 1680, 0f, 0.0625f, 1f, 0.9375f)]
    [InlineData(1000, 2000, 50, 0, 900, 1900, 0.05f, 0f, 0.95f, 0.95f)]
    public void Anchors_are_the_safe_areas_corners_as_fractions_of_the_screen(
        int width, int height, float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        host.World.Screen.SetSafeArea(new Rect(x, y, w, h));

        var area = MakeSafeArea(host.World);

        Assert.Equal(new Rect(x, y, w, h), area.safeArea);
        AssertNear(new Vector2(minX, minY), area.minAnchor);
        AssertNear(new Vector2(maxX, maxY), area.maxAnchor);
        Assert.Same(area.GetComponent<RectTransform>(), area.rectTransform);
        AssertNear(area.minAnchor, area.rectTransform!.AnchorMin);
        AssertNear(area.maxAnchor, area.rectTransform.AnchorMax);
    }

    [Fact]
    public void A_resize_after_creation_refits_the_rectangle_before_the_next_frame()
    {
        var host = new HeadlessHost();
        host.World.Screen.SetSafeArea(new Rect(0, 120, 1080, 1680));
        var area = MakeSafeArea(host.World);
        host.Step();

        // A desktop window's safe area is the whole of it; a notch-sized inset from before must not stay.
        host.World.Screen.Resize(1920, 1080);

        Assert.Equal(new Rect(0, 0, 1920, 1080), area.safeArea);
        AssertNear(Vector2.Zero, area.rectTransform!.AnchorMin);
        AssertNear(Vector2.One, area.rectTransform.AnchorMax);
        var placed = area.rectTransform.GetScreenRect();
        Assert.Equal(new Rect(0, 0, 1920, 1080), placed);

        host.World.Screen.SetSafeArea(new Rect(0, 0, 1920, 960));
        // Changing only the safe area, with the window size untouched, must trigger a refit too.
        AssertNear(new Vector2(1f, 960f / 1080f), area.rectTransform.AnchorMax);
    }

    private static SafeArea MakeSafeArea(World world)
    {
        var canvas = new SceneObject(world, "Canvas").AddComponent<Canvas>();
        var obj = new SceneObject(world, "SafeArea", canvas.Transform);
        // With a zero size delta the rectangle is exactly what its anchors span, so the screen
        // rectangle can be compared directly.
        obj.AddComponent<RectTransform>().SizeDelta = Vector2.Zero;
        return obj.AddComponent<SafeArea>();
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"Expected {expected}, got {actual}.");
}
