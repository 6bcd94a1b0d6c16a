/*
 * Drives the game through wins, losses, retries, restarts and broken data, and checks which
 * sub-level, caption and saved values result. Tests call the game's methods directly and then step
 * the host, reading the outcome through FlowFixture. Those about saved data run two fixtures in
 * turn over one folder: the first is disposed before the second starts, and the test deletes the
 * folder itself because neither fixture owns it.
 */
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Flow;

public class Game_LevelFlow
{
    /// <summary>
    /// Sub-level counts for each catalogue level: six boards in all, from (0, 0) to (2, 2).
    /// </summary>
    private static readonly int[] TwoOneThree = [2, 1, 3];

    [Fact]
    public void Winning_every_sub_level_walks_the_catalogue_and_loops_from_the_loop_start()
    {
        using var f = new FlowFixture(TwoOneThree, loopStart: 1);
        var visited = new List<(int, int)> { f.InPlay };
        var captions = new List<string> { f.Caption };
        // Five moves reach the last board, (2, 2); the sixth wraps to the loop start, (1, 0), and
        // the seventh goes on to (2, 0). The caption keeps counting through the wrap.
        for (var i = 0; i < 7; i++)
        {
            f.Game.NextLevel();
            f.Host.Step();
            visited.Add(f.InPlay);
            captions.Add(f.Caption);
        }

        Assert.Equal([(0, 0), (0, 1), (1, 0), (2, 0), (2, 1), (2, 2), (1, 0), (2, 0)], visited);
        Assert.Equal(["Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "Level 6", "Level 7", "Level 8"], captions);
        Assert.Equal(8, Singleton<AnalyticsManager>.Instance.levelID);
        Assert.Equal(GameState.play, Quarn.Game.state);
        // Eight levels have been in play by now, so a single Level root shows that earlier ones
        // were removed.
        Assert.Single(f.World.Roots, r => r.GetComponent<Level>() is not null);
    }

    [Fact]
    public void A_retry_after_losing_goes_back_to_the_first_sub_level_and_keeps_the_number()
    {
        using var f = new FlowFixture(TwoOneThree, loopStart: 1);
        // Five moves from (0, 0) end on (2, 2), far enough into its level for a retry at (2, 0) to
        // be visible.
        for (var i = 0; i < 5; i++)
        {
            f.Game.NextLevel();
            f.Host.Step();
        }

        Assert.Equal((2, 2), f.InPlay);
        f.Game.GameFail();
        f.Game.RestartLevel();
        f.Host.Step();

        Assert.Equal((2, 0), f.InPlay);
        Assert.Equal("Level 6", f.Caption);
        // The stored number counts from zero, so 5 is shown as "Level 6".
        Assert.Equal(5, DataManager.GetUILevelText());
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_new_run_resumes_at_the_saved_sub_level_and_a_file_from_before_the_key_at_the_first(bool olderFile, int resumedSubLevel)
    {
        var folder = FlowFixture.NewFolder();
        try
        {
            using (var first = new FlowFixture(TwoOneThree, loopStart: 1, dataDirectory: folder))
            {
                // Four moves pass (0, 1), (1, 0) and (2, 0) to reach (2, 1), the fifth board,
                // hence "Level 5" after the restart.
                for (var i = 0; i < 4; i++)
                {
                    first.Game.NextLevel();
                    first.Host.Step();
                }

                Assert.Equal((2, 1), first.InPlay);
                if (olderFile)
                {
                    // Only the sub-level key goes; the catalogue level and the number stay saved,
                    // so the next run opens (2, 0) yet still says "Level 5".
                    first.World.Preferences.DeleteKey("subLevelIndex");
                    first.Host.Step();
                }
            }

            using var second = new FlowFixture(TwoOneThree, loopStart: 1, dataDirectory: folder);
            Assert.Equal((2, resumedSubLevel), second.InPlay);
            Assert.Equal("Level 5", second.Caption);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Stepping_back_from_the_first_sub_level_goes_to_the_last_of_the_last_level()
    {
        using var f = new FlowFixture(TwoOneThree, loopStart: 1);
        f.Game.PrevLevel();
        f.Host.Step();

        Assert.Equal((2, 2), f.InPlay);
        // The default of 99 tells a stored -1 from a missing key; the caption adds one to it and
        // reads "Level 0".
        Assert.Equal(-1, f.World.Preferences.GetInt("uiLevelText", 99));
        Assert.Equal("Level 0", f.Caption);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_end_signal_wins_and_the_other_is_ignored(bool winFirst)
    {
        using var f = new FlowFixture(TwoOneThree);
        if (winFirst)
        {
            f.Game.GameWin();
            f.Game.GameFail();
        }
        else
        {
            f.Game.GameFail();
            f.Game.GameWin();
        }

        // Longer than the one-second delay before the completed panel, so a win wrongly accepted
        // after a loss would have shown itself by now.
        f.Host.StepSeconds(1.5);
        Assert.Equal(winFirst, MenuManager.PanelCompleted.IsEnabled());
        Assert.Equal(!winFirst, MenuManager.PanelFailed.IsEnabled());
        Assert.Equal(GameState.pause, Quarn.Game.state);
    }

    [Fact]
    public void The_completed_panel_opens_one_real_second_after_a_win_even_with_time_stopped()
    {
        using var f = new FlowFixture(TwoOneThree);
        // With scaled time frozen, a delay counted in game time would never run out. The two steps
        // below check at 0.95 and 1.05 seconds, on either side of the one-second mark.
        f.World.Time.TimeScale = 0f;
        f.Game.GameWin();
        f.Host.StepSeconds(0.95);
        Assert.False(MenuManager.PanelCompleted.IsEnabled());
        f.Host.StepSeconds(0.1);
        Assert.True(MenuManager.PanelCompleted.IsEnabled());
    }

    [Fact]
    public void The_first_launch_writes_the_whole_player_record_at_once()
    {
        using var f = new FlowFixture(TwoOneThree, properties: new Properties { startingCoin = 25 });
        // Read while the fixture is still alive and after its single start-up frame, so the record
        // cannot owe its presence to a later save or to shutdown.
        var text = File.ReadAllText(Path.Combine(f.DataDirectory, "prefs.json"));
        using var json = System.Text.Json.JsonDocument.Parse(text);
        var ints = json.RootElement.GetProperty("ints");
        Assert.Equal(25, ints.GetProperty("coins").GetInt32());
        Assert.Equal(0, ints.GetProperty("levelIndex").GetInt32());
        Assert.Equal(1, ints.GetProperty("enableSound").GetInt32());
        Assert.Equal(1, ints.GetProperty("enableHaptics").GetInt32());
        Assert.Equal("25", MenuManager.PanelGame.txtCoins!.Value);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    public void A_saved_catalogue_level_outside_the_catalogue_resumes_at_the_loop_start(int saved)
    {
        var folder = FlowFixture.NewFolder();
        try
        {
            using (var first = new FlowFixture(TwoOneThree, dataDirectory: folder))
            {
                // Valid indices here are 0 to 2, so 7 lies past the end and -3 before the start.
                first.Game.LevelIndex = saved;
                first.Host.Step();
            }

            // A loop start of 1 makes the fallback distinguishable from simply starting over at
            // level 0.
            using var second = new FlowFixture(TwoOneThree, loopStart: 1, dataDirectory: folder);
            Assert.Equal((1, 0), second.InPlay);
            Assert.Contains(second.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("outside the catalogue", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_sub_level_whose_template_cannot_be_loaded_is_logged_and_play_goes_on()
    {
        using var f = new FlowFixture(TwoOneThree, properties: null);
        // Swapped in after the first board has loaded, so the failure hits only the next one,
        // L0_1.
        f.World.Resources.RegisterLoader("_Levels/", _ => null);
        var before = Quarn.Game.currentLevel!;

        f.Game.NextLevel();
        f.Host.Step(3);

        Assert.Null(Quarn.Game.currentLevel);
        Assert.True(before.IsDestroyed);
        Assert.Contains(f.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("L0_1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_game_manager_in_a_newly_loaded_scene_removes_itself()
    {
        using var f = new FlowFixture(TwoOneThree);
        var first = f.Game;
        f.World.Scenes.Load(GameScene.BuildIndex);
        f.Host.Step(2);

        Assert.Same(first, Singleton<Quarn.Game>.Instance);
        Assert.False(first.SceneObject.IsDestroyed);
        var games = new List<Quarn.Game>();
        // Inactive objects are included so that a duplicate merely switched off would still be
        // counted.
        f.World.FindAll(games, includeInactive: true);
        Assert.Single(games);

        // The duplicate leaves before reporting anything: one game start in the report log.
        var reports = File.ReadAllLines(Path.Combine(f.DataDirectory, "analytics.jsonl"));
        Assert.Single(reports, line => line.Contains("\"game_start\"", StringComparison.Ordinal));
    }
}
