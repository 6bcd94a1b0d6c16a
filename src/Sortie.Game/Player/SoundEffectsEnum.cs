/*
 * Keys by which SoundManager finds the clip to play.
 */
namespace Quarn;

public enum SoundEffectsEnum
{
    WinCoinsCollect = 0,
    Win = 1,
    Lose = 2,
}
