/*
 * Tells what a Target counts; a type left unset means mushroom.
 */
namespace Quarn;

public enum TargetType
{
    mushroom = 0,
    blocker = 1,
}
