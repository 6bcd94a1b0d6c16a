/*
 * Treats the save folder as the only link between two launches: a run is simply abandoned, and a
 * new ShippedRun on the same folder or on a copy of it must resume correctly. Tests compare the
 * board in play, its caption and the coins before and after. One test also covers a win that falls
 * due while the settings panel is open. The relaunch theory repeats the comparison for each board
 * of the catalogue. Static game state follows the newest run, so values from an older run are
 * captured before the next one starts.
 */
using Quarn;

namespace Sortie.Game.Tests.FirstHour;

/// <summary>
/// Progress is kept the moment it is earned: a game killed on the win panel (the World left without
/// quitting) comes back with the win, its coins and the next board, and a relaunch anywhere in the
/// catalogue shows the board its caption names.
/// </summary>
public class Progress_SavedWhenEarned
{
    /// <summary>
    /// Read from the shipped tuning, so the coin checks survive a change of the reward.
    /// </summary>
    private static int Reward => ShippedRun.Content.Properties.constantReward;

    [Fact]
    public void Killed_on_the_win_panel_the_next_launch_has_the_win_the_coins_and_the_next_board_and_next_pays_once()
    {
        var folder = ShippedRun.NewFolder();
        try
        {
            var subLevels = ShippedRun.Content.Levels.Levels[0].subLevels;
            var first = new ShippedRun(folder);
            first.PlayUntilWon();
            Assert.Equal(Reward, first.Game.Coins);

            // The first run is never told to quit, so whatever the second one knows was saved by
            // the time the win panel showed.
            var second = new ShippedRun(folder);
            Assert.Equal(Reward, second.Game.Coins);
            Assert.Equal(subLevels[1], second.InPlay);
            Assert.Equal("Level 2", second.Caption);

            // Met for the first time, the board still brings its notice after the relaunch.
            var notice = Quarn.Game.currentLevel!.GetComponentInChildren<PanelBlockerWelcome>()!;
            Assert.True(notice.entered);
            second.Host.StepSeconds(0.6);
            second.Tap(notice.closeButton!);
            second.PlayUntilWon();
            Assert.Equal(2 * Reward, second.Game.Coins);
            second.Tap(MenuManager.PanelCompleted.btnNextLevel!);
            // The second tap imitates a double press: it must neither pay again nor skip a board.
            // Two wins therefore end on the third board, which needs the first catalogue level to
            // have exactly two sub-levels.
            second.Tap(MenuManager.PanelCompleted.btnNextLevel!);
            Assert.Equal(2 * Reward, second.Game.Coins);
            Assert.Equal(ShippedRun.Content.Levels.Levels[1].subLevels[0], second.InPlay);
            Assert.Equal("Level 3", second.Caption);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_last_enemy_falling_while_the_settings_panel_is_open_wins_once_it_is_closed()
    {
        var folder = ShippedRun.NewFolder();
        try
        {
            var run = new ShippedRun(folder, prefs => prefs.SetInt("levelIndex", 1));
            var level = Quarn.Game.currentLevel!;
            var coins = run.Game.Coins;
            MenuManager.PanelSettings.Open();
            // Repeats until the list is empty, so enemies that join during the removal are taken
            // out too.
            while (level.enemies.Count > 0)
            {
                // Works on a copy because removing an enemy changes the list, and changing a list
                // while enumerating it throws.
                foreach (var enemy in level.enemies.ToList())
                {
                    level.RemoveEnemy(enemy);
                }
            }

            // Three seconds is well beyond the 1.1 that suffice after closing, so the missing win
            // panel is due to the open settings and not to the usual delay.
            run.Host.StepSeconds(3);
            Assert.False(MenuManager.PanelCompleted.IsEnabled());

            run.Tap(MenuManager.PanelSettings.btnClose!);
            run.Host.StepSeconds(1.1);
            Assert.True(MenuManager.PanelCompleted.IsEnabled());
            // The held-back win pays a single reward, just as an ordinary one does.
            Assert.Equal(coins + Reward, run.Game.Coins);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Every board of the shipped catalogue in order, and one past the end, where play loops.</summary>
    public static TheoryData<int> Boards()
    {
        var data = new TheoryData<int>();
        var count = ShippedRun.Content.Levels.Levels.Sum(l => l.subLevels.Length);
        // The bound is inclusive, giving one case more than there are boards. With 26 boards, k
        // would run from 0 to 26, and the last case would expect the caption "Level 27".
        for (var k = 0; k <= count; k++)
        {
            data.Add(k);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_relaunch_on_a_board_or_on_its_win_panel_shows_the_board_its_caption_names(int advanced)
    {
        var folder = ShippedRun.NewFolder();
        var onBoard = ShippedRun.NewFolder();
        var onWin = ShippedRun.NewFolder();
        try
        {
            var run = new ShippedRun(folder);
            for (var i = 0; i < advanced; i++)
            {
                // Moves on without playing the battles, which keeps the later boards quick to
                // reach.
                run.Game.NextLevel();
                run.Host.Step();
            }

            var board = (run.InPlay, run.Caption);
            // The caption counts boards from one and keeps rising past the end of the catalogue,
            // where the boards themselves repeat.
            Assert.Equal($"Level {advanced + 1}", board.Caption);
            // Copying while the run is still alive freezes the save as a kill at this moment would
            // leave it.
            Copy(folder, onBoard);

            // The win is declared directly, with the state first set to that of a battle in
            // progress.
            Quarn.Game.state = GameState.play;
            run.Game.GameWin();
            run.Host.StepSeconds(1.1);
            Assert.True(MenuManager.PanelCompleted.IsEnabled());
            var coins = run.Game.Coins;
            // Taken before the button is tapped, so the relaunch has to reach the next board from
            // the saved win alone.
            Copy(folder, onWin);
            run.Tap(MenuManager.PanelCompleted.btnNextLevel!);
            // Records where the living game goes after the tap; the relaunch from the win panel
            // must arrive at the same board and caption.
            var next = (run.InPlay, run.Caption);
            Assert.Equal(coins, run.Game.Coins);

            var relaunched = new ShippedRun(onBoard);
            Assert.Equal(board, (relaunched.InPlay, relaunched.Caption));

            relaunched = new ShippedRun(onWin);
            Assert.Equal(next, (relaunched.InPlay, relaunched.Caption));
            // Equal coins mean the win was saved with its pay and is not paid a second time on
            // relaunch.
            Assert.Equal(coins, relaunched.Game.Coins);
        }
        finally
        {
            foreach (var dir in new[] { folder, onBoard, onWin })
            {
                // An early failure can leave a folder that was never made, and deleting it would
                // throw and hide the real error.
                if (Directory.Exists(dir))
                {
                    Directory.Delete(dir, recursive: true);
                }
            }
        }
    }

    /// <summary>
    /// Copies only the files directly in the folder, not subfolders. The target is created if
    /// needed, and files already there are overwritten.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
    }
}
