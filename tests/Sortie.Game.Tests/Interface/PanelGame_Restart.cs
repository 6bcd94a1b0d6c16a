/*
 * Checks that the restart button replaces the level object only when the state is play and the
 * level is ready.
 */
using Quarn;
using Sortie.Game.Tests.Flow;

namespace Sortie.Game.Tests.Interface;

public class PanelGame_Restart
{
    [Theory]
    [InlineData(GameState.play, true, true)]
    [InlineData(GameState.pause, true, false)]
    [InlineData(GameState.play, false, false)]
    public void Restart_works_only_in_play_on_a_level_that_is_ready(GameState state, bool ready, bool restarts)
    {
        using var flow = new FlowFixture([2]);
        flow.Game.NextLevel();
        flow.Host.Step();
        var level = Level.current!;
        level.ready = ready;
        Quarn.Game.state = state;

        MenuManager.PanelGame.OnBtnRestartLevelClicked();
        flow.Host.Step();

        Assert.Equal(restarts, !ReferenceEquals(level, Level.current));
        // NextLevel leaves (0, 1) in play, so a restart shows as a return to (0, 0), the first
        // sub-level.
        Assert.Equal(restarts ? (0, 0) : (0, 1), flow.InPlay);
    }
}
