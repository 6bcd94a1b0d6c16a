/*
 * Starts the game on one chosen sub-level, forces a win, then goes on through the completed panel
 * and restarts through the game panel. After each of the two moves it counts the live levels in
 * the world, because an old level left running beside the new one is the failure it looks for.
 */
using Quarn;
using Sortie.Desktop.Hosting;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Reliability;

/// <summary>Playing one level as a tester (--level): whatever the result panels lead to, one level is in play.</summary>
public class LevelTester_NextThenRestart
{
    [Fact]
    public void Winning_then_next_then_restart_leaves_one_level_running()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 3 });
        var world = host.World;
        var content = ShippedContent.Content;
        GameLauncher.Start(world, content, content.Levels.Levels[1].subLevels[0]);
        host.Step(2);

        Singleton<Quarn.Game>.Instance.GameWin();
        // The completed panel is not expected at once, so time has to pass before it is checked
        // and its button used.
        host.StepSeconds(1.5);
        Assert.True(MenuManager.PanelCompleted.IsEnabled());
        MenuManager.PanelCompleted.OnNextLevelClicked();
        host.Step(2);
        Assert.Single(Running(world));

        MenuManager.PanelGame.OnBtnRestartLevelClicked();
        host.Step(2);

        var running = Running(world);
        Assert.Single(running);
        // Two static references name the current level, and both must follow the restart.
        Assert.Same(Quarn.Game.currentLevel, running[0]);
        Assert.Same(Level.current, running[0]);
    }

    /// <summary>
    /// Destroyed or inactive levels do not count as running.
    /// </summary>
    private static List<Level> Running(World world)
    {
        var levels = new List<Level>();
        world.FindAll(levels);
        return levels.FindAll(l => !l.IsDestroyed && l.SceneObject.ActiveInHierarchy);
    }
}
