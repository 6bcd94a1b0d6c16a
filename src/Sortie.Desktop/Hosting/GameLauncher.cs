using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// Puts the game in a fresh World the way the window plays it: the catalogue, or one sub-level under a
/// level tester. Nothing here needs a window, so it is the same World a test could step.
/// </summary>
public static class GameLauncher
{
    /// <summary>
    /// Starts the game, through the loading scene when <paramref name="splash"/> is set and no level is asked for;
    /// throws <see cref="ArgumentException"/> when the level asked for is not in the content. With
    /// <paramref name="stress"/> units a side a crowd joins the level (the catalogue's last one without a level).
    /// </summary>
    public static void Start(World world, GameContent content, string? level, bool splash = false, int stress = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        if (level is not null && content.FindLevel(level, world.Log) is null)
        {
            throw new ArgumentException($"There is no level '{level}' in {Path.Combine(content.Directory, ContentNames.LevelsFolder)}.", nameof(level));
        }

        if (stress > 0 && level is null && content.Levels.Levels is [.., { subLevels: [.., var last] }])
        {
            level = last;
        }

        if (splash && level is null)
        {
            SortieGame.Boot(world, content);
            return;
        }

        SortieGame.Start(world, content);
        if (level is not null)
        {
            LevelTester.Place(world, level);
        }

        if (stress > 0)
        {
            StressCrowd.Place(world, stress);
        }
    }
}
