using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Flow;

/// <summary>
/// The shipped game played headless the whole way round: the bot wins, the player moves on, loses by
/// doing nothing, retries and wins again, every panel button pressed on the screen; then a second run
/// over the same data folder carries on where the first left off.
/// </summary>
public class WholeGame_AcrossWorlds
{
    // Long enough for any shipped sub-level to end either way.
    private const int MaxFrames = 60 * 300;

    private static readonly GameContent Content = GameContent.Load();

    [Fact]
    public void Win_next_lose_retry_win_then_a_new_run_reads_back_the_coins_the_board_and_its_number()
    {
        var folder = FlowFixture.NewFolder();
        try
        {
            var reward = Content.Properties.constantReward;
            var first = Start(folder, pastTutorial: true);
            var bot = new SimulationBot(first);
            var secondLevel = Content.Levels.Levels[1].subLevels;
            Assert.Equal(secondLevel[0], InPlay());
            Assert.Equal("Level 1", Caption());

            PlayUntil(first, MenuManager.PanelCompleted, bot);
            Tap(first, MenuManager.PanelCompleted.btnNextLevel!);
            Assert.Equal(secondLevel[1], InPlay());
            Assert.Equal("Level 2", Caption());
            Assert.Equal(reward, Singleton<Quarn.Game>.Instance.Coins);

            PlayUntil(first, MenuManager.PanelFailed, bot: null);
            Tap(first, MenuManager.PanelFailed.btnRetry!);
            Assert.Equal(secondLevel[0], InPlay());
            Assert.Equal("Level 2", Caption());

            PlayUntil(first, MenuManager.PanelCompleted, bot);
            Tap(first, MenuManager.PanelCompleted.btnNextLevel!);
            first.Step();
            Assert.Equal(2 * reward, Singleton<Quarn.Game>.Instance.Coins);
            Assert.Equal("Level 3", Caption());
            Assert.Equal(
                [
                    "level_01_started, attempt: 1",
                    "level_01_completed, attempt: 1",
                    "level_02_started, attempt: 1",
                    "level_02_failed, attempt: 1",
                    "level_02_started, attempt: 2",
                    "level_02_completed, attempt: 2",
                    "level_03_started, attempt: 1",
                ],
                LevelReports(first.World));
            Assert.DoesNotContain(first.World.Log.Entries, e => e.Level == LogLevel.Error);

            var second = Start(folder, pastTutorial: false);
            var game = Singleton<Quarn.Game>.Instance;
            Assert.Equal(2 * reward, game.Coins);
            Assert.Equal((2 * reward).ToString(System.Globalization.CultureInfo.InvariantCulture), MenuManager.PanelGame.txtCoins!.Value);
            Assert.Equal(1, game.LevelIndex);

            // The board the caption names: the one the first run was on, not the first of its catalogue level again.
            Assert.Equal(secondLevel[1], InPlay());
            Assert.Equal("Level 3", Caption());
            Assert.Equal(["level_03_started, attempt: 1"], LevelReports(second.World));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The shipped game in a new World over the folder; a player past the tutorial resumes at catalogue level 1.</summary>
    private static HeadlessHost Start(string folder, bool pastTutorial)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1, DataDirectory = folder });
        if (pastTutorial)
        {
            host.World.Preferences.SetInt("levelIndex", 1);
        }

        SortieGame.Start(host.World, Content);
        host.Step(2);
        return host;
    }

    private static void PlayUntil(HeadlessHost host, BasePanel panel, SimulationBot? bot)
    {
        for (var frame = 0; frame < MaxFrames && !panel.IsEnabled(); frame++)
        {
            bot?.Tick();
            host.Step();
        }

        Assert.True(panel.IsEnabled(), $"{panel.Name} did not open while {InPlay()} was played.");

        // A panel's own handlers are in place from the frame after it opens.
        host.Step();
    }

    private static void Tap(HeadlessHost host, Button button)
    {
        host.Press(button.GetComponent<RectTransform>()!.GetScreenRect().Center);
        host.Step();
    }

    private static string InPlay() => Quarn.Game.currentLevel!.SceneObject.Name;

    private static string Caption() => MenuManager.PanelGame.txtLevel!.Value;

    private static List<string> LevelReports(World world) =>
        [.. world.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("level_", StringComparison.Ordinal)).Select(m => m[..m.IndexOf(", move_count", StringComparison.Ordinal)])];
}
