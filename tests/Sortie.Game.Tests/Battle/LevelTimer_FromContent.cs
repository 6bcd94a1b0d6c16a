/*
 * Edits a level file in a temporary content folder, loads the content, plays the sub-level without
 * the bot and reads the run's result and the timer text. The edit has to come before
 * `GameContent.Load`, and the text is read from the static `MenuManager` after the run.
 */
using Quarn;
using Sortie.Game.Tests.Content;

namespace Sortie.Game.Tests.Battle;

/// <summary>A sub-level's time limit in its file: the built level counts it down and loses on it; without one no time shows.</summary>
public class LevelTimer_FromContent
{
    [Fact]
    public void A_sub_level_with_a_time_limit_is_lost_when_it_runs_out_before_the_wall_falls()
    {
        using var folder = new ContentFolder();
        folder.Edit("_Levels/L2_1.json", l => l["levelTime"] = 12.5);
        var content = GameContent.Load(folder.Directory);

        var run = Quarn.Simulation.Play(content, "L2_1", seed: 1, withBot: false);

        Assert.False(run.Won, run.ToString());
        // `TimedOut` stays false although the level's own clock ran out: the loss ends the run by
        // itself.
        Assert.False(run.TimedOut, run.ToString());
        Assert.InRange(run.Seconds, 12.5, 12.6);
        Assert.True(run.WallHealth > 0, run.ToString());
        Assert.Equal("00:00", MenuManager.PanelGame.timerText!.Value);
    }

    [Fact]
    public void The_hud_shows_the_time_left_on_a_timed_sub_level_and_nothing_on_one_without()
    {
        using var folder = new ContentFolder();
        folder.Edit("_Levels/L2_1.json", l => l["levelTime"] = 90);
        var content = GameContent.Load(folder.Directory);

        // 90 - 4.5 leaves 85.5 s, shown as 01:25, so the part second is cut off.
        Quarn.Simulation.Play(content, "L2_1", seed: 1, withBot: false, timeLimitSeconds: 4.5);
        Assert.Equal("01:25", MenuManager.PanelGame.timerText!.Value);

        // Played after the timed run, so a text left over from it would show here.
        Quarn.Simulation.Play(content, "L2_2", seed: 1, withBot: false, timeLimitSeconds: 5);
        Assert.Equal(string.Empty, MenuManager.PanelGame.timerText!.Value);
    }
}
