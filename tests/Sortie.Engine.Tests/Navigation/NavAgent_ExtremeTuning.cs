using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Navigation;

namespace Sortie.Engine.Tests.Navigation;

/// <summary>Tuning at the edge of what a float holds never puts an agent somewhere that is not a number, nor stops the frame.</summary>
public class NavAgent_ExtremeTuning
{
    [Theory]
    [InlineData(5f, 1e-30f)]
    [InlineData(5f, 1e-38f)]
    [InlineData(5f, 1e-45f)]
    [InlineData(1e30f, 1e30f)]
    [InlineData(3e38f, 3e38f)]
    public void The_agent_stays_finite_and_the_step_goes_on(float speed, float acceleration)
    {
        var host = new HeadlessHost(new HeadlessOptions { ThrowOnComponentError = false });
        var obj = new SceneObject(host.World, "agent");
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        agent.AngularSpeed = 120f;
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, -20f)));

        host.Step(120);

        var p = obj.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"The agent ended at {p}.");
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
