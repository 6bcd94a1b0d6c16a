using Sortie.Engine.Core;

namespace Quarn;

/// <summary>One entry of a level's wave schedule.</summary>
public sealed class LevelWave
{
    /// <summary>Seconds the schedule waits, after the previous wave's turn, before this wave's turn.</summary>
    public float time;

    /// <summary>The instance made from <see cref="wavePrefab"/>, or none before it is spawned.</summary>
    public Wave? wave;

    public Template? wavePrefab;
}
