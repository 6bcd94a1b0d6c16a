namespace Sortie.Engine.Core;

/// <summary>
/// Adds to and removes from a system's unordered list in constant time: an item knows its place, and
/// removal moves the last item into the gap.
/// </summary>
internal static class Registry
{
    /// <summary>Adds the item unless it is already in; true when it was added.</summary>
    public static bool Add<T>(List<T> items, T item)
        where T : class, IRegistered
    {
        if (item.RegistryIndex >= 0)
        {
            return false;
        }

        item.RegistryIndex = items.Count;
        items.Add(item);
        return true;
    }

    public static void Remove<T>(List<T> items, T item)
        where T : class, IRegistered
    {
        var index = item.RegistryIndex;
        if (index < 0)
        {
            return;
        }

        var last = items.Count - 1;
        if (index != last)
        {
            var moved = items[last];
            items[index] = moved;
            moved.RegistryIndex = index;
        }

        items.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
