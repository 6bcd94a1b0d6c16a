using Quarn;
using Sortie.Desktop.Hosting;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;
using Sortie.Game.Tests.Flow;

namespace Sortie.Game.Tests.Tutorial;

/// <summary>
/// A board that opens with a welcome notice keeps its waves back while the notice is up: the game is paused
/// for the reading but the battle is not, so enemies walking meanwhile would strike a wall nobody can defend.
/// </summary>
public class PanelBlockerWelcome_HoldsWaves
{
    [Theory]
    [InlineData("L3_1")]
    [InlineData("L8_1")]
    public void The_first_wave_comes_only_once_the_notice_is_closed(string board)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        GameLauncher.Start(host.World, ShippedContent.Content, board);
        host.Step(3);
        var level = Quarn.Game.currentLevel!;
        var notice = level.GetComponentInChildren<PanelBlockerWelcome>()!;
        Assert.True(notice.entered);

        // Long past the first wave's time: nothing has come, and the wall is whole.
        host.Step(60 * 30);
        Assert.Null(level.levelWaves[0].wave);
        Assert.Equal(level.wallHealth, Quarn.Game.properties.wallHealth);

        host.Press(notice.closeButton!.GetComponent<RectTransform>()!.GetScreenRect().Center);
        host.Step(2);
        Assert.False(notice.entered);
        Assert.NotNull(level.levelWaves[0].wave);
    }

    [Fact]
    public void A_board_whose_tutorial_brings_the_waves_keeps_them_for_that_step_after_the_notice()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        GameLauncher.Start(host.World, ShippedContent.Content, "L1_2");
        host.Step(3);
        var level = Quarn.Game.currentLevel!;
        var notice = level.GetComponentInChildren<PanelBlockerWelcome>()!;
        host.Step(60);

        host.Press(notice.closeButton!.GetComponent<RectTransform>()!.GetScreenRect().Center);
        host.Step(60 * 10);
        Assert.False(notice.entered);
        Assert.Null(level.levelWaves[0].wave);
    }
}
