/*
 * Gates level results: Game ignores a win or failure while paused.
 */
namespace Quarn;

public enum GameState
{
    pause = 0,
    play = 1,
}
