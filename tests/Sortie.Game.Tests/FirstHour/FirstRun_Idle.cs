/*
 * Plays the shipped game from a temporary save folder and lets simulated time pass without input
 * while a tutorial step or a notice is showing. Wall health, the failure panel and the shown step
 * must not move during the wait. The first test then plays on to prove that the battle was only
 * held back, and the second starts from a save prepared by SecondSubLevel. Each test deletes its
 * save folder whatever the outcome.
 */
using Quarn;

namespace Sortie.Game.Tests.FirstHour;

/// <summary>A new player who stops to read, or walks away, during the first level's tutorial loses nothing.</summary>
public class FirstRun_Idle
{
    /// <summary>
    /// In seconds of game time, handed to StepSeconds.
    /// </summary>
    private const double ThreeMinutes = 180;

    [Fact]
    public void Three_minutes_without_a_tap_at_the_first_step_lose_nothing_and_the_battle_starts_with_the_attack()
    {
        var folder = ShippedRun.NewFolder();
        try
        {
            var run = new ShippedRun(folder);
            // The current level is static and belongs to the latest run, so it is read only after
            // the run has been created.
            var level = Quarn.Game.currentLevel!;
            Assert.Equal(0, run.ShownStep);

            run.Host.StepSeconds(ThreeMinutes);
            Assert.False(MenuManager.PanelFailed.IsEnabled());
            Assert.Equal(ShippedRun.Content.Properties.wallHealth, level.wallHealth);
            // Wall health alone could stay full by luck; an empty list shows that no enemy had
            // come at all.
            Assert.Empty(level.enemies);
            Assert.Equal(0, run.ShownStep);

            // The enemies come when the player sends the soldiers out, and the soldiers beat them.
            var attackStep = run.Tutorial!.steps.FindIndex(s => s.index == 2);
            // A step's own index 2 is turned into its place in the list, which is what ShownStep
            // is compared with. If no step had that index, FindIndex would give -1 and the
            // condition would hold at step 0. The win panel is a second way out, so a quick win
            // cannot leave the loop waiting.
            run.PlayUntil(() => run.ShownStep > attackStep || MenuManager.PanelCompleted.IsEnabled());
            Assert.NotEmpty(level.enemies);
            run.PlayUntilWon();
            // Full health after the win shows that the long wait did not make the battle harder.
            Assert.Equal(ShippedRun.Content.Properties.wallHealth, level.wallHealth);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void On_the_second_sub_level_three_minutes_at_the_notice_and_three_at_its_step_lose_nothing()
    {
        var folder = ShippedRun.NewFolder();
        try
        {
            var run = new ShippedRun(folder, SecondSubLevel);
            var level = Quarn.Game.currentLevel!;
            var notice = level.GetComponentInChildren<PanelBlockerWelcome>()!;
            Assert.True(notice.entered);

            run.Host.StepSeconds(ThreeMinutes);
            run.Tap(notice.closeButton!);
            Assert.False(notice.SceneObject.ActiveSelf);
            // Closing the notice must leave the tutorial at its first step, so the second wait
            // tests that step and not the notice.
            Assert.Equal(0, run.ShownStep);

            run.Host.StepSeconds(ThreeMinutes);
            Assert.False(MenuManager.PanelFailed.IsEnabled());
            Assert.Equal(ShippedRun.Content.Properties.wallHealth, level.wallHealth);
            Assert.Equal(0, run.ShownStep);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Saved as a player who won the first sub-level and closed the game leaves it.</summary>
    internal static void SecondSubLevel(Sortie.Engine.Storage.PreferenceStore prefs)
    {
        // Both indexes count from zero, so 0 and 1 mean the second board of the first catalogue
        // level.
        prefs.SetInt("levelIndex", 0);
        prefs.SetInt("subLevelIndex", 1);
        prefs.SetInt("uiLevelText", 1);
    }
}
