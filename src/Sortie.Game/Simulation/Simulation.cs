using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Quarn;

/// <summary>
/// Plays sub-levels headless with <see cref="SimulationBot"/>, each in a World of its own through a level
/// tester, as <c>sortie --level</c> plays one, and reports how each went.
/// </summary>
public static class Simulation
{
    /// <summary>Game seconds after which a sub-level that neither panel has ended counts as lost; well beyond any level's waves.</summary>
    public const double TimeLimitSeconds = 600;

    /// <summary>
    /// Plays every sub-level of the shipped catalogue in order (each name once), or only <paramref name="level"/>,
    /// and writes one line per sub-level. Returns 0; throws <see cref="ArgumentException"/> for a level the
    /// content does not have.
    /// </summary>
    public static int Run(string? level, int seed, TextWriter output, float skill = 1f) => Run(GameContent.Load(), level, seed, output, skill);

    /// <inheritdoc cref="Run(string?, int, TextWriter, float)"/>
    public static int Run(GameContent content, string? level, int seed, TextWriter output, float skill = 1f)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(output);
        foreach (var name in SubLevels(content, level))
        {
            output.WriteLine(Play(content, name, seed, skill: skill).ToString());
        }

        return 0;
    }

    /// <summary>
    /// Plays one sub-level until its completed or failed panel opens, or the time limit passes. Without
    /// <paramref name="withBot"/> the player only closes a welcome notice and never touches the board or a button.
    /// </summary>
    public static SimulationResult Play(GameContent content, string level, int seed, bool withBot = true, double timeLimitSeconds = TimeLimitSeconds, float skill = 1f)
    {
        ArgumentNullException.ThrowIfNull(content);
        RequireLevel(content, level);
        if (!(timeLimitSeconds > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(timeLimitSeconds), timeLimitSeconds, "The time limit must be a positive number of seconds.");
        }

        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, ThrowOnComponentError = false });
        var world = host.World;

        // The buttons show on every catalogue level but the first, whose tutorial brings them in.
        world.Preferences.SetInt("levelIndex", CatalogueLevelOf(content, level));
        SortieGame.Start(world, content);
        LevelTester.Place(world, level);
        host.Step();

        var start = world.Time.Time;
        var bot = withBot ? new SimulationBot(host, skill, seed) : new SimulationBot(host) { ReadsNoticesOnly = true };
        bool? won = null;
        while (world.Time.Time - start < timeLimitSeconds)
        {
            if (MenuManager.PanelCompleted is { IsDestroyed: false } completed && completed.IsEnabled())
            {
                won = true;
                break;
            }

            if (MenuManager.PanelFailed is { IsDestroyed: false } failed && failed.IsEnabled())
            {
                won = false;
                break;
            }

            bot.Tick();
            host.Step();
        }

        var errors = 0;
        foreach (var entry in world.Log.Entries)
        {
            errors += entry.Level == LogLevel.Error ? 1 : 0;
        }

        return new SimulationResult(level, won == true, world.Time.Time - start, Game.currentLevel?.wallHealth ?? 0, Game.properties.wallHealth)
        {
            TimedOut = won is null,
            Errors = errors,
            Moves = bot.Moves,
            Attacks = bot.Attacks,
            Deals = bot.Deals,
        };
    }

    /// <summary>The catalogue's sub-levels in play order, each once, or the one asked for.</summary>
    public static IReadOnlyList<string> SubLevels(GameContent content, string? level)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (level is not null)
        {
            RequireLevel(content, level);
            return [level];
        }

        var names = new List<string>();
        foreach (var entry in content.Levels.Levels)
        {
            foreach (var name in entry.subLevels)
            {
                if (!names.Contains(name))
                {
                    names.Add(name);
                }
            }
        }

        return names;
    }

    /// <summary>The first catalogue level that lists the sub-level; a level outside the catalogue plays as a later one.</summary>
    public static int CatalogueLevelOf(GameContent content, string level)
    {
        var levels = content.Levels.Levels;
        for (var i = 0; i < levels.Length; i++)
        {
            if (Array.IndexOf(levels[i].subLevels, level) >= 0)
            {
                return i;
            }
        }

        return Math.Min(1, levels.Length - 1);
    }

    private static void RequireLevel(GameContent content, string level)
    {
        if (content.FindLevel(level) is null)
        {
            throw new ArgumentException($"There is no level '{level}' in {Path.Combine(content.Directory, ContentNames.LevelsFolder)}.", nameof(level));
        }
    }
}
