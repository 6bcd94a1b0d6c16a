/*
 * Distinguishes a soldier's states; an unassigned field holds none, not Waiting.
 */
namespace Quarn;

public enum SoldierState
{
    none = 0,
    Attacking = 1,
    Waiting = 2,
}
