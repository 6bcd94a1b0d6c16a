using System.Runtime.InteropServices;

namespace Quarn;

/// <summary>Taking one unit off the level's and the waves' lists of them.</summary>
internal static class UnitLists
{
    /// <summary>
    /// Removes the first entry that is <paramref name="item"/> itself, keeping the order of the rest, as
    /// <see cref="List{T}.Remove"/> does for a type that keeps the reference equality of objects.
    /// </summary>
    /// <remarks>
    /// <see cref="List{T}.Remove"/> asks every entry in turn whether it equals the item, which reads every unit object
    /// before the one sought: in a battle of thousands, thousands of scattered objects for each unit that falls. Comparing
    /// the references reads only the list's own array.
    /// </remarks>
    public static bool RemoveFirst<T>(List<T> list, T item)
        where T : class
    {
        var entries = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < entries.Length; i++)
        {
            if (ReferenceEquals(entries[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }
}
