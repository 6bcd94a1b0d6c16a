/*
 * Launches the game without a window with a stress crowd of 40, on a named level and with no level
 * given, and counts after 120 steps who is still on the board.
 */
using Quarn;
using Sortie.Desktop.Hosting;
using Sortie.Engine.Hosting;

namespace Sortie.Desktop.Tests.Hosting;

public sealed class GameLauncher_StressCrowd
{
    [Theory]
    [InlineData("L3_2")]
    [InlineData(null)]
    public void StressPutsTheCrowdOnTheBoardAndItStaysThere(string? level)
    {
        var host = new HeadlessHost(new HeadlessOptions { ThrowOnComponentError = true });
        GameLauncher.Start(host.World, GameContent.Load(), level, stress: 40);
        host.Step(120);

        var board = Level.current!;
        // The parent's name keeps enemies spawned elsewhere out of this exact count.
        var crowd = board.enemiesInBattleField.Count(e => e.SceneObject.Name == "Enemy 0" && e.Transform.Parent!.SceneObject.Name == "Crowd");
        Assert.Equal(40, crowd);

        // Nobody of the crowd runs at anybody: all the soldiers sent out are still there, waiting.
        Assert.True(board.soldiersInBattle.Count(s => !s.IsDestroyed && s.state == SoldierState.Waiting) >= 40);
    }
}
