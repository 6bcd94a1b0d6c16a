using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Navigation;
using Sortie.Engine.Physics;

namespace Quarn;

/// <summary>Builds a wave template: a root with <see cref="Wave"/> and one enemy per entry as its direct children.</summary>
public static class WaveBuilder
{
    public const string DefaultEnemyMesh = "Enemy";

    public static Template CreateTemplate(WaveDefinition wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        return new Template(ContentNames.WavePrefix + wave.Name, world => Build(world, wave));
    }

    public static SceneObject Build(World world, WaveDefinition wave)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(wave);
        var root = new SceneObject(world, wave.Name);
        root.AddComponent<Wave>();
        for (var i = 0; i < wave.Enemies.Count; i++)
        {
            BuildEnemy(world, wave.Enemies[i], i, root.Transform);
        }

        return root;
    }

    private static void BuildEnemy(World world, EnemyDefinition definition, int index, Transform parent)
    {
        var obj = new SceneObject(world, "Enemy " + index, parent) { Tag = "Enemy", Layer = BuiltInTemplates.EnemyLayer };
        BuiltInTemplates.KeepApart(world, BuiltInTemplates.EnemyLayer);
        obj.Transform.LocalPosition = definition.Position;
        var enemy = obj.AddComponent<Enemy>();
        Apply(world, definition, enemy);
        obj.AddComponent<NavAgent>();
        var collider = obj.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = 0.45f;
        collider.Center = new Vector3(0f, 0.5f, 0f);

        var meshHolder = new SceneObject(world, "MeshHolder", obj.Transform);
        var model = new SceneObject(world, "Mesh", meshHolder.Transform);
        model.AddComponent<MeshRenderer>().Mesh = definition.Mesh ?? DefaultEnemyMesh;

        var trail = new SceneObject(world, "Trail", obj.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        trail.AddComponent<TrailRenderer>().Material = new Material("EnemyTrail", new Color(1f, 1f, 1f, 0.5f));

        var bar = HealthBarBuilder.Build(world, "HealthBar", obj.Transform, new Vector3(0f, 1.4f, 0f), new Vector2(100f, 14f), out var fill);
        enemy.healthBarFillImage = fill;

        // The enemy turns to walk at the wall; its bar keeps facing the camera.
        bar.SceneObject.AddComponent<CanvasRotater>();
    }

    private static void Apply(World world, EnemyDefinition d, Enemy e)
    {
        e.attackType = d.AttackType ?? e.attackType;
        e.enemyIndex = d.EnemyIndex ?? e.enemyIndex;
        e.health = d.Health ?? e.health;
        e.speed = d.Speed ?? e.speed;
        e.angularSpeed = d.AngularSpeed ?? e.angularSpeed;
        e.acceleration = d.Acceleration ?? e.acceleration;
        e.stopingDistance = d.StopingDistance ?? e.stopingDistance;
        e.hitPower = d.HitPower ?? e.hitPower;
        e.meleeAttackDistance = d.MeleeAttackDistance ?? e.meleeAttackDistance;
        e.hitRate = d.HitRate ?? e.hitRate;
        e.bulletSpeed = d.BulletSpeed ?? e.bulletSpeed;
        e.shootRate = d.ShootRate ?? e.shootRate;
        e.rangedDamage = d.RangedDamage ?? e.rangedDamage;
        e.rangedAttackDistance = d.RangedAttackDistance ?? e.rangedAttackDistance;

        // Without a bullet a ranged enemy could not fire; the standard one is the sensible default.
        var bullet = d.BulletPrehab ?? (e.attackType == EnemyAttackType.Ranged ? BuiltInTemplates.Bullet : null);
        if (bullet is not null)
        {
            e.bulletPrehab = world.Resources.Load<Template>(bullet) ?? BuiltInTemplates.Find(bullet);
        }
    }
}
