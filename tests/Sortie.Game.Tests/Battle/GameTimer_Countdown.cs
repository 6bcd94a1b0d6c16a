/*
 * Drives a GameTimer through the headless host and reads the result from the game panel's text,
 * the failure panel and the game state. Start gives a timer with its time set and its lock opened,
 * after which stepping the host lets it count. The state and the menu panels are static, so a
 * BattleFixture is built before a test uses them.
 */
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Battle;

/// <summary>The level timer: its text, pausing with the game, running out once, and extra time.</summary>
public class GameTimer_Countdown
{
    private static (BattleFixture Fixture, GameTimer Timer) Start(float levelTime, bool unlocked = true)
    {
        var f = new BattleFixture();
        var timer = new SceneObject(f.World, "Timer").AddComponent<GameTimer>();
        timer.SetLevelTime(levelTime);
        timer.SetTimerLocked(!unlocked);
        return (f, timer);
    }

    private static string Shown() => MenuManager.PanelGame.timerText!.Value;

    /// <summary>
    /// Fractions are dropped, not rounded: 65.7 s is 1 minute and 5.7 s, shown as 01:05. Minutes do
    /// not roll over into hours, so 7200 s reads 120:00.
    /// </summary>
    [Theory]
    [InlineData(65.7f, "01:05")]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(600f, "10:00")]
    [InlineData(7200f, "120:00")]
    public void The_time_reads_as_minutes_and_seconds_of_at_least_two_digits(float seconds, string expected) =>
        Assert.Equal(expected, GameTimer.Format(seconds));

    [Fact]
    public void It_shows_its_starting_time_and_counts_down_only_while_the_game_is_in_play()
    {
        var (f, timer) = Start(65.7f);
        f.Host.Step();
        Assert.Equal("01:05", Shown());

        var before = timer.timer;
        Quarn.Game.state = GameState.pause;
        f.Host.StepSeconds(3);
        Assert.Equal(before, timer.timer);
        Assert.Equal("01:05", Shown());

        Quarn.Game.state = GameState.play;
        f.Host.StepSeconds(1);
        // A little over one second has been counted in play, leaving about 64.6 s. Had the 3 s of
        // pause counted, the text would be lower.
        Assert.Equal("01:04", Shown());
    }

    [Fact]
    public void A_new_timer_stays_locked_at_zero()
    {
        var f = new BattleFixture();
        var timer = new SceneObject(f.World, "Timer").AddComponent<GameTimer>();

        f.Host.StepSeconds(2);

        Assert.True(timer.timerLocked);
        Assert.Equal("00:00", Shown());
        // Zero time left must not count as a loss while the timer is locked.
        Assert.False(MenuManager.PanelFailed.IsEnabled());
    }

    [Fact]
    public void It_runs_out_once_pausing_the_level_and_opening_the_failure_panel_and_extra_time_closes_it_and_plays_on()
    {
        var (f, timer) = Start(1f);

        // Two seconds more than the timer holds, so that running out a second time would show as a
        // second log entry.
        f.Host.StepSeconds(3);

        Assert.Equal("00:00", Shown());
        Assert.Equal(0f, timer.timer);
        Assert.True(timer.timerLocked);
        Assert.True(MenuManager.PanelFailed.IsEnabled());
        Assert.Single(f.World.Log.Entries, e => e.Message == "Time Left < Fail: the level timer ran out, so the level is lost.");
        Assert.Equal(GameState.pause, Quarn.Game.state);

        timer.AddExtraTime(30f);
        Assert.False(MenuManager.PanelFailed.IsEnabled());
        Assert.Equal(GameState.play, Quarn.Game.state);
        // The extra 0.02 s carries the count safely past 29: 30 - 1.02 = 28.98, which reads 00:28.
        f.Host.StepSeconds(1.02);

        Assert.False(timer.timerLocked);
        Assert.Equal("00:28", Shown());
        Assert.Single(f.World.Log.Entries, e => e.Message == "Time Left < Fail: the level timer ran out, so the level is lost.");
    }

    [Fact]
    public void A_later_starting_time_does_not_change_a_running_countdown()
    {
        var (f, timer) = Start(10f);
        // One step starts the countdown; the new time of 50 set after it must not replace the
        // running value.
        f.Host.Step();

        timer.SetLevelTime(50f);
        f.Host.Step();

        Assert.True(timer.timer < 10f);
    }
}
