/*
 * Checks how SetEnabled and IsEnabled treat panels that MenuFixture builds, by comparing its
 * ordered handler log and the panels' flags with what one call should cause. Each test sets up its
 * panels first and clears the shared log just before the call it checks, so exact list comparisons
 * hold no set-up entries.
 */
namespace Sortie.Game.Tests.Interface;

public class BasePanel_SetEnabled
{
    private readonly MenuFixture _ui = new();

    [Fact]
    public void Opening_settings_while_completed_is_open_closes_completed_first()
    {
        _ui.Completed.SetEnabled(true, true, true);
        _ui.Log.Clear();

        _ui.Settings.SetEnabled(true, true, true);

        Assert.Equal(["close PanelCompleted", "open PanelSettings"], _ui.Log);
        Assert.False(_ui.Completed.IsEnabled());
        Assert.True(_ui.Game.IsEnabled());
    }

    [Fact]
    public void Hiding_with_disable_other_hides_only_that_panel()
    {
        _ui.Failed.SetEnabled(true, true, true);
        // False as the second argument leaves the failed panel open underneath; true would close
        // it as the first test shows.
        _ui.RefillLives.SetEnabled(true, false, true);
        _ui.Log.Clear();

        // The second argument is true here, yet the failed panel must survive: closing the others
        // belongs to opening a panel, not to hiding one.
        _ui.RefillLives.SetEnabled(false, true, true);

        Assert.Equal(["close PanelRefillLives"], _ui.Log);
        Assert.True(_ui.Failed.IsEnabled());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Reopening_an_open_modal_panel_runs_its_close_and_open_handlers_once_each(int which)
    {
        var panel = _ui.Modal[which];
        panel.SetEnabled(true, true, true);
        _ui.Log.Clear();

        // The open panel is not skipped as already shown; it must log one close, then one open.
        panel.SetEnabled(true, true, true);

        Assert.Equal(["close " + panel.Name, "open " + panel.Name], _ui.Log);
        Assert.True(panel.IsEnabled());
    }

    [Fact]
    public void The_refill_panel_opened_from_the_failed_panel_sits_on_top_and_refusing_hides_only_it()
    {
        _ui.Failed.SetEnabled(true, true, true);

        _ui.RefillLives.SetEnabled(true, false, true);
        Assert.True(_ui.Failed.IsEnabled());
        Assert.True(_ui.RefillLives.IsEnabled());

        _ui.Log.Clear();
        _ui.RefillLives.SetEnabled(false, false, true);
        Assert.Equal(["close PanelRefillLives"], _ui.Log);
        Assert.True(_ui.Failed.IsEnabled());
    }

    [Fact]
    public void Is_enabled_reads_the_panels_own_flag_whatever_its_parents_do()
    {
        // Only the canvas is switched off, so the HUD leaves the screen while its own flag stays
        // true.
        _ui.Canvas.SceneObject.SetActive(false);

        Assert.True(_ui.Game.IsEnabled());
        Assert.False(_ui.Game.SceneObject.ActiveInHierarchy);
        Assert.False(_ui.Completed.IsEnabled());
    }
}
