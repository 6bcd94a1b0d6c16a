namespace Sortie.Engine.Core;

/// <summary>
/// Statics that the game keeps (the level in play, singleton instances, registries) register a reset
/// here; every new World clears them, so nothing of one run leaks into the next.
/// </summary>
public static class WorldStatics
{
    private static readonly List<Action> Resets = [];
    private static readonly Lock Gate = new();

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Gate)
        {
            resets = [.. Resets];
        }

        foreach (var r in resets)
        {
            r();
        }
    }
}
