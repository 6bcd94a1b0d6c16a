/*
 * Checks that Pause and Play change the global game state, and that on a completed level they
 * leave it as it was.
 */
using Quarn;

namespace Sortie.Game.Tests.Board;

public class Level_PauseAndPlay
{
    [Theory]
    [InlineData(false, true, GameState.play, GameState.pause)]
    [InlineData(false, false, GameState.pause, GameState.play)]
    [InlineData(true, true, GameState.play, GameState.play)]
    [InlineData(true, false, GameState.pause, GameState.pause)]
    public void Pause_and_play_set_the_game_state_unless_the_level_is_completed(bool completed, bool pause, GameState before, GameState after)
    {
        var f = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(1, 2), completed: completed));
        f.StartLevel();
        // Set after the start, so each case begins from its own state whatever starting the level
        // left there.
        Quarn.Game.state = before;

        if (pause)
        {
            f.Level.Pause();
        }
        else
        {
            f.Level.Play();
        }

        Assert.Equal(after, Quarn.Game.state);
    }
}
