/*
 * Plays each shipped sub-level headlessly in two ways, once with no input and once through
 * SortingBot, and checks how the battle ends. Both theories take their names from SubLevels and go
 * through Start, which builds a fresh host per run and hands back the level in play. Times are
 * read from the simulated world clock, so the limits are in game seconds.
 */
using Quarn;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Battle;

/// <summary>
/// Every shipped sub-level is won by a steady player; one that never taps loses in a minute or two, except
/// on a tutorial board, whose waves wait for the tutorial to reach the battle.
/// </summary>
public class ShippedLevels_Balance
{
    private static GameContent Content => ShippedContent.Content;

    public static TheoryData<string> SubLevels() => ShippedContent.SubLevels();

    [Theory]
    [MemberData(nameof(SubLevels))]
    public void A_player_who_never_taps_loses_within_one_to_two_minutes(string subLevel)
    {
        var (host, level) = Start(subLevel, seed: 3);
        if (level.holdWavesForTutorial)
        {
            host.StepSeconds(180);
            Assert.Equal(Content.Properties.wallHealth, level.wallHealth);
            Assert.Empty(level.enemies);
            return;
        }

        // The 150 s budget reaches past the 120 s limit below, so a wall that falls at 130 s fails
        // the range check with its time, while one still standing fails here with its health.
        Assert.True(host.StepUntil(() => level.wallHealth <= 0, 60 * 150), $"{subLevel}: the wall still has {level.wallHealth} after 150 s.");
        var lost = host.World.Time.Time;
        Console.WriteLine($"{subLevel} lost at {lost:F1} s");
        Assert.InRange(lost, 60.0, 120.0);
    }

    [Theory]
    [MemberData(nameof(SubLevels))]
    public void A_steady_player_wins(string subLevel)
    {
        var won = 0;
        var lines = new List<string>();
        for (var seed = 1; seed <= 5; seed++)
        {
            var (host, level) = Start(subLevel, seed);
            var bot = new SortingBot(host);
            var win = bot.Play(level, 240);
            won += win ? 1 : 0;
            lines.Add($"{subLevel} seed {seed}: {(win ? "won" : "lost")} at {host.World.Time.Time:F1} s, wall {level.wallHealth}, moves {bot.Moves}, attacks {bot.Attacks}, deals {bot.Deals}");
        }

        Console.WriteLine(string.Join(Environment.NewLine, lines));
        // One lost seed in five is tolerated; a run still not won after 240 s counts as lost.
        Assert.True(won >= 4, string.Join(Environment.NewLine, lines));
    }

    private static (HeadlessHost Host, Level Level) Start(string subLevel, int seed)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        var world = host.World;
        world.Preferences.SetInt("levelIndex", 1);
        // The same level fills both entries, so the saved index 1 has an entry to land on.
        var only = new LevelsScriptableStrings.Level { subLevels = [subLevel], rewards = [10] };
        SortieGame.Start(world, Content, new GameSceneSetup { Catalogue = new LevelsScriptableStrings { Levels = [only, only] } });
        host.Step(2);
        return (host, Quarn.Game.currentLevel!);
    }
}
