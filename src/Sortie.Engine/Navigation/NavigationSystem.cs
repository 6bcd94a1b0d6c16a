using Sortie.Engine.Core;

namespace Sortie.Engine.Navigation;

/// <summary>Moves the navigation agents of one World.</summary>
public sealed class NavigationSystem
{
    private readonly World _world;

    internal NavigationSystem(World world) => _world = world;

    internal void Step(float deltaTime) => _ = (_world, deltaTime);
}
