using Sortie.Engine.Core;

namespace Sortie.Engine.Navigation;

/// <summary>Moves the navigation agents of one World, once a frame before the physics step.</summary>
public sealed class NavigationSystem
{
    private readonly OrderedRegistry<NavAgent> _agents = new();
    private readonly World _world;

    internal NavigationSystem(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    /// <summary>Agents taking part now (enabled, on active objects).</summary>
    public int AgentCount => _agents.Count;

    internal void Register(NavAgent agent) => _agents.Add(agent);

    internal void Unregister(NavAgent agent) => _agents.Remove(agent);

    internal void Step(float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return;
        }

        // Each agent moves its own object only, so the order they go in changes nothing but the memory read.
        _agents.CompactIfSparse();
        for (var i = 0; i < _agents.End; i++)
        {
            // A battle's agents and transforms are far more than the caches hold: fetch in three stages ahead, the agent
            // twelve on, the transform of the one eight on (whose agent has arrived by now) and the parent of the one four
            // on, which moving an object reads as well (each enemy of a battle stands under a wave of its own). An agent
            // spans two cache lines and, as the heap places it, a third; a transform three and a fourth.
            if (i + 12 < _agents.End)
            {
                Prefetch.Object(_agents[i + 12], 3);
            }

            if (i + 8 < _agents.End)
            {
                Prefetch.Object(_agents[i + 8]?.TransformOrNull, 4);
            }

            if (i + 4 < _agents.End)
            {
                Prefetch.Object(_agents[i + 4]?.TransformOrNull?.Parent, 4);
            }

            var agent = _agents[i];
            if (agent is null)
            {
                continue;
            }

            try
            {
                agent.Advance(deltaTime);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Guarded as a component's Update is: one agent's fault halts that agent, not the frame.
                _world.Log.Error($"The agent of '{agent.SceneObjectOrNull?.Name ?? "?"}' stopped: {ex.GetType().Name}: {ex.Message}");
                agent.ResetPath();
            }
        }
    }
}
