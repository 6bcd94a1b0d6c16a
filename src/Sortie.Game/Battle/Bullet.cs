using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Physics;

namespace Quarn;

/// <summary>What a ranged enemy fires at the wall.</summary>
public sealed class Bullet : Component
{
    /// <summary>Seconds a bullet flies before it is taken away unseen, should it never meet the wall.</summary>
    public const float MaxLifetime = 8f;

    private const string WallTag = "FinalWall";

    public Rigidbody _rigidbody = null!;
    public MeshRenderer? meshRenderer;
    public int damage;
    public Enemy? ownerEnemy;

    private Level? _level;
    private float _age;
    private bool _dead;

    /// <summary>A bullet comes back for a later shot once it has gone (its template is recyclable).</summary>
    protected override bool CanBeRenewed => true;

    protected override void OnRenewed()
    {
        ownerEnemy = null;
        damage = 0;
        _level = null;
        _age = 0f;
        _dead = false;
    }

    /// <summary>Takes the damage its enemy deals now; a later change to the enemy does not reach a bullet in flight.</summary>
    public void Init(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        ownerEnemy = enemy;
        damage = enemy.rangedDamage;
        _level = Level.current;
    }

    /// <summary>A small burst where it is, and it leaves the scene.</summary>
    public void Die()
    {
        if (_dead)
        {
            return;
        }

        _dead = true;
        if (Game.properties.fx_BulletHit is { } effect)
        {
            World.Instantiate(effect, Transform.Position, Quaternion.Identity);
        }

        World.Destroy(SceneObject);
    }

    protected override void Update()
    {
        // A bullet that missed the wall (shot from beside it, or with no push) would otherwise fly for ever.
        _age += World.Time.DeltaTime;
        if (!_dead && _age >= MaxLifetime)
        {
            _dead = true;
            World.Destroy(SceneObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_dead || !other.SceneObject.CompareTag(WallTag))
        {
            return;
        }

        // A bullet still in flight when its level was replaced must not damage the next level's fresh wall.
        if (Level.current is { } level && (_level is null || ReferenceEquals(level, _level)))
        {
            level.WallHit(damage);
        }

        Die();
    }
}
