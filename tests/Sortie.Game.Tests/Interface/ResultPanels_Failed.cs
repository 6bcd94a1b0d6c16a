using Quarn;
using Sortie.Engine.Core;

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
        Assert.Equal(1, MenuManager.PanelFailed.btnRetry!.OnClick.ListenerCount);

        f.Lose();
        f.Tap(MenuManager.PanelFailed.btnRetry!);
        Assert.Equal(3, f.Analytics.attemptOnLevel);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void With_lives_on_a_retry_restarts_only_while_a_life_is_left_and_else_offers_the_refill(int lives, bool restarts)
    {
        var f = new ResultFixture();
        f.Win();
        f.Tap(MenuManager.PanelCompleted.btnNextLevel!);
        Quarn.Game.properties.useLivesSystem = true;
        new SceneObject(f.World, "Lives").AddComponent<LivesManager>().totalLives = lives;
        MenuManager.PanelRefillLives.m_at_start = true;

        f.Lose();
        f.Tap(MenuManager.PanelFailed.btnRetry!);

        Assert.Equal(restarts ? "L0_0" : "L0_1", f.InPlay);
        Assert.Equal(restarts ? 2 : 1, f.Analytics.attemptOnLevel);
        Assert.Equal(!restarts, MenuManager.PanelFailed.IsEnabled());
        Assert.Equal(!restarts, MenuManager.PanelRefillLives.IsEnabled());
        Assert.Equal(restarts, MenuManager.PanelRefillLives.m_at_start);
        Assert.Equal(!restarts, f.Logged("Out of Lives!"));
    }
}
