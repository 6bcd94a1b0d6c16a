using System.Numerics;
using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Navigation;
using Sortie.Engine.Physics;

namespace Quarn;

/// <summary>
/// The templates that the tuning record and wave files name: the soldier, the place marker, the three
/// effects and the bullet. They are code, not files, because their trees are what the components expect;
/// the renderer draws them by the mesh and controller names they carry.
/// </summary>
public static class BuiltInTemplates
{
    public const string Soldier = "Soldier";
    public const string TrayPositionIndicator = "TrayPositionIndicator";
    public const string SoldierExplosion = "FX_SoldierExplosion";
    public const string EnemyExplosion = "FX_EnemyExplosion";
    public const string BulletHit = "FX_BulletHit";
    public const string Bullet = "Bullet";

    private static readonly Dictionary<string, Template> Templates = Create();

    /// <summary>Every built-in template name, sorted.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Templates.Keys.Order(StringComparer.Ordinal)];

    public static bool Contains(string? name) => name is not null && Templates.ContainsKey(name);

    /// <summary>The template of that name, or null.</summary>
    public static Template? Find(string? name) => name is not null && Templates.TryGetValue(name, out var t) ? t : null;

    /// <summary>Registers every built-in template on the World under its name.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var (name, template) in Templates)
        {
            world.Resources.Register(name, template);
        }
    }

    private static Dictionary<string, Template> Create() => new(StringComparer.Ordinal)
    {
        [Soldier] = new Template(Soldier, BuildSoldier),
        [TrayPositionIndicator] = new Template(TrayPositionIndicator, BuildIndicator),
        [SoldierExplosion] = new Template(SoldierExplosion, w => BuildBurst(w, SoldierExplosion, 24, 4f)),
        [EnemyExplosion] = new Template(EnemyExplosion, w => BuildBurst(w, EnemyExplosion, 30, 5f)),
        [BulletHit] = new Template(BulletHit, w => BuildBurst(w, BulletHit, 10, 2.5f)),
        [Bullet] = new Template(Bullet, BuildBullet),
    };

    private static SceneObject BuildSoldier(World world)
    {
        var root = new SceneObject(world, Soldier);
        root.AddComponent<Quarn.Soldier>();

        // On the board the soldier is placed by its tray; its agent only runs once it is sent into battle.
        root.AddComponent<NavAgent>().Enabled = false;
        root.AddComponent<MeshRenderer>().Mesh = "Soldier";
        root.AddComponent<Outline>().Enabled = false;
        var body = root.AddComponent<SphereCollider>();
        body.IsTrigger = true;
        body.Radius = 0.35f;
        body.Center = new Vector3(0f, 0.5f, 0f);
        root.AddComponent<Animator>().Controller = "Soldier";
        return root;
    }

    private static SceneObject BuildIndicator(World world)
    {
        var root = new SceneObject(world, TrayPositionIndicator);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = "PlaceIndicator";
        renderer.CastShadows = false;
        return root;
    }

    private static SceneObject BuildBurst(World world, string name, int count, float speed)
    {
        var root = new SceneObject(world, name);
        var emitter = root.AddComponent<ParticleEmitter>();
        emitter.Duration = 0.5f;
        emitter.Looping = false;
        emitter.AddBurst(0f, count);
        emitter.StartLifetime = new FloatRange(0.3f, 0.6f);
        emitter.StartSpeed = new FloatRange(speed * 0.5f, speed);
        emitter.StartSize = new FloatRange(0.1f, 0.2f);
        emitter.Gravity = 9.81f;
        emitter.FadeOut = true;

        // An effect plays once where it is made and then removes itself.
        emitter.StopAction = ParticleStopAction.Destroy;
        return root;
    }

    private static SceneObject BuildBullet(World world)
    {
        var root = new SceneObject(world, Bullet);
        var bullet = root.AddComponent<Quarn.Bullet>();
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 0.1f;
        var collider = root.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = 0.2f;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = "Bullet";
        bullet._rigidbody = body;
        bullet.meshRenderer = renderer;
        return root;
    }
}
