/*
 * Drives the offer through its two entrances, a launch from a saved game with no lives and a retry
 * pressed on the failed panel, then follows each answer to it. The two helpers build those
 * situations and Press answers with the panel's own buttons. The entrance decides what follows:
 * buying at start begins the first sub-level without counting an attempt, while buying from a
 * retry counts one. Refusing leads to the wait card at start and back to the failed panel after a
 * retry. Lives and the panels are reached through statics, so a fixture has to be built before
 * they are read.
 */
using Quarn;
using Sortie.Game.Tests.Player;
using static Sortie.Game.Tests.Player.LivesRig;

namespace Sortie.Game.Tests.Interface;

/// <summary>The refill offer: at start with no life, or over the failed panel; bought, refused, or too dear.</summary>
public class PanelRefillLives_Offer
{
    private const int Cost = 50;

    private static PanelRefillLives Refill => MenuManager.PanelRefillLives;

    /// <summary>A relaunch with no life left and the next one twenty minutes away.</summary>
    private static ResultFixture OutOfLivesAtStart(int coins) =>
        Start(refillCost: Cost, dataDirectory: SavedGame(lives: 0, nextLivesTime: Noon.AddMinutes(20), lastAddedTime: Noon.AddMinutes(-10), coins: coins));

    /// <summary>A level won, the next lost with the last life, retry pressed: the offer stands over the failed panel, <paramref name="coins"/> in hand.</summary>
    private static ResultFixture OutOfLivesAtRetry(int coins)
    {
        // The win below pays the reward, so it is taken off the opening balance: with 50 wanted,
        // the player starts at 50 less the reward and holds 50 when the offer opens.
        var f = Start(coins: coins - ResultFixture.Reward, refillCost: Cost);
        f.Win();
        f.Tap(MenuManager.PanelCompleted.btnNextLevel!);
        // One life is left on purpose, so that the loss which follows takes the last one and the
        // retry has none to use.
        SpendTo(1);
        f.Lose();
        f.Tap(MenuManager.PanelFailed.btnRetry!);
        // Guards the set-up itself: a test that began without both panels open would prove nothing
        // about the offer.
        Assert.True(Refill.IsEnabled() && MenuManager.PanelFailed.IsEnabled());
        return f;
    }

    private static void Press(ResultFixture f, Quarn.UI.CustomActionButton button)
    {
        f.Tap(button);

        // The offer's buttons act once their press has played out.
        f.Host.StepSeconds(0.3);
    }

    [Fact]
    public void At_start_with_no_life_the_offer_is_up_with_the_price_and_the_countdown_and_no_level_in_play()
    {
        var f = OutOfLivesAtStart(coins: Cost);

        Assert.True(Refill.IsEnabled() && Refill.m_at_start);
        Assert.Null(Quarn.Game.currentLevel);
        // No sub-level has been started, which the index shows as -1.
        Assert.Equal(-1, f.Game.currentSubLevelIndex);
        Assert.Equal(GameState.pause, Quarn.Game.state);
        Assert.True(f.Logged("showing refill lives") && f.Logged("refill_lives_offer_shown"));
        Assert.Equal("50", Refill.costText!.Value);
        f.Host.Step(2);
        Assert.Equal(Lives.GetTimerText(), Refill.dynamicDescrptionText!.Value);
        // The life is due in twenty minutes and a few frames have passed, so the minutes already
        // read 19.
        Assert.StartsWith("19:", Refill.dynamicDescrptionText.Value);
    }

    [Fact]
    public void Buying_at_start_with_the_exact_price_leaves_no_coin_and_puts_the_first_sub_level_in_play_without_an_attempt()
    {
        var f = OutOfLivesAtStart(coins: Cost);

        Press(f, Refill.reviveButton!);

        Assert.Equal(0, f.Game.Coins);
        // The HUD text is checked beside the balance, because the purchase has to refresh it as
        // well.
        Assert.Equal("0", MenuManager.PanelGame.txtCoins!.Value);
        Assert.Equal(Max, Lives.totalLives);
        // The default of -1 tells a value that was never saved from a saved count.
        Assert.Equal(Max, f.World.Preferences.GetInt("totalLives", -1));
        Assert.Equal("L0_0", f.InPlay);
        // The count stays at 1, as the level had not been played yet; the purchase from a retry
        // below makes it 2.
        Assert.Equal(1, f.Analytics.attemptOnLevel);
        Assert.Equal(GameState.play, Quarn.Game.state);
        Assert.False(Refill.IsEnabled());
        Assert.Contains("refill_lives_offer_purchased", f.Events.Names);
    }

    [Fact]
    public void Buying_from_a_retry_counts_an_attempt_restarts_the_level_and_closes_both_panels()
    {
        var f = OutOfLivesAtRetry(coins: Cost);

        Press(f, Refill.reviveButton!);

        Assert.Equal(0, f.Game.Coins);
        Assert.Equal(Max, Lives.totalLives);
        Assert.Equal("L0_0", f.InPlay);
        Assert.Equal(2, f.Analytics.attemptOnLevel);
        Assert.False(Refill.IsEnabled() || MenuManager.PanelFailed.IsEnabled());
    }

    [Fact]
    public void One_coin_short_the_offer_stays_up_says_out_of_balance_each_time_and_sends_nothing()
    {
        // 49 coins against a price of 50 is the nearest miss, so the price check must not round or
        // allow a debt.
        var f = OutOfLivesAtRetry(coins: Cost - 1);
        var notification = MenuManager.PanelGame.notification!;

        for (var press = 0; press < 2; press++)
        {
            // Hidden by hand before each press, so a strip left over from the first press cannot
            // pass for a second showing.
            notification.SceneObject.SetActive(false);
            Press(f, Refill.reviveButton!);

            Assert.True(notification.SceneObject.ActiveSelf);
            Assert.Equal("Out of Balance!", notification.notificationText!.Value);
        }

        Assert.True(Refill.IsEnabled());
        Assert.Equal(Cost - 1, f.Game.Coins);
        Assert.Equal(0, Lives.totalLives);
        Assert.DoesNotContain("refill_lives_offer_purchased", f.Events.Names);
        // One log entry for each press shows that the second refusal was handled too.
        Assert.Equal(2, f.World.Log.Entries.Count(e => e.Message == "out of balance"));
    }

    [Fact]
    public void Refusing_from_a_retry_leaves_the_failed_panel_and_a_second_retry_offers_again()
    {
        var f = OutOfLivesAtRetry(coins: 0);

        Press(f, Refill.deniedButton!);
        Assert.False(Refill.IsEnabled());
        Assert.True(MenuManager.PanelFailed.IsEnabled());
        Assert.Contains("refill_lives_offer_denied", f.Events.Names);
        Assert.True(f.Logged("Giving up!"));

        // No life was gained by refusing, so the same retry must bring the offer up again and
        // count as a second showing.
        f.Tap(MenuManager.PanelFailed.btnRetry!);
        Assert.True(Refill.IsEnabled());
        Assert.Equal(2, f.Events.Names.Count(n => n == "refill_lives_offer_shown"));

        // The refusal is attached once per opening: one press, one refusal.
        Press(f, Refill.deniedButton!);
        Assert.Equal(2, f.Events.Names.Count(n => n == "refill_lives_offer_denied"));
    }

    [Fact]
    public void Refusing_at_start_leaves_the_player_waiting_on_the_countdown_and_play_begins_when_a_life_is_back()
    {
        var f = OutOfLivesAtStart(coins: 0);
        var wait = Refill.waitCard!;

        Press(f, Refill.deniedButton!);

        Assert.False(Refill.IsEnabled());
        Assert.True(wait.SceneObject.ActiveSelf);
        // Refusing does not restart the wait: the card goes on from the same time the offer was
        // showing.
        Assert.StartsWith("Next life in 19:", wait.countdownText!.Value);
        Assert.Null(Quarn.Game.currentLevel);

        // The offer is one press away on the card.
        f.Tap(wait.refillButton!);
        Assert.True(Refill.IsEnabled() && Refill.m_at_start);
        Assert.False(wait.SceneObject.ActiveSelf);
        Press(f, Refill.deniedButton!);
        Assert.True(wait.SceneObject.ActiveSelf);

        // Moves the clock past the moment the life is due without playing twenty minutes of
        // frames; the two steps after it let the game notice.
        f.Host.AdvanceRealTime(TimeSpan.FromMinutes(20));
        f.Host.Step(2);

        Assert.False(wait.SceneObject.ActiveSelf);
        // One life comes back, not a full set as after a purchase, and it is enough to start play.
        Assert.Equal(1, Lives.totalLives);
        Assert.Equal("L0_0", f.InPlay);
        Assert.Equal(GameState.play, Quarn.Game.state);
    }
}
