/*
 * Checks which panels DisableAllMenus closes and in what order, and that opening a panel before
 * Init works with an empty registry.
 */
using Quarn;

namespace Sortie.Game.Tests.Interface;

public class MenuManager_DisableAllMenus
{
    [Fact]
    public void Closes_the_five_modal_panels_in_order_and_leaves_the_hud_and_debug_panel_as_they_were()
    {
        var ui = new MenuFixture();
        foreach (var panel in ui.Modal)
        {
            // False keeps the panels opened earlier in the loop, so all five are open at once.
            panel.SetEnabled(true, false, true);
        }

        // With the debug panel hidden and the HUD shown, the test covers both states being left
        // alone.
        ui.Debug.SceneObject.SetActive(false);
        ui.Log.Clear();

        MenuManager.DisableAllMenus();

        Assert.Equal(["close PanelFailed", "close PanelCompleted", "close PanelSettings", "close PanelTimesUp", "close PanelRefillLives"], ui.Log);
        Assert.True(ui.Game.IsEnabled());
        Assert.False(ui.Debug.IsEnabled());
    }

    [Fact]
    public void Before_init_there_is_nothing_to_close_and_a_panel_still_opens()
    {
        var ui = new MenuFixture(init: false);
        ui.Failed.SetEnabled(true, false, true);

        ui.Settings.SetEnabled(true, true, true);

        Assert.True(ui.Failed.IsEnabled());
        Assert.True(ui.Settings.IsEnabled());
    }
}
