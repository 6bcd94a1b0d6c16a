using Sortie.Engine.Core;

namespace Sortie.Engine.Navigation;

/// <summary>Moves the navigation agents of one World, once a frame before the physics step.</summary>
public sealed class NavigationSystem
{
    private readonly List<NavAgent> _agents = [];

    internal NavigationSystem(World world) => ArgumentNullException.ThrowIfNull(world);

    /// <summary>Agents taking part now (enabled, on active objects).</summary>
    public int AgentCount => _agents.Count;

    internal void Register(NavAgent agent)
    {
        if (agent.RegistryIndex >= 0)
        {
            return;
        }

        agent.RegistryIndex = _agents.Count;
        _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        var index = agent.RegistryIndex;
        if (index < 0)
        {
            return;
        }

        var last = _agents.Count - 1;
        if (index != last)
        {
            var moved = _agents[last];
            _agents[index] = moved;
            moved.RegistryIndex = index;
        }

        _agents.RemoveAt(last);
        agent.RegistryIndex = -1;
    }

    internal void Step(float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return;
        }

        for (var i = 0; i < _agents.Count; i++)
        {
            _agents[i].Advance(deltaTime);
        }
    }
}
