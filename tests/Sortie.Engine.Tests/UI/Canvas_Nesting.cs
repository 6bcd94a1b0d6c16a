/*
 * Checks that IsRootCanvas follows the tree above a canvas as objects are reparented and canvases
 * come and go. One inner canvas is taken through each change in turn, so every step relies on the
 * state the one before it left.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

public class Canvas_Nesting
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void A_canvas_is_a_root_exactly_while_no_canvas_is_above_it()
    {
        var world = _host.World;
        var outer = new SceneObject(world, "outer");
        var middle = new SceneObject(world, "middle");
        var inner = new SceneObject(world, "inner", middle.Transform).AddComponent<Canvas>();
        Assert.True(inner.IsRootCanvas);

        middle.Transform.SetParent(outer.Transform);
        // The new ancestor carries no canvas yet, so having a parent alone changes nothing.
        Assert.True(inner.IsRootCanvas);

        var above = outer.AddComponent<Canvas>();
        Assert.False(inner.IsRootCanvas);

        world.Destroy(above);
        // Destroying is followed by a frame before the check, while adding and reparenting show at
        // once.
        _host.Step();
        Assert.True(inner.IsRootCanvas);

        var other = new SceneObject(world, "other").AddComponent<Canvas>();
        middle.Transform.SetParent(other.Transform);
        Assert.False(inner.IsRootCanvas);
        middle.Transform.SetParent(null);
        Assert.True(inner.IsRootCanvas);
    }
}
