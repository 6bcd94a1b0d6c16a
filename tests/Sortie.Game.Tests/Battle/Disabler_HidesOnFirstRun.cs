/*
 * Checks that a Disabler leaves its object active when added and, on the first step, deactivates
 * it without destroying it.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Battle;

public class Disabler_HidesOnFirstRun
{
    [Fact]
    public void Its_object_stays_until_the_first_frame_then_is_hidden_with_its_children()
    {
        var host = new HeadlessHost();
        var marker = new SceneObject(host.World, "editor marker");
        var child = new SceneObject(host.World, "gizmo", marker.Transform);
        marker.AddComponent<Disabler>();
        Assert.True(marker.ActiveSelf);

        host.Step();

        Assert.False(marker.ActiveSelf);
        // The child has no Disabler; it is hidden through its parent, hence ActiveInHierarchy.
        Assert.False(child.ActiveInHierarchy);
        Assert.False(marker.IsDestroyed);
    }
}
