namespace Sortie.Engine.Effects;

/// <summary>
/// Particle arrays handed back by emitters that left the scene, kept by size for the next emitter of
/// that size: short-lived bursts (one per hit, say) then cost no allocation once the pool is warm.
/// </summary>
public sealed class ParticleBufferPool
{
    // Enough for a busy battle's bursts; beyond it arrays are simply left to the collector.
    private const int MaxPerSize = 256;

    private readonly Dictionary<int, Stack<Particle[]>> _free = [];

    internal ParticleBufferPool()
    {
    }

    /// <summary>Arrays waiting to be reused.</summary>
    public int Pooled
    {
        get
        {
            var n = 0;
            foreach (var stack in _free.Values)
            {
                n += stack.Count;
            }

            return n;
        }
    }

    internal Particle[] Rent(int size)
    {
        if (_free.TryGetValue(size, out var stack) && stack.Count > 0)
        {
            return stack.Pop();
        }

        return new Particle[size];
    }

    internal void Return(Particle[] buffer)
    {
        if (buffer.Length == 0)
        {
            return;
        }

        if (!_free.TryGetValue(buffer.Length, out var stack))
        {
            stack = new Stack<Particle[]>();
            _free[buffer.Length] = stack;
        }

        if (stack.Count < MaxPerSize)
        {
            stack.Push(buffer);
        }
    }
}
