/*
 * Checks the panel shown between running out of time and the failed panel. PreGameFail opens it
 * and pauses the game, and after ShowSeconds its exit triggers the actual failure, which brings
 * the sound and the analytics events.
 */
using Quarn;

namespace Sortie.Game.Tests.Interface;

public class ResultPanels_TimesUp
{
    [Fact]
    public void The_interstitial_holds_the_game_then_hands_over_to_the_failed_panel_even_with_time_stopped()
    {
        var f = new ResultFixture();
        f.SoundsPlayed();
        // With the time scale at zero, the hand-over can only happen if the panel counts unscaled
        // time.
        f.World.Time.TimeScale = 0f;

        f.Game.PreGameFail();
        f.Host.Step();
        Assert.True(MenuManager.PanelTimesUp.IsEnabled());
        Assert.False(MenuManager.PanelFailed.IsEnabled());
        Assert.Equal(GameState.pause, Quarn.Game.state);
        Assert.True(f.Logged("Time's up!"));
        // The lose sound and the failure events belong to the failed panel, so none may appear
        // yet.
        Assert.Empty(f.SoundsPlayed());
        Assert.Empty(f.Events.Names);

        f.Host.StepSeconds(MenuManager.PanelTimesUp.ShowSeconds);

        Assert.False(MenuManager.PanelTimesUp.IsEnabled());
        Assert.True(MenuManager.PanelFailed.IsEnabled());
        Assert.Equal(GameState.pause, Quarn.Game.state);
        Assert.Equal(["lose"], f.SoundsPlayed());
        Assert.Equal(["level_01_failed", "level_failed"], f.Events.Names);
    }

    [Fact]
    public void Closed_before_its_show_ends_it_fails_nothing_afterwards()
    {
        var f = new ResultFixture();
        f.Game.PreGameFail();
        f.Host.Step();

        MenuManager.DisableAllMenus();
        f.Game.RestartLevel();
        // Waiting a second beyond the full show proves that closing the panel cancelled its
        // pending exit.
        f.Host.StepSeconds(MenuManager.PanelTimesUp.ShowSeconds + 1f);

        Assert.False(MenuManager.PanelFailed.IsEnabled());
        Assert.Equal(GameState.play, Quarn.Game.state);
    }

    [Fact]
    public void OnExit_sets_play_first_so_the_failure_it_asks_for_goes_through()
    {
        _ = new ResultFixture();
        // A failure signalled while paused is ignored, so OnExit must switch to play before asking
        // for it; the failure then pauses the game again.
        Quarn.Game.state = GameState.pause;

        MenuManager.PanelTimesUp.OnExit();

        Assert.True(MenuManager.PanelFailed.IsEnabled());
        Assert.Equal(GameState.pause, Quarn.Game.state);
    }
}
