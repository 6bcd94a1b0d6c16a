/*
 * Checks that the graphics a canvas reports follow each change to its tree. Every case builds two
 * identical bars, lets both draw for two frames, makes one change to the first and compares the
 * names of the collected graphics at once and a frame later. The second bar is read each time as
 * well, to show that the change did not reach it, and is then changed itself while the first is
 * watched.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

/// <summary>
/// A world-space canvas keeps the list of its graphics between frames: whatever changes its tree shows at once, and
/// only there (another enemy's bar, which keeps its own list, shows as it was, and its own changes still show).
/// </summary>
public class Canvas_KeptGraphics
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    /// <summary>
    /// The second value lists object names in the order the canvas reports them, with a plus sign
    /// after a name for a Text. Each label must match a case of the switch exactly, as an unmatched
    /// one changes nothing.
    /// </summary>
    [Theory]
    [InlineData("image added to a drawn object", "back,back+,fill")]
    [InlineData("image added to an object with none", "back,fill,spare")]
    [InlineData("new child with an image", "back,fill,late")]
    [InlineData("object hidden", "back")]
    [InlineData("object hidden and shown again", "back,fill")]
    [InlineData("graphic disabled", "fill")]
    [InlineData("graphic destroyed", "back")]
    [InlineData("object with an image moved out", "back")]
    [InlineData("object with an image moved in", "back,fill,outside")]
    [InlineData("siblings reordered", "fill,back")]
    [InlineData("canvas hidden", "")]
    public void A_change_to_the_tree_shows_in_the_next_list(string change, string expected)
    {
        var (canvas, back, fill, spare) = Bar("enemy");
        var canvasObj = canvas.SceneObject;
        var (other, _, otherFill, otherSpare) = Bar("other enemy");
        // Its parent has no canvas, so its image belongs to neither bar until a case moves it
        // under one.
        var outside = UiBuilder.Stretch(World, "outside", new SceneObject(World, "elsewhere").Transform);
        outside.SceneObject.AddComponent<Image>();

        // Two frames drawn as they were, so the lists are kept before anything changes.
        for (var i = 0; i < 2; i++)
        {
            _host.Step();
            Assert.Equal("back,fill", Names(canvas));
            Assert.Equal("back,fill", Names(other));
        }

        switch (change)
        {
            case "image added to a drawn object":
                // A second graphic on the same object comes right after the first and before the
                // next sibling, hence back, back+, fill.
                back.SceneObject.AddComponent<Text>();
                break;
            case "image added to an object with none":
                spare.SceneObject.AddComponent<Image>();
                break;
            case "new child with an image":
                UiBuilder.Stretch(World, "late", canvasObj.Transform).SceneObject.AddComponent<Image>();
                break;
            case "object hidden":
                fill.SceneObject.SetActive(false);
                break;
            case "object hidden and shown again":
                fill.SceneObject.SetActive(false);
                // Reading the list here makes the canvas take note of the hidden state, so showing
                // the object again has to change the list a second time.
                Assert.Equal("back", Names(canvas));
                fill.SceneObject.SetActive(true);
                break;
            case "graphic disabled":
                back.Enabled = false;
                break;
            case "graphic destroyed":
                World.Destroy(fill);
                // Destroying is given a frame to take effect before the lists are read; the other
                // cases are read with no step between.
                _host.Step();
                break;
            case "object with an image moved out":
                // The new parent is under no canvas, so the image drops out of this list and joins
                // no other.
                fill.Transform.SetParent(outside.Transform);
                break;
            case "object with an image moved in":
                outside.Transform.SetParent(canvasObj.Transform);
                break;
            case "siblings reordered":
                // The list follows sibling order, so index 0 puts fill ahead of back.
                fill.Transform.SetSiblingIndex(0);
                break;
            case "canvas hidden":
                canvasObj.SetActive(false);
                break;
        }

        // Read straight after the change, as a drawing in the same frame would, and again after a frame.
        Assert.Equal(expected, Names(canvas));
        Assert.Equal("back,fill", Names(other));
        _host.Step();
        Assert.Equal(expected, Names(canvas));
        Assert.Equal("back,fill", Names(other));

        // The other bar's own changes show in its list, and leave this one's as it is.
        otherSpare.SceneObject.AddComponent<Image>();
        World.Destroy(otherFill);
        _host.Step();
        Assert.Equal("back,spare", Names(other));
        Assert.Equal(expected, Names(canvas));
    }

    /// <summary>
    /// Builds a world-space bar under an object of its own, with the children back, fill and spare
    /// in that order. Spare has a rectangle but no graphic, so a fresh bar reports back,fill. The
    /// scale of 0.01 makes the 100 x 14 rectangle 1 x 0.14 units in the world.
    /// </summary>
    private (Canvas Canvas, Image Back, Image Fill, RectTransform Spare) Bar(string owner)
    {
        var enemy = new SceneObject(World, owner);
        var canvasObj = new SceneObject(World, "bar", enemy.Transform);
        canvasObj.Transform.LocalScale = new Vector3(0.01f);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(100f, 14f);
        var back = UiBuilder.Stretch(World, "back", canvasObj.Transform).SceneObject.AddComponent<Image>();
        var fill = UiBuilder.Stretch(World, "fill", canvasObj.Transform).SceneObject.AddComponent<Image>();
        var spare = UiBuilder.Stretch(World, "spare", canvasObj.Transform);
        return (canvas, back, fill, spare);
    }

    /// <summary>
    /// Collects into a new list on each call, so nothing from an earlier read can show. With no
    /// graphics the result is an empty string, which is what the hidden canvas expects.
    /// </summary>
    private static string Names(Canvas canvas)
    {
        var graphics = new List<Graphic>();
        canvas.CollectGraphics(graphics);
        return string.Join(",", graphics.Select(g => g.SceneObject.Name + (g is Text ? "+" : "")));
    }
}
