using Sortie.Engine.Core;

namespace Sortie.Engine.UI;

/// <summary>
/// Copy-on-write handler arrays and the error reporting of UI events. Invoking walks a snapshot, so a
/// handler may add or remove handlers (a panel closing itself on a click) without upsetting the call.
/// </summary>
internal static class HandlerList
{
    public static T[] Add<T>(T[] items, T item)
        where T : Delegate
    {
        var result = new T[items.Length + 1];
        Array.Copy(items, result, items.Length);
        result[^1] = item;
        return result;
    }

    public static T[] RemoveAll<T>(T[] items, T item)
        where T : Delegate
    {
        var matches = 0;
        foreach (var h in items)
        {
            if (h.Equals(item))
            {
                matches++;
            }
        }

        if (matches == 0)
        {
            return items;
        }

        var result = new T[items.Length - matches];
        var n = 0;
        foreach (var h in items)
        {
            if (!h.Equals(item))
            {
                result[n++] = h;
            }
        }

        return result;
    }

    /// <summary>The World that hears about a failing handler: the owner's, else this thread's.</summary>
    public static World? WorldOf(Component? owner) => owner?.SceneObjectOrNull?.World ?? World.Current;

    /// <summary>Whether a handler's exception is logged and skipped rather than left to fly.</summary>
    public static bool Catches(World? world, Exception ex) =>
        world is not null && !world.Options.ThrowOnComponentError && ex is not OutOfMemoryException;

    public static void Report(World world, Component? owner, string eventName, Exception ex)
    {
        var where = owner?.SceneObjectOrNull is null ? eventName : $"{owner.GetType().Name}.{eventName} on '{owner.Name}'";
        world.Log.Error($"Error in {where}: {ex.GetType().Name}: {ex.Message}");
    }
}
