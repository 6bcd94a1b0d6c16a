using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// A designer's live reload: the sub-level under the level tester is built again from content read afresh,
/// with its waves, and a fresh copy of it put in play (any result panel closed). The game's tuning is not
/// read again; it is taken once when the game starts.
/// </summary>
public static class LevelReload
{
    /// <summary>Plays the new build of <paramref name="level"/>; false (and nothing changed) when no tester plays it or it cannot be built.</summary>
    public static bool Apply(World world, GameContent content, string level)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        if (LevelTester.current is not { IsDestroyed: false } tester)
        {
            return false;
        }

        content.Register(world);
        world.Resources.RemoveWithPrefix(ContentNames.LevelPrefix);
        world.Resources.RemoveWithPrefix(ContentNames.WavePrefix);
        if (world.Resources.Load<Template>(ContentNames.LevelPrefix + level) is not { } template)
        {
            return false;
        }

        tester.levelTemplate = template;
        MenuManager.DisableAllMenus();
        tester.InstantiateChildLevel();
        world.Log.Info($"Reloaded {level}: {content.FindLevel(level)?.Trays.Count ?? 0} trays.");
        return true;
    }
}
