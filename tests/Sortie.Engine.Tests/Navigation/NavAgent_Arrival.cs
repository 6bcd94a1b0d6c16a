/*
 * Agents are checked for how they travel to a destination, turn, stop, resume and behave when
 * disabled, and for allocating nothing as they are stepped. A helper places an agent with a chosen
 * speed, acceleration and stopping distance in the test's world; a test then sets a destination
 * and steps the host. Expected values come from simple motion sums at 60 steps a second. The
 * allocation test steps the world's navigation directly instead of the host.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Navigation;

namespace Sortie.Engine.Tests.Navigation;

public class NavAgent_Arrival
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    /// <summary>
    /// The defaults suit tests that only need an agent which moves; with a stopping distance of
    /// zero it goes all the way to its destination.
    /// </summary>
    private NavAgent Agent(Vector3 position, float speed = 5f, float acceleration = 8f, float stopping = 0f)
    {
        var obj = new SceneObject(World, "agent");
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        agent.StoppingDistance = stopping;
        return agent;
    }

    [Theory]
    [InlineData(5f, 8f, 2f)]
    [InlineData(5f, 100f, 0f)]
    [InlineData(12f, 3f, 1.5f)]
    [InlineData(3.5f, 8f, 0.25f)]
    public void Stops_short_by_the_stopping_distance_at_rest_without_overshoot(float speed, float acceleration, float stopping)
    {
        var agent = Agent(new Vector3(0, 1, 0), speed, acceleration, stopping);
        // On the ground this is 10 units away (6, 8, 10). The agent's height of 1 does not count
        // towards the distance.
        var destination = new Vector3(6, 0, 8);
        Assert.True(agent.SetDestination(destination));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);

        var last = agent.RemainingDistance;
        var topSpeed = 0f;
        // The frame limit is 20 s of travel, so an agent that never arrives fails the assertions
        // below instead of looping forever.
        for (var f = 0; f < 60 * 20 && agent.RemainingDistance > stopping; f++)
        {
            _host.Step();
            var remaining = agent.RemainingDistance;
            // The small tolerances allow for float rounding only; real backward movement or
            // overshoot fails in the frame where it happens.
            Assert.True(remaining <= last + 1e-5f, $"frame {f}: went back from {last} to {remaining}");
            Assert.True(remaining >= stopping - 1e-4f, $"frame {f}: overshot to {remaining}");
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
            last = remaining;
        }

        Assert.Equal(stopping, agent.RemainingDistance, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(topSpeed <= speed + 1e-4f);
        // Speeding up for half of distance d and braking for the rest peaks at the square root of
        // acceleration × d. For the third row that is √(3 × 8.5), about 5.05, so its speed of 12
        // is never reached; the other rows are held by their speed. Reaching 90% of this shows
        // that the agent does not crawl.
        var reachable = MathF.Min(speed, MathF.Sqrt(acceleration * (10f - stopping)));
        Assert.True(topSpeed > 0.9f * reachable, $"top speed {topSpeed} of {reachable}");

        // The path stays, but there is nowhere left to go; the agent rests and keeps its height.
        var rest = agent.Transform.Position;
        _host.Step(30);
        Assert.Equal(rest, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(1f, rest.Y);
    }

    [Fact]
    public void Turns_to_face_the_way_it_travels()
    {
        var agent = Agent(Vector3.Zero);
        // Ten frames at this rate allow over 1,600 degrees, far more than the quarter turn needed.
        agent.AngularSpeed = 10_000f;
        agent.SetDestination(new Vector3(-10, 0, 0));
        _host.Step(10);

        var forward = agent.Transform.Forward;
        Assert.Equal(-1f, forward.X, 3);
        Assert.Equal(0f, forward.Z, 3);

        // A slow turner has not come round yet.
        var slow = Agent(Vector3.Zero);
        slow.AngularSpeed = 90f;
        slow.SetDestination(new Vector3(0, 0, -10));
        _host.Step(30);
        // The arc cosine gives radians, converted here to degrees. Half a second at 90 degrees a
        // second is 45 of the 180 degrees needed to face backwards.
        var angle = MathF.Acos(Vector3.Dot(slow.Transform.Forward, Vector3.UnitZ)) * 180f / MathF.PI;
        Assert.Equal(45f, angle, 0);
    }

    [Fact]
    public void A_disabled_agent_does_nothing_and_starts_idle_where_it_stands()
    {
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(0, 0, 20));
        _host.Step(30);
        Assert.True(agent.Transform.Position.Z > 1f);

        // Disabling drops the path, and a new destination is refused with false and a warning in
        // the log that names the object.
        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(new Vector3(0, 0, 50)));
        Assert.Contains(World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("'agent' was ignored", StringComparison.Ordinal));
        agent.Transform.Position = new Vector3(3, 0, 3);
        _host.Step(30);
        Assert.Equal(new Vector3(3, 0, 3), agent.Transform.Position);

        // The agent must stay where it was put and not take up the old path to (0, 0, 20).
        agent.Enabled = true;
        _host.Step(5);
        Assert.Equal(new Vector3(3, 0, 3), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.SetDestination(new Vector3(3, 0, 10));
        _host.Step(60 * 5);
        Assert.Equal(new Vector3(3, 0, 10), agent.Transform.Position);
    }

    [Fact]
    public void Stop_halts_at_once_and_resume_carries_on()
    {
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(0, 0, 20));
        _host.Step(30);
        agent.Stop();
        // The position is read straight after the stop, so any braking distance in later steps
        // would break the equality.
        var held = agent.Transform.Position;
        _host.Step(30);
        Assert.True(agent.IsStopped);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // No destination is set again, so arriving at 20 shows that the path was kept through the
        // stop.
        agent.Resume();
        _host.Step(60 * 6);
        Assert.Equal(20f, agent.Transform.Position.Z, 3);
    }

    [Fact]
    public void Moves_with_scaled_time()
    {
        // The huge acceleration makes the start-up time negligible, so distance is close to speed
        // × scale × time: 2 × 4 × 1 s = 8.
        var agent = Agent(Vector3.Zero, speed: 2f, acceleration: 1000f);
        agent.SetDestination(new Vector3(0, 0, 100));
        World.Time.TimeScale = 0f;
        _host.Step(10);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        World.Time.TimeScale = 4f;
        _host.Step(60);
        Assert.Equal(8f, agent.Transform.Position.Z, 1);
    }

    [Theory]
    [InlineData("destination")]
    [InlineData("Speed")]
    [InlineData("Acceleration")]
    [InlineData("StoppingDistance")]
    [InlineData("AngularSpeed")]
    public void Bad_values_throw_naming_them(string what)
    {
        var agent = Agent(Vector3.Zero);
        // The switch only picks an action; nothing runs until the assertion calls it, so making
        // the agent cannot be mistaken for the failure.
        Action act = what switch
        {
            "destination" => () => agent.SetDestination(new Vector3(float.NaN, 0, 0)),
            "Speed" => () => agent.Speed = -1f,
            "Acceleration" => () => agent.Acceleration = float.NaN,
            "StoppingDistance" => () => agent.StoppingDistance = -0.1f,
            _ => () => agent.AngularSpeed = float.PositiveInfinity,
        };

        var ex = Assert.ThrowsAny<ArgumentException>(act);
        Assert.Contains(what, ex.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Stepping_300_agents_allocates_nothing()
    {
        var agents = new List<NavAgent>();
        for (var i = 0; i < 300; i++)
        {
            var agent = Agent(new Vector3(i, 0, 0));
            agents.Add(agent);
        }

        // Destinations are set at frames 0, 40 and 80, alternating between 10 and -10 on Z. At
        // these speeds 40 frames are too few to arrive, so the agents are redirected while moving.
        void Run()
        {
            for (var f = 0; f < 120; f++)
            {
                if (f % 40 == 0)
                {
                    for (var i = 0; i < agents.Count; i++)
                    {
                        agents[i].SetDestination(new Vector3(i, 0, (f % 80 == 0) ? 10 : -10));
                    }
                }

                World.Navigation.Step(1f / 60f);
            }
        }

        // The first run does the one-time work; the second repeats the same orders and is the one
        // measured.
        Run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
