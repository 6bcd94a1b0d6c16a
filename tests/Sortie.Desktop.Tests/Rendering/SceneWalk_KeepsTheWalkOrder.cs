/*
 * Builds a scene of a cube, a crowd under one animator and another cube, noting in creation order
 * the renderers a depth-first walk should find. SceneWalk may return stretches of children as Run
 * entries, so Flatten puts these back in place before the lists are compared.
 */
using Sortie.Desktop.Rendering;
using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Desktop.Tests.Rendering;

/// <summary>
/// A crowd's children are walked in runs on other threads; what the walk finds must come out as one walk in order
/// would find it (the order draws are made in decides depth ties), each with the animator it inherits.
/// </summary>
public sealed class SceneWalk_KeepsTheWalkOrder
{
    [Theory]
    [InlineData(40)]
    [InlineData(1000)]
    public void Renderers_ComeInDepthFirstOrder_WithTheirAnimator(int crowdSize)
    {
        var world = new HeadlessHost().World;
        var before = new SceneObject(world, "before");
        before.AddComponent<MeshRenderer>().Mesh = "Cube";
        var crowd = new SceneObject(world, "crowd");
        var animator = crowd.AddComponent<Animator>();
        var expected = new List<Component> { before.GetComponent<MeshRenderer>()! };
        for (var i = 0; i < crowdSize; i++)
        {
            var member = new SceneObject(world, $"member {i}", crowd.Transform);
            var body = member.AddComponent<MeshRenderer>();
            body.Mesh = "Soldier";
            if (i % 7 == 3)
            {
                // An inactive member must not be found, so it is left out of the expected list and
                // gets no hat. Of 40 members 6 are inactive and 7 of the others have hats, which
                // makes 34 + 7 + 2 cubes = 43 renderers.
                member.SetActive(false);
                continue;
            }

            expected.Add(body);
            if (i % 5 == 0)
            {
                var hat = new SceneObject(world, "hat", member.Transform).AddComponent<MeshRenderer>();
                hat.Mesh = "Sphere";
                expected.Add(hat);
            }
        }

        var after = new SceneObject(world, "after").AddComponent<MeshRenderer>();
        after.Mesh = "Cube";
        expected.Add(after);

        using var walk = new SceneWalk();
        // The second pass reuses the same walk, so results left over from the first would show as
        // extra entries.
        for (var pass = 0; pass < 2; pass++)
        {
            walk.Walk(world.Roots);
            var found = new List<SceneWalk.Found>();
            Flatten(walk, walk.Entries, found);
            Assert.Equal(expected, found.Select(f => f.Component));
            // Only the two objects outside the crowd use the Cube mesh, and they have no animator
            // above them.
            Assert.All(found, f => Assert.Same(f.Mesh == "Cube" ? null : animator, f.Animator));
        }
    }

    private static void Flatten(SceneWalk walk, List<SceneWalk.Found> entries, List<SceneWalk.Found> into)
    {
        foreach (var entry in entries)
        {
            if (entry.Kind == SceneWalk.Kind.Run)
            {
                // The run is opened where it stands, since adding its entries later would lose the
                // order under test.
                Flatten(walk, walk.RunEntries(entry.Run), into);
            }
            else
            {
                into.Add(entry);
            }
        }
    }
}
