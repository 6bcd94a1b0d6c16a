/*
 * Checks that destroying an object also ends the routines of the objects below it. The routine
 * belongs to the child while only the parent is destroyed, and it runs once with a next-frame wait
 * and once with an end-of-frame wait, since these resume at different points of a frame.
 */
using System.Collections;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Routines;

namespace Sortie.Engine.Tests.Routines;

public class Routine_Ownership
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_takes_no_further_step_once_its_object_is_marked_for_destruction(bool endOfFrame)
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f });
        var parent = new SceneObject(host.World, "parent");
        var child = new SceneObject(host.World, "child");
        child.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        var steps = 0;
        child.AddComponent<Runner>().StartRoutine(Body());
        host.Step();
        // One step ran inside StartRoutine and one in the first frame, with either wait.
        Assert.Equal(2, steps);

        // Marked in the frame's Update, before routines resume: the step due in this frame must not run.
        host.World.Destroy(parent);
        host.Step(3);

        Assert.Equal(2, steps);
        Assert.Equal(0, host.World.Routines.Count);

        IEnumerator Body()
        {
            while (true)
            {
                steps++;
                yield return endOfFrame ? Wait.EndOfFrame : null;
            }
        }
    }

    private sealed class Runner : Component
    {
    }
}
