using System.Numerics;
using System.Runtime.CompilerServices;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Navigation;
using Sortie.Engine.Physics;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>Builds a wave template: a root with <see cref="Wave"/> and one enemy per entry as its direct children.</summary>
public static class WaveBuilder
{
    public const string DefaultEnemyMesh = "Enemy";

    // Every enemy is built as the same tree, and so is every wave's root: an enemy that has gone comes back as any other.
    private const string EnemyPool = "Enemy";
    private const string WavePool = "Wave";

    // The templates of a wave read from content, made once: every level that brings the wave takes its waves and
    // enemies from the same spares.
    private static readonly ConditionalWeakTable<WaveDefinition, Templates> Made = new();

    // The same, found from the wave's template, for a level that reserves its enemies ahead.
    private static readonly ConditionalWeakTable<Template, Templates> ByWave = new();

    // The trail material every enemy is built with; each takes a copy tinted in its own colour (see Enemy.SetTrail).
    private static readonly Material TrailMaterial = new("EnemyTrail", new Color(1f, 1f, 1f, 0.5f));

    /// <summary>The wave's template: recyclable, with one recyclable template per enemy of it.</summary>
    public static Template CreateTemplate(WaveDefinition wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        return TemplatesOf(wave).Wave;
    }

    public static SceneObject Build(World world, WaveDefinition wave)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(wave);
        var root = new SceneObject(world, wave.Name);
        root.AddComponent<Wave>();
        AddEnemies(world, wave, root);
        return root;
    }

    /// <summary>The template of each enemy a wave template brings, in order; none for a template not made here.</summary>
    public static IReadOnlyList<Template> EnemiesOf(Template wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        return ByWave.TryGetValue(wave, out var templates) ? templates.Enemies : [];
    }

    private static Templates TemplatesOf(WaveDefinition wave) => Made.GetValue(wave, static w =>
    {
        var templates = new Templates(w);
        ByWave.AddOrUpdate(templates.Wave, templates);
        return templates;
    });

    private static void AddEnemies(World world, WaveDefinition wave, SceneObject root)
    {
        var enemies = TemplatesOf(wave).Enemies;
        for (var i = 0; i < enemies.Length; i++)
        {
            world.Instantiate(enemies[i], root.Transform);
        }
    }

    private static SceneObject BuildEnemy(World world, EnemyDefinition definition, string name)
    {
        var obj = new SceneObject(world, name) { Tag = "Enemy", Layer = BuiltInTemplates.EnemyLayer };
        BuiltInTemplates.KeepApart(world, BuiltInTemplates.EnemyLayer);
        obj.Transform.LocalPosition = definition.Position;
        obj.AddComponent<Enemy>();
        obj.AddComponent<NavAgent>();
        obj.AddComponent<SphereCollider>();

        var meshHolder = new SceneObject(world, "MeshHolder", obj.Transform);
        var model = new SceneObject(world, "Mesh", meshHolder.Transform);
        model.AddComponent<MeshRenderer>();

        var trail = new SceneObject(world, "Trail", obj.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        trail.AddComponent<TrailRenderer>();

        var bar = HealthBarBuilder.Build(world, "HealthBar", obj.Transform, new Vector3(0f, 1.4f, 0f), new Vector2(100f, 14f), out _);

        // The enemy turns to walk at the wall; its bar keeps facing the camera.
        bar.SceneObject.AddComponent<CanvasRotater>();
        SetEnemy(obj, definition);
        return obj;
    }

    /// <summary>
    /// Every setting of an enemy, for a new one and for one coming back with a later wave; its health bar keeps
    /// its own and is filled again.
    /// </summary>
    private static void SetEnemy(SceneObject obj, EnemyDefinition definition)
    {
        var enemy = obj.GetComponent<Enemy>()!;
        Apply(obj.World, definition, enemy);
        var collider = obj.GetComponent<SphereCollider>()!;
        collider.IsTrigger = true;
        collider.Radius = 0.45f;
        collider.Center = new Vector3(0f, 0.5f, 0f);
        var t = obj.Transform;
        t.GetChild(0).GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Mesh = definition.Mesh ?? DefaultEnemyMesh;
        t.GetChild(1).SceneObject.GetComponent<TrailRenderer>()!.Material = TrailMaterial;
        var fill = t.GetChild(2).GetChild(1).SceneObject.GetComponent<Image>()!;
        fill.FillAmount = 1f;
        enemy.healthBarFillImage = fill;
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

    /// <summary>A wave's own template and one for each of its enemies, all recyclable.</summary>
    private sealed class Templates
    {
        public Templates(WaveDefinition wave)
        {
            Enemies = new Template[wave.Enemies.Count];
            for (var i = 0; i < Enemies.Length; i++)
            {
                var definition = wave.Enemies[i];
                var name = "Enemy " + i;
                Enemies[i] = new Template(wave.Name + " " + name, w => BuildEnemy(w, definition, name), root => SetEnemy(root, definition), EnemyPool);
            }

            Wave = new Template(ContentNames.WavePrefix + wave.Name, w => Build(w, wave), root => AddEnemies(root.World, wave, root), WavePool);
        }

        public Template Wave { get; }

        public Template[] Enemies { get; }
    }
}
