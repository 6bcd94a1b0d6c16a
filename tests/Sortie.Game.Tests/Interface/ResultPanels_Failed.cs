/*
 * Checks what follows a loss: the failed panel, its reports, the cost in lives and what the retry
 * button does. Tests without lives build ResultFixture directly, while the others start from
 * LivesRig, whose static Lives holds the remaining count. The life is spent when the level is
 * lost, and retry afterwards only looks at what is left.
 */
using System.Globalization;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Game.Tests.Player;

namespace Sortie.Game.Tests.Interface;

public class ResultPanels_Failed
{
    [Fact]
    public void Losing_opens_the_panel_with_the_failure_report_and_the_lose_sound()
    {
        var f = new ResultFixture();
        f.SoundsPlayed();

        f.Lose();

        Assert.True(f.Logged("Failed: the level is lost and the failed panel is open."));
        Assert.Equal(["level_01_failed", "level_failed"], f.Events.Names);
        Assert.Equal(["lose"], f.SoundsPlayed());
        Assert.Equal(GameState.pause, Quarn.Game.state);
    }

    [Fact]
    public void Retry_without_lives_counts_an_attempt_and_restarts_from_the_first_sub_level_keeping_the_number()
    {
        var f = new ResultFixture();
        // Winning first moves play to the second sub-level, so a restart from L0_0 can be told
        // apart from staying in place.
        f.Win();
        f.Tap(MenuManager.PanelCompleted.btnNextLevel!);
        Assert.Equal("L0_1", f.InPlay);

        f.Lose();
        f.Tap(MenuManager.PanelFailed.btnRetry!);

        Assert.Equal("L0_0", f.InPlay);
        Assert.Equal(2, f.Analytics.attemptOnLevel);
        Assert.Equal(1, DataManager.GetUILevelText());
        Assert.False(MenuManager.PanelFailed.IsEnabled());
        Assert.Equal(GameState.play, Quarn.Game.state);
        // The panel is closed here yet its button still has one listener, unlike the completed
        // panel's button, which has none while closed.
        Assert.Equal(1, MenuManager.PanelFailed.btnRetry!.OnClick.ListenerCount);

        f.Lose();
        f.Tap(MenuManager.PanelFailed.btnRetry!);
        // The second round shows that reopening adds no listener: the count goes from 2 to 3, one
        // per retry.
        Assert.Equal(3, f.Analytics.attemptOnLevel);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void With_lives_on_losing_spends_a_life_and_retry_restarts_only_while_one_is_left(int lives, bool restarts)
    {
        // With 2 lives the loss leaves 1 and retry restarts at L0_0 as attempt 2. With 1 the loss
        // leaves 0, so retry keeps L0_1 and attempt 1, leaves the failed panel open and opens the
        // refill panel.
        var f = LivesRig.Start();
        f.Win();
        f.Tap(MenuManager.PanelCompleted.btnNextLevel!);
        LivesRig.SpendTo(lives);
        // Set to true beforehand because a refused retry is expected to clear it, while a
        // successful one leaves it alone.
        MenuManager.PanelRefillLives.m_at_start = true;

        f.Lose();
        Assert.Equal(lives - 1, LivesRig.Lives.totalLives);
        Assert.Equal((lives - 1).ToString(CultureInfo.InvariantCulture), LivesRig.Lives.textLives!.Value);
        f.Tap(MenuManager.PanelFailed.btnRetry!);

        Assert.Equal(restarts ? "L0_0" : "L0_1", f.InPlay);
        Assert.Equal(restarts ? 2 : 1, f.Analytics.attemptOnLevel);
        Assert.Equal(!restarts, MenuManager.PanelFailed.IsEnabled());
        Assert.Equal(!restarts, MenuManager.PanelRefillLives.IsEnabled());
        Assert.Equal(restarts, MenuManager.PanelRefillLives.m_at_start);
        Assert.Equal(!restarts, f.Logged("Out of Lives!"));

        // A retry costs nothing: only the loss did.
        Assert.Equal(lives - 1, LivesRig.Lives.totalLives);
    }

    [Fact]
    public void A_level_whose_time_runs_out_and_whose_wall_then_falls_fails_once_and_costs_one_life()
    {
        var f = LivesRig.Start();
        var timer = new SceneObject(f.World, "Timer").AddComponent<GameTimer>();
        timer.SetLevelTime(0.5f);
        timer.SetTimerLocked(false);
        Assert.True(f.Host.StepUntil(() => MenuManager.PanelFailed.IsEnabled(), 120));

        // The failed panel is already open, so this second signal must add no life lost, log line
        // or event.
        f.Game.GameFail();
        f.Host.Step();

        Assert.Equal(LivesRig.Max - 1, LivesRig.Lives.totalLives);
        Assert.Single(f.World.Log.Entries, e => e.Message == "Failed: the level is lost and the failed panel is open.");
        Assert.Equal(["level_01_failed", "level_failed"], f.Events.Names);
        Assert.True(MenuManager.PanelFailed.IsEnabled());
    }
}
