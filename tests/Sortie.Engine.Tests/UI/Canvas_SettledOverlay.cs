using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

/// <summary>
/// An overlay canvas at the scene's root lays itself out again only when its tree, the screen's scale or its own
/// object's placement changed; these are the changes that no layout call of their own settles.
/// </summary>
public class Canvas_SettledOverlay
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    [Theory]
    [InlineData("nothing", 520f, 930f)]
    [InlineData("reference resolution doubled", 530f, 945f)]
    [InlineData("canvas object scaled from outside", 520f, 930f)]
    [InlineData("canvas object turned from outside", 520f, 930f)]
    [InlineData("rectangle added to the holder", 570f, 980f)]
    public void A_settled_overlay_places_its_widgets_again_after(string change, float x, float y)
    {
        // A 1080 x 1920 screen at scale 1. The widget's pivot sits 20 x 30 units below and left of its parent
        // rectangle's upper-right corner; its holder has no rectangle at first, so that corner is the holder's origin
        // at the screen's middle.
        var canvas = UiBuilder.Canvas(World);
        var holder = UiBuilder.Stretch(World, "panel", canvas.Transform);
        var plain = new SceneObject(World, "holder", holder.Transform);
        var widget = UiBuilder.Rect(World, "widget", plain.Transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(100f, 50f), new Vector2(-20f, -30f));
        for (var i = 0; i < 3; i++)
        {
            _host.Step();
        }

        switch (change)
        {
            case "reference resolution doubled":
                canvas.ReferenceResolution = new Vector2(2160f, 3840f);
                break;
            case "canvas object scaled from outside":
                canvas.Transform.LocalScale = new Vector3(2f, 2f, 1f);
                break;
            case "canvas object turned from outside":
                canvas.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
                break;
            case "rectangle added to the holder":
                // 100 x 100 on its parent's middle: the widget's corner is now 50 units from the screen's middle.
                plain.AddComponent<RectTransform>();
                break;
        }

        _host.Step();
        _host.Step();

        // Raw transform reads: nothing here asks a rectangle, which would lay it out on the spot.
        var placed = widget.Transform.Position;
        Assert.Equal(x, placed.X, 3);
        Assert.Equal(y, placed.Y, 3);
    }
}
