/*
 * Checks that Init fills MenuManager's static references from the scene and that creating a new
 * world empties them again, so one test's panels do not leak into the next.
 */
using Quarn;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Interface;

public class MenuManager_Registry
{
    [Fact]
    public void Init_finds_every_panel_hidden_ones_included_and_the_canvas_of_its_own_object()
    {
        var ui = new MenuFixture();

        Assert.Same(ui.Game, MenuManager.PanelGame);
        Assert.Same(ui.Debug, MenuManager.PanelDebug);
        Assert.Same(ui.Failed, MenuManager.PanelFailed);
        Assert.Same(ui.Completed, MenuManager.PanelCompleted);
        Assert.Same(ui.Settings, MenuManager.PanelSettings);
        Assert.Same(ui.TimesUp, MenuManager.PanelTimesUp);
        Assert.Same(ui.RefillLives, MenuManager.PanelRefillLives);
        Assert.Same(ui.Canvas, MenuManager.Canvas);
        Assert.Same(ui.Manager, MenuManager.Instance);
        Assert.False(MenuManager.SplashScreenFinished);
        // Finding the hidden panels must not have opened them.
        Assert.All(ui.Modal, p => Assert.False(p.IsEnabled()));
    }

    [Fact]
    public void A_new_world_clears_the_registry()
    {
        _ = new MenuFixture();
        // Set by hand so the reset below has a true value to clear.
        MenuManager.isPanelOpen = true;

        // Creating the host is enough; no Init runs in the new world.
        _ = new HeadlessHost();

        Assert.Null(MenuManager.PanelGame);
        Assert.Null(MenuManager.PanelRefillLives);
        Assert.Null(MenuManager.Canvas);
        Assert.Null(MenuManager.Instance);
        Assert.False(MenuManager.isPanelOpen);
    }
}
