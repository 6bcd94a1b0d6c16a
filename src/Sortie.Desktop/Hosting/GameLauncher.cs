using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// Puts the game in a fresh World the way the window plays it: the catalogue, or one sub-level under a
/// level tester. Nothing here needs a window, so it is the same World a test could step.
/// </summary>
public static class GameLauncher
{
    /// <summary>Starts the game; throws <see cref="ArgumentException"/> when the level asked for is not in the content.</summary>
    public static void Start(World world, GameContent content, string? level)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        if (level is not null && content.FindLevel(level, world.Log) is null)
        {
            throw new ArgumentException($"There is no level '{level}' in {Path.Combine(content.Directory, ContentNames.LevelsFolder)}.", nameof(level));
        }

        SortieGame.Start(world, content);
        if (level is not null)
        {
            PlaceLevelTester(world, level);
        }
    }

    /// <summary>
    /// A tester holding one built copy of the level, set to play it: the game manager keeps a tester whose
    /// level is in play, and restarts go back to a fresh copy of the same level.
    /// </summary>
    private static void PlaceLevelTester(World world, string level)
    {
        var template = world.Resources.Load<Template>(ContentNames.LevelPrefix + level)
            ?? throw new ArgumentException($"The level '{level}' could not be built.", nameof(level));
        LevelTester? tester = null;
        world.Build(() =>
        {
            var holder = new SceneObject(world, "LevelTester");
            world.Instantiate(template, holder.Transform);
            tester = holder.AddComponent<LevelTester>();
        });

        tester!.playChildLevel = true;
        tester.levelTemplate = template;
        tester.InstantiateChildLevel();
    }
}
