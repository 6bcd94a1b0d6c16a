/*
 * Strikes the wall through `WallHit` and checks that the health value, the bar's fill and the
 * number agree, and that the fall gives one defeat. `Start` builds the fixture and hooks a counter
 * to the level-failed event before any hit is made. The bar fills up when the level starts, so a
 * test either waits 0.6 s for it or strikes during it on purpose.
 */
using Quarn;

namespace Sortie.Game.Tests.Battle;

/// <summary>The wall's health, its bar and number, and the one defeat when it falls.</summary>
public class Level_WallHealth
{
    /// <summary>
    /// The count is handed back as a function because it grows after this method has returned; a
    /// plain number would stay at 0.
    /// </summary>
    private static (BattleFixture Fixture, Func<int> Defeats) Start()
    {
        var f = new BattleFixture();
        var defeats = 0;
        var listener = new GameEventListener(Quarn.Game.Instance.onLevelFailed);
        listener.AddListener(() => defeats++);
        listener.AddSelf();
        return (f, () => defeats);
    }

    [Fact]
    public void A_level_starts_with_a_full_wall_its_bar_filling_up_and_the_tuning_number_shown()
    {
        var (f, _) = Start();
        var mechanics = f.Level.mechanics;

        Assert.Equal(100, f.Level.wallHealth);
        Assert.Equal("100", mechanics.healthText.Value);
        f.Host.StepSeconds(0.6);
        Assert.Equal(1f, mechanics.healthSliderImage.FillAmount);
    }

    [Fact]
    public void Hits_of_10_and_15_on_a_wall_of_100_show_three_quarters_and_75()
    {
        var (f, defeats) = Start();
        f.Host.StepSeconds(0.6);

        f.Level.WallHit(10);
        f.Level.WallHit(15);

        Assert.Equal(75, f.Level.wallHealth);
        Assert.Equal(0.75f, f.Level.mechanics.healthSliderImage.FillAmount, 1e-6f);
        Assert.Equal("75", f.Level.mechanics.healthText.Value);
        Assert.Equal(0, defeats());
    }

    [Fact]
    public void A_hit_of_30_on_a_wall_at_20_leaves_0_and_one_defeat_and_later_hits_change_nothing()
    {
        var (f, defeats) = Start();
        f.Level.wallHealth = 20;

        // 20 - 30 would be -10, but health, bar and number all have to stop at 0.
        f.Level.WallHit(30);

        Assert.Equal(0, f.Level.wallHealth);
        Assert.Equal(0f, f.Level.mechanics.healthSliderImage.FillAmount);
        Assert.Equal("0", f.Level.mechanics.healthText.Value);
        Assert.Equal(1, defeats());
        Assert.True(MenuManager.PanelFailed.IsEnabled());
        Assert.Equal(GameState.pause, Quarn.Game.state);

        // The wall is already down, so this hit must neither lower the number nor raise the event
        // again.
        f.Level.WallHit(5);
        f.Host.Step();

        Assert.Equal(0, f.Level.wallHealth);
        Assert.Equal("0", f.Level.mechanics.healthText.Value);
        Assert.Equal(1, defeats());
    }

    [Fact]
    public void A_hit_just_after_the_start_is_not_undone_by_the_bar_filling_up()
    {
        var (f, _) = Start();

        // 100 - 40 leaves a fill of 0.6; a filling bar that still ran to its first goal would end
        // at 1.
        f.Level.WallHit(40);
        f.Host.StepSeconds(0.6);

        Assert.Equal(0.6f, f.Level.mechanics.healthSliderImage.FillAmount, 1e-6f);
    }
}
