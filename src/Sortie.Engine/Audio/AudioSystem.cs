using Sortie.Engine.Core;

namespace Sortie.Engine.Audio;

/// <summary>The audio sources of one World, and what the host must play.</summary>
public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    public World World => _world;
}
