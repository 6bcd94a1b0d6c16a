using System.Numerics;

namespace Quarn;

/// <summary>
/// One enemy of a wave file: its place in the formation and the tuning a level designer set. A null value
/// was not written and leaves the enemy's own default.
/// </summary>
public sealed class EnemyDefinition
{
    public Vector3 Position { get; init; }

    public EnemyAttackType? AttackType { get; init; }

    public int? EnemyIndex { get; init; }

    public int? Health { get; init; }

    public float? Speed { get; init; }

    public float? AngularSpeed { get; init; }

    public float? Acceleration { get; init; }

    public float? StopingDistance { get; init; }

    public int? HitPower { get; init; }

    public float? MeleeAttackDistance { get; init; }

    public float? HitRate { get; init; }

    /// <summary>Built-in bullet template; ranged enemies that name none fire the standard bullet.</summary>
    public string? BulletPrehab { get; init; }

    public float? BulletSpeed { get; init; }

    public float? ShootRate { get; init; }

    public int? RangedDamage { get; init; }

    public float? RangedAttackDistance { get; init; }

    public string? Mesh { get; init; }
}
