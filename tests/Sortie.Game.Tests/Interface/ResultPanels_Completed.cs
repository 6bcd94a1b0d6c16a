/*
 * Checks what follows a win, from the payout to the moment the next sub-level is in play. Each
 * test builds a fresh game scene through ResultFixture, signals the win or switches the panel
 * directly, and then steps simulated time, so the expected values depend on how many seconds have
 * passed. The panels, the game state and the coin balance are reached through static members and
 * singletons that the fixture sets up, so it must be constructed before any of them is read.
 */
using System.Globalization;
using Quarn;

namespace Sortie.Game.Tests.Interface;

public class ResultPanels_Completed
{
    [Fact]
    public void The_win_pays_at_once_and_the_panel_shows_the_reward_reports_the_completion_and_counts_up_to_the_balance()
    {
        // Starting from 40 coins, the reward of 10 makes 50, so a balance that was overwritten
        // instead of added to would show up as 10.
        var f = new ResultFixture();
        f.Game.Coins = 40;
        var panel = MenuManager.PanelCompleted;
        // Draining the requests here keeps sounds from the scene's start out of the later lists.
        f.SoundsPlayed();

        f.Game.GameWin();
        // No frame has run since GameWin, so balance and preference are both written inside that
        // call and do not wait for the panel.
        Assert.Equal(50, f.Game.Coins);
        Assert.Equal(50, f.World.Preferences.GetInt("coins", 0));
        f.Host.StepSeconds(1.05);
        Assert.True(panel.IsEnabled());
        Assert.Equal(ResultFixture.Reward, panel.levelReward);
        Assert.Equal("10", panel.rewardText!.Value);
        Assert.Equal(["level_01_completed", "level_completed"], f.Events.Names);
        Assert.Equal(["win"], f.SoundsPlayed());

        f.Host.StepSeconds(0.5);
        Assert.True(MenuManager.PanelGame.rewardCoinsParticles!.IsAlive);
        Assert.Same(panel.RewardIcon, MenuManager.PanelGame.rewardCoinsParticles.Follow);
        Assert.Equal(["coin"], f.SoundsPlayed());

        f.Host.StepSeconds(1.5);
        Assert.Equal("50", MenuManager.PanelGame.txtCoins!.Value);
        Assert.Equal(50, f.Game.Coins);
    }

    [Fact]
    public void Next_pays_the_reward_exactly_once_resets_the_attempts_and_puts_the_next_sub_level_in_play()
    {
        var f = new ResultFixture();
        f.Analytics.attemptOnLevel = 3;
        f.Win();
        var button = MenuManager.PanelCompleted.btnNextLevel!;

        f.Tap(button);
        // The direct call and the second tap repeat the press after the panel has closed; another
        // payout would give 20 coins, and another advance would leave L0_1.
        MenuManager.PanelCompleted.OnNextLevelClicked();
        f.Tap(button);

        Assert.Equal(ResultFixture.Reward, f.Game.Coins);
        Assert.Equal(ResultFixture.Reward, f.World.Preferences.GetInt("coins", -1));
        Assert.Equal(1, f.Analytics.attemptOnLevel);
        Assert.Equal("L0_1", f.InPlay);
        Assert.Equal(1, DataManager.GetUILevelText());
        Assert.False(MenuManager.PanelCompleted.IsEnabled());
        Assert.Equal(GameState.play, Quarn.Game.state);
        Assert.Equal("10", MenuManager.PanelGame.txtCoins!.Value);
    }

    [Fact]
    public void The_payout_is_the_constant_reward_whatever_the_catalogue_lists_or_the_counter_showed()
    {
        var f = new ResultFixture();
        f.Game.GameWin();
        // The catalogue lists 99 for each sub-level, so a payout of 10 can only come from the
        // constant reward.
        f.Host.StepSeconds(1.35);

        // Moving on while the counter is still counting up.
        f.Tap(MenuManager.PanelCompleted.btnNextLevel!);
        f.Host.StepSeconds(2);

        Assert.Equal(ResultFixture.Reward, f.Game.Coins);
        Assert.Equal(ResultFixture.Reward.ToString(CultureInfo.InvariantCulture), MenuManager.PanelGame.txtCoins!.Value);
    }

    [Fact]
    public void The_next_button_holds_the_panel_listener_only_while_open_and_never_twice()
    {
        var f = new ResultFixture();
        var panel = MenuManager.PanelCompleted;
        var button = panel.btnNextLevel!;
        Assert.Equal(0, button.OnClick.ListenerCount);

        panel.SetEnabled(true, true, true);
        Assert.Equal(1, button.OnClick.ListenerCount);
        panel.SetEnabled(false, false, false);
        Assert.Equal(0, button.OnClick.ListenerCount);
        panel.SetEnabled(true, true, true);
        // Opening a panel that is already open must not subscribe again, or one press would run
        // the handler twice.
        panel.SetEnabled(true, true, true);
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Theory]
    [InlineData(0, "LEVEL 1 COMPLETED")]
    [InlineData(11, "LEVEL 12 COMPLETED")]
    public void SetLevel_numbers_the_title_from_one(int index, string title)
    {
        _ = new ResultFixture();
        var panel = MenuManager.PanelCompleted;
        Assert.Equal("Level Completed!", panel.txtTitle!.Value);

        panel.SetLevel(index);

        Assert.Equal(title, panel.txtTitle.Value);
    }
}
