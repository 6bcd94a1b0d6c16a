namespace Sortie.Engine.Effects;

/// <summary>
/// Arrays handed back by effects that left the scene (an emitter's particles, a trail's points), kept by size for
/// the next one of that size: short-lived bursts and the trails of units that keep coming then cost no allocation
/// once the pool is warm.
/// </summary>
public sealed class BufferPool<T>
{
    // Enough for the bursts of the biggest battle, three kinds each at the World's bound of spares (every burst's
    // buffer is of one size); beyond it arrays are simply left to the collector. A pool holds only what came back.
    private const int MaxPerSize = 1536;

    private readonly Dictionary<int, Stack<T[]>> _free = [];

    internal BufferPool()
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

    /// <summary>Makes arrays of <paramref name="size"/> ahead until that many wait (at most the pool's bound).</summary>
    internal void Reserve(int size, int count)
    {
        if (size <= 0)
        {
            return;
        }

        if (!_free.TryGetValue(size, out var stack))
        {
            stack = new Stack<T[]>();
            _free[size] = stack;
        }

        while (stack.Count < Math.Min(count, MaxPerSize))
        {
            stack.Push(new T[size]);
        }
    }

    internal T[] Rent(int size)
    {
        if (_free.TryGetValue(size, out var stack) && stack.Count > 0)
        {
            return stack.Pop();
        }

        return new T[size];
    }

    internal void Return(T[] buffer)
    {
        if (buffer.Length == 0)
        {
            return;
        }

        if (!_free.TryGetValue(buffer.Length, out var stack))
        {
            stack = new Stack<T[]>();
            _free[buffer.Length] = stack;
        }

        if (stack.Count < MaxPerSize)
        {
            stack.Push(buffer);
        }
    }
}
