namespace Sortie.Engine.Core;

/// <summary>
/// The one uniform generator of a World. Seeded by the host, never by the game, so that a seed
/// replays a run exactly on every machine (the algorithm is our own, not the runtime's).
/// </summary>
public sealed class GameRandom
{
    private ulong _state;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _state = (ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL;
        NextUInt64();
    }

    /// <summary>An integer in [min, max); returns <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt64() % span));
    }

    /// <summary>A float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        var t = (NextUInt64() >> 40) / (float)((1 << 24) - 1);
        return min + ((max - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    private ulong NextUInt64()
    {
        // splitmix64: tiny, fast and good enough for gameplay.
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
