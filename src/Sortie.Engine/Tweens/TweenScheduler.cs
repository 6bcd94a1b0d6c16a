using Sortie.Engine.Core;

namespace Sortie.Engine.Tweens;

/// <summary>Runs the tweens of one World.</summary>
public sealed class TweenScheduler
{
    private readonly World _world;

    internal TweenScheduler(World world) => _world = world;

    public int Count => 0;

    internal void Advance() => _ = _world;

    internal void OnObjectDestroyed(SceneObject obj) => _ = obj;
}
