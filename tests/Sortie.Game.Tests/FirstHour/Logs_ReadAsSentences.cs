using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.FirstHour;

/// <summary>
/// What a player's log shows of a first run: one buzz per tap, each tutorial's completion once under its
/// own name, one start per retry, and the reports counting the moves made.
/// </summary>
public class Logs_ReadAsSentences
{
    [Fact]
    public void The_first_level_logs_one_buzz_per_tap_each_tutorial_once_and_counts_its_moves()
    {
        var folder = ShippedRun.NewFolder();
        try
        {
            var run = new ShippedRun(folder);
            var device = new LocalHaptics();
            var previous = LocalHaptics.Device;
            LocalHaptics.Device = device;
            try
            {
                // A tray the tutorial does not ask for: the press is refused but felt, once.
                run.Host.PressWorld(Quarn.Game.currentLevel!.trays[0].Transform.Position);
                run.Host.Step();
                Assert.Equal(1, device.Total);
            }
            finally
            {
                LocalHaptics.Device = previous;
            }

            run.PlayUntilWon();
            var lines = Lines(run.Host.World);
            // The two forced moves at least, and whatever the player sorted after them.
            var completed = Assert.Single(lines, l => l.StartsWith("level_01_completed, attempt: 1, move_count: ", StringComparison.Ordinal));
            Assert.True(int.Parse(completed[(completed.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture) >= 2, completed);
            Assert.Single(lines, l => l == $"Tutorial Completed: the tutorial of {run.InPlay} is done.");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_retry_and_a_restart_from_the_hud_each_log_one_start_with_a_new_attempt()
    {
        var folder = ShippedRun.NewFolder();
        try
        {
            var run = new ShippedRun(folder, prefs => prefs.SetInt("levelIndex", 1));
            Quarn.Game.currentLevel!.WallHit(10_000);
            run.Host.Step(2);
            run.Tap(MenuManager.PanelFailed.btnRetry!);
            run.Host.Step(5);
            run.Tap(MenuManager.PanelGame.btnRestartLevel!);
            run.Host.Step(5);

            var starts = Lines(run.Host.World).Where(l => l.Contains("_started", StringComparison.Ordinal)).ToList();
            Assert.Equal(
                ["level_01_started, attempt: 1, move_count: 0", "level_01_started, attempt: 2, move_count: 0", "level_01_started, attempt: 3, move_count: 0"],
                starts);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static List<string> Lines(World world) => [.. world.Log.Entries.Select(e => e.Message)];
}
