namespace Sortie.Engine.Core;

/// <summary>
/// A system's list of the items taking part, kept in the order they joined. Leaving takes constant time and
/// leaves a gap that the system's next pass closes (<see cref="Compact"/>); a pass reads the slots up to
/// <see cref="End"/> and skips the empty ones.
/// </summary>
/// <remarks>
/// Kept in order rather than filling a gap with the last item: the items of a battle were made one after
/// another and sit in memory in about that order, so a pass in that order reads memory in a run instead of at
/// random, which with thousands of units was most of the cost of a pass.
/// </remarks>
internal sealed class OrderedRegistry<T>
    where T : class, IRegistered
{
    private T?[] _items = new T?[16];
    private int _end;

    /// <summary>Items in the list now.</summary>
    public int Count { get; private set; }

    /// <summary>One past the last slot in use; slots below it may be empty.</summary>
    public int End => _end;

    /// <summary>The item in a slot below <see cref="End"/>, or null for a gap.</summary>
    public T? this[int slot] => _items[slot];

    /// <summary>Adds the item at the end unless it is already in; true when it was added.</summary>
    public bool Add(T item)
    {
        if (item.RegistryIndex >= 0)
        {
            return false;
        }

        if (_end == _items.Length)
        {
            Compact();
            if (_end == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
        }

        item.RegistryIndex = _end;
        _items[_end++] = item;
        Count++;
        return true;
    }

    public void Remove(T item)
    {
        var slot = item.RegistryIndex;
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        item.RegistryIndex = -1;
        Count--;
        if (slot == _end - 1)
        {
            _end--;
        }
    }

    /// <summary>
    /// Closes the gaps once they are more than an eighth of the slots. Closing renumbers every item past the first
    /// gap, and a battle leaves a few gaps every frame: closing them each time was a write to thousands of units
    /// for the sake of a few empty slots, which a pass skips for next to nothing.
    /// </summary>
    public void CompactIfSparse()
    {
        if (_end - Count > _end / 8)
        {
            Compact();
        }
    }

    /// <summary>Closes the gaps, keeping the order.</summary>
    public void Compact()
    {
        if (Count == _end)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _end; i++)
        {
            var item = _items[i];
            if (item is not null)
            {
                item.RegistryIndex = kept;
                _items[kept++] = item;
            }
        }

        Array.Clear(_items, kept, _end - kept);
        _end = kept;
    }
}
