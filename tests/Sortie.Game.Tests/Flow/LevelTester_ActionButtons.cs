using Quarn;
using Sortie.Desktop.Hosting;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Flow;

/// <summary>
/// A tested board (--level) on a fresh data folder, where the saved catalogue level is the tutorial's:
/// the attack and deal buttons are there unless the board brings a tutorial of its own.
/// </summary>
public class LevelTester_ActionButtons
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(0, false)]
    public void A_tested_board_shows_the_buttons_unless_it_teaches_them(int catalogueLevel, bool shown)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        var content = ShippedContent.Content;
        GameLauncher.Start(host.World, content, content.Levels.Levels[catalogueLevel].subLevels[0]);
        host.Step(3);

        Assert.Equal(0, Singleton<Quarn.Game>.Instance.playerConfiguration.levelIndex);
        var hud = MenuManager.PanelGame;
        Assert.Equal(shown, hud.attackButton!.SceneObject.ActiveSelf);
        Assert.Equal(shown, hud.dealButton!.SceneObject.ActiveSelf);
    }
}
