using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>Colliders, rigid bodies, ray casts and trigger contacts of one World.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Step(float deltaTime) => _ = (_world, deltaTime);
}
