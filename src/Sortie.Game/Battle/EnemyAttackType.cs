/*
 * Chooses how an enemy attacks: Ranged fires bullets, anything else strikes directly.
 */
namespace Quarn;

public enum EnemyAttackType
{
    Melee = 0,
    Ranged = 1,
}
