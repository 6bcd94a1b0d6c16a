/*
 * Instantiates a template whose child carries an `ObjectTester` and checks that the child is
 * marked for removal at once, is gone after one host step, and leaves its parent in place.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Battle;

public class ObjectTester_RemovesAtCreation
{
    [Fact]
    public void A_tester_in_a_template_leaves_the_scene_at_the_end_of_the_frame_and_its_parent_stays()
    {
        var host = new HeadlessHost();
        var template = new Template("level", world =>
        {
            var root = new SceneObject(world, "level");
            new SceneObject(world, "tester", root.Transform).AddComponent<ObjectTester>();
            return root;
        });

        var level = host.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Fetched before the step, since the parent has no child left afterwards.
        var tester = level.Transform.GetChild(0).SceneObject;
        Assert.True(tester.IsDestroying);
        Assert.False(tester.IsDestroyed);

        host.Step();

        Assert.True(tester.IsDestroyed);
        Assert.False(level.IsDestroyed);
        Assert.Equal(0, level.Transform.ChildCount);
    }
}
