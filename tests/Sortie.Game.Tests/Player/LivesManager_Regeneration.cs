/*
 * Follows the stock of lives through losses, waiting, relaunches and changes of the clock.
 * LivesRig.Start opens the game at a chosen wall-clock time, optionally on a folder with saved
 * keys, and Lives then refers to the running LivesManager. A test sets or advances the wall clock
 * and must run a frame before it reads the stock, the countdown text or the saved preferences,
 * since those follow in the frame. With the rig's defaults, full is 5 and a life takes 1800 s.
 */
using Quarn;
using Quarn.Resources;
using static Sortie.Game.Tests.Player.LivesRig;

namespace Sortie.Game.Tests.Player;

/// <summary>Lives spent on losses and given back on the wall clock, across runs of the game, as the HUD shows them.</summary>
public class LivesManager_Regeneration
{
    private static string Shown => Lives.textTimer!.Value;

    /// <summary>
    /// Gives a time on Noon's day and keeps its local kind.
    /// </summary>
    private static DateTime At(int hour, int minute, int second = 0) => Noon.Date.AddHours(hour).AddMinutes(minute).AddSeconds(second);

    [Fact]
    public void Two_losses_before_noon_half_past_and_a_relaunch_at_a_quarter_to_two_leave_a_full_stock()
    {
        var folder = NewFolder();
        var f = Start(dataDirectory: folder);
        Assert.True(f.Logged("lives-manager-init"));

        f.Host.WallClock.Set(At(12, 0));
        f.Game.GameFail();
        Assert.Equal(4, Lives.totalLives);
        Assert.Equal(At(12, 30), Lives.nextLivesTime);
        StepTo(f, At(12, 0, 1));
        Assert.Equal("29:59", Shown);
        Assert.Equal("4", Lives.textLives!.Value);

        // Retry starts the level again, so that there is a second game to lose.
        f.Tap(Quarn.MenuManager.PanelFailed.btnRetry!);
        f.Host.WallClock.Set(At(12, 10));
        f.Game.GameFail();
        Assert.Equal(3, Lives.totalLives);
        // The second loss falls into a running countdown and leaves its due time at 12:30 instead
        // of moving it to 12:40.
        Assert.Equal(At(12, 30), Lives.nextLivesTime);

        StepTo(f, At(12, 11));
        f.World.Quit();

        // The relaunch catches up on what fell due while the game was closed: 3 lives, a fourth at
        // 12:30 and a fifth at 13:00, which is full before 13:45.
        var again = Start(dataDirectory: folder, at: At(13, 45));
        Assert.Equal(5, Lives.totalLives);
        Assert.Equal("Full", Shown);
        Assert.False(Lives.isRestoring);
        // The fallback of -1 makes a missing key show up as a failure.
        Assert.Equal(5, again.World.Preferences.GetInt("totalLives", -1));
    }

    [Fact]
    public void A_fresh_installation_has_a_full_stock_and_no_countdown()
    {
        _ = Start();

        Assert.Equal(Max, Lives.GetCurrentLives());
        Assert.Equal("Full", Lives.GetTimerText());
        Assert.Equal("5", Lives.textLives!.Value);
    }

    [Fact]
    public void With_no_life_left_a_use_changes_nothing_and_calls_nothing_back()
    {
        _ = Start();
        SpendTo(0);
        var called = false;

        Assert.False(Lives.Use(() => called = true));
        Assert.Equal(0, Lives.totalLives);
        Assert.False(called);
    }

    [Fact]
    public void A_stock_short_of_full_with_no_saved_due_time_gets_a_life_at_once_and_the_next_a_duration_later()
    {
        var f = Start(dataDirectory: SavedGame(lives: 3));
        // Without a saved due time a life counts as due now, so 3 becomes 4 and the next countdown
        // starts here. It is still running after 1795 s and has ended after 1805 s.
        f.Host.Step();
        Assert.Equal(4, Lives.totalLives);

        f.Host.AdvanceRealTime(TimeSpan.FromSeconds(Duration - 5));
        f.Host.Step();
        Assert.Equal(4, Lives.totalLives);
        f.Host.AdvanceRealTime(TimeSpan.FromSeconds(10));
        f.Host.Step();
        Assert.Equal(5, Lives.totalLives);
        Assert.Equal("Full", Shown);
    }

    [Fact]
    public void Ten_durations_away_with_one_life_left_bring_back_a_full_stock_and_no_more()
    {
        // The first life was due at 12:30 and the game opens at 17:00 plus, five hours after noon.
        // Ten lives would have come back, but the stock stops at 5.
        var f = Start(dataDirectory: SavedGame(lives: 1, nextLivesTime: Noon.AddSeconds(Duration), lastAddedTime: Noon), at: Noon.AddSeconds(10 * Duration));

        Assert.Equal(Max, Lives.totalLives);
        Assert.Equal("Full", Shown);
        Assert.Equal(Max, f.World.Preferences.GetInt("totalLives", -1));
    }

    [Fact]
    public void Added_lives_go_past_full_fly_in_at_a_fifth_of_the_amount_and_are_saved_only_when_the_particles_end()
    {
        var f = Start();
        SpendTo(4);
        f.Host.Step();
        // The spent life is saved first, so that the 4 read further down is known to be the value
        // from before the addition.
        Assert.Equal(4, f.World.Preferences.GetInt("totalLives", -1));

        Lives.AddLives(12);

        Assert.Equal(16, Lives.totalLives);
        // A fifth of 12 in whole numbers is 2, not 2.4.
        Assert.Equal(2f, Lives.livesParticle!.EmissionRate);
        Assert.True(Lives.livesParticle.IsPlaying);
        f.Host.Step();
        // The stock in memory is already 16, while the saved one waits for the particles.
        Assert.Equal(4, f.World.Preferences.GetInt("totalLives", -1));

        Assert.True(f.Host.StepUntil(() => !Lives.livesParticle.IsAlive, 600));
        f.Host.Step();
        Assert.Equal(16, f.World.Preferences.GetInt("totalLives", -1));
        Assert.Equal("16", Lives.textLives!.Value);
        Assert.Equal("Full", Shown);
    }

    [Fact]
    public void Above_full_a_loss_starts_no_countdown_until_one_starts_from_exactly_full()
    {
        var f = Start();
        var due = Lives.nextLivesTime;
        Lives.AddInstantLives(2);

        // Two extra lives make 7, so these uses go from 7 to 6 and from 6 to 5. Neither starts
        // below or at full, and the due time stays as it was; the third use, from 5 to 4, sets a
        // new one.
        Assert.True(Lives.Use());
        Assert.True(Lives.Use());
        f.Host.Step();
        Assert.Equal(due, Lives.nextLivesTime);
        Assert.Equal("Full", Shown);

        Assert.True(Lives.Use());
        Assert.Equal(f.Host.WallClock.Now.AddSeconds(Duration), Lives.nextLivesTime);
    }

    [Theory]
    [InlineData(29 * 60 + 59, "29:59")]
    [InlineData(59, "00:59")]
    [InlineData(59 * 60 + 59, "59:59")]
    [InlineData(60 * 60, "1:00:00")]
    [InlineData(65 * 60 + 3, "1:05:03")]
    [InlineData(26 * 3600, "26:00:00")]
    public void The_countdown_reads_minutes_and_seconds_with_the_hours_in_front_from_an_hour_on(int seconds, string expected)
    {
        // A restore time of 30 hours leaves room for the longest countdown tested, 26 hours.
        var f = Start(lives: new ResourceScriptable { max = Max, restoreDuration = 30 * 3600 });
        f.Host.WallClock.Set(Noon);
        Assert.True(Lives.Use());
        // Puts the frame the given number of seconds before the due time: 3903 s left reads as
        // 1:05:03.
        StepTo(f, Lives.nextLivesTime.AddSeconds(-seconds));

        Assert.Equal(expected, Shown);
    }

    [Fact]
    public void A_clock_set_back_a_day_does_not_stall_the_lives_for_a_day()
    {
        var f = Start();
        f.Host.WallClock.Set(Noon);
        Assert.True(Lives.Use());

        StepTo(f, Noon.AddDays(-1));
        // Kept as it was, the due time of 12:30 would now be 24.5 hours away. It is brought back
        // to one duration from the new clock time.
        Assert.Equal(Noon.AddDays(-1).AddSeconds(Duration), Lives.nextLivesTime);
        Assert.Equal("30:00", Shown);

        f.Host.AdvanceRealTime(TimeSpan.FromSeconds(Duration + 1));
        f.Host.Step();
        Assert.Equal(Max, Lives.totalLives);
    }

    [Fact]
    public void A_clock_set_forward_gives_back_the_lives_of_the_time_it_skipped()
    {
        var f = Start();
        f.Host.WallClock.Set(Noon);
        SpendTo(2);

        // The frame lands at 13:01, past the lives due at 12:30 and 13:00, so 2 becomes 4. The
        // next is due at 13:30, counted from the old due time and not from the moment of the jump.
        StepTo(f, Noon.AddSeconds(2 * Duration + 60));

        Assert.Equal(4, Lives.totalLives);
        Assert.Equal(Noon.AddSeconds(3 * Duration), Lives.nextLivesTime);
    }
}
