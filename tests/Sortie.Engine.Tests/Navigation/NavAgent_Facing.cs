/*
 * Walks an agent along the world axes, one leg after another, and compares its rotation after each
 * step with a facing worked out anew for that leg. Each list of ways is walked by a single agent,
 * so a facing kept too long from an earlier leg shows up when the way reverses or repeats.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Navigation;

namespace Sortie.Engine.Tests.Navigation;

public class NavAgent_Facing
{
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData("-z,+x,-z")]
    [InlineData("+x,+x,-x,+z")]
    [InlineData("-x,+z,-x,+z")]
    public void Faces_each_way_it_walks_exactly_as_that_way_is_faced_afresh(string ways)
    {
        // Straight walks along an axis travel one way to the bit, step after step: the case the agent keeps its facing for.
        var obj = new SceneObject(_host.World, "agent");
        var agent = obj.AddComponent<NavAgent>();
        // Set this high because the loop below checks from the first step of a leg on, leaving no
        // time for a gradual turn.
        agent.AngularSpeed = 100_000f;
        agent.Acceleration = 1_000f;
        foreach (var way in ways.Split(','))
        {
            var step = way switch
            {
                "+x" => Vector3.UnitX,
                "-x" => -Vector3.UnitX,
                "+z" => Vector3.UnitZ,
                _ => -Vector3.UnitZ,
            };
            agent.SetDestination(obj.Transform.Position + (20f * step));
            var facing = Quaternion.Normalize(Transform.LookRotation(step, Vector3.UnitY));
            for (var f = 0; f < 30; f++)
            {
                _host.Step();
                Assert.Equal(facing, obj.Transform.Rotation);
            }
        }
    }
}
