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

    /// <summary>The physics layer of soldiers, apart from the trays' so that a tap's ray never meets them.</summary>
    public const int SoldierLayer = 8;

    /// <summary>The physics layer of enemies.</summary>
    public const int EnemyLayer = 9;

    private static readonly Dictionary<string, Template> Templates = Create();

    // Templates that may be named where a one-shot effect is wanted: each plays once and removes itself.
    private static readonly HashSet<string> SelfEndingEffects = new(StringComparer.Ordinal) { SoldierExplosion, EnemyExplosion, BulletHit };

    // Templates that carry a Bullet with its rigid body, for a ranged enemy to fire.
    private static readonly HashSet<string> BulletTemplates = new(StringComparer.Ordinal) { Bullet };

    /// <summary>Every built-in template name, sorted.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Templates.Keys.Order(StringComparer.Ordinal)];

    public static bool Contains(string? name) => name is not null && Templates.ContainsKey(name);

    /// <summary>The one-shot effects that end and remove themselves, sorted.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = [.. SelfEndingEffects.Order(StringComparer.Ordinal)];

    /// <summary>The templates a ranged enemy can fire, sorted.</summary>
    public static IReadOnlyList<string> BulletNames { get; } = [.. BulletTemplates.Order(StringComparer.Ordinal)];

    /// <summary>Whether the name is a built-in effect that plays once and removes itself.</summary>
    public static bool IsSelfEndingEffect(string? name) => name is not null && SelfEndingEffects.Contains(name);

    /// <summary>Whether the name is a built-in bullet.</summary>
    public static bool IsBullet(string? name) => name is not null && BulletTemplates.Contains(name);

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
        [Soldier] = new Template(Soldier, BuildSoldier, SetSoldier),
        [TrayPositionIndicator] = new Template(TrayPositionIndicator, BuildIndicator),
        [SoldierExplosion] = Burst(SoldierExplosion, 24, 4f, 0.18f, Color.White),
        [EnemyExplosion] = Burst(EnemyExplosion, 30, 5f, 0.22f, Color.White),
        [BulletHit] = Burst(BulletHit, 10, 2.5f, 0.12f, new Color(0.35f, 0.33f, 0.3f)),
        [Bullet] = new Template(Bullet, BuildBullet, SetBullet),
    };

    private static SceneObject BuildSoldier(World world)
    {
        var root = new SceneObject(world, Soldier) { Layer = SoldierLayer };
        root.AddComponent<Quarn.Soldier>();
        KeepApart(world, SoldierLayer);
        root.AddComponent<NavAgent>();
        root.AddComponent<MeshRenderer>();
        root.AddComponent<Outline>();
        root.AddComponent<SphereCollider>();
        root.AddComponent<Animator>();
        SetSoldier(root);
        return root;
    }

    /// <summary>Every setting of a soldier, for a new one and for one coming back to be dealt again.</summary>
    private static void SetSoldier(SceneObject root)
    {
        // On the board the soldier is placed by its tray; its agent only runs once it is sent into battle.
        var agent = root.GetComponent<NavAgent>()!;
        agent.Speed = 5f;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 540f;
        agent.Enabled = false;
        root.GetComponent<MeshRenderer>()!.Mesh = "Soldier";
        root.GetComponent<Outline>()!.Enabled = false;
        var body = root.GetComponent<SphereCollider>()!;
        body.IsTrigger = true;
        body.Radius = 0.35f;
        body.Center = new Vector3(0f, 0.5f, 0f);
        root.GetComponent<Animator>()!.Controller = "Soldier";
    }

    /// <summary>
    /// Soldiers strike only enemies and enemies only the wall, so a crowd of either touching itself is no
    /// contact at all; without this the contact step would spend most of a big battle on those pairs.
    /// </summary>
    internal static void KeepApart(World world, int layer) => world.Physics.IgnoreLayerCollision(layer, layer);

    private static SceneObject BuildIndicator(World world)
    {
        var root = new SceneObject(world, TrayPositionIndicator);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = "PlaceIndicator";
        renderer.CastShadows = false;
        return root;
    }

    /// <summary>
    /// A short burst of particles that falls and fades. The soldier and the enemy tint it with their colour
    /// (start colour, or the particles' material); the bullet hit keeps its dusty grey.
    /// </summary>
    private static Template Burst(string name, int count, float speed, float size, Color color) =>
        new(name, w => BuildBurst(w, name, count, speed, size, color), root => SetBurst(root.GetComponent<ParticleEmitter>()!, count, speed, size, color));

    private static SceneObject BuildBurst(World world, string name, int count, float speed, float size, Color color)
    {
        var root = new SceneObject(world, name);
        var emitter = root.AddComponent<ParticleEmitter>();
        SetBurst(emitter, count, speed, size, color);
        root.AddComponent<ParticleSystemPlayer>()._particleSystem = emitter;
        return root;
    }

    /// <summary>
    /// Every setting of a burst, for a new one and for one coming back to be used again: also those the game changes
    /// on a burst it made (its colour, its material, a plane to bounce off).
    /// </summary>
    private static void SetBurst(ParticleEmitter emitter, int count, float speed, float size, Color color)
    {
        emitter.Duration = 0.3f;
        emitter.Looping = false;
        emitter.ClearBursts();
        emitter.AddBurst(0f, count);
        emitter.Shape = EmitterShape.Hemisphere;
        emitter.ShapeRadius = 0.15f;
        emitter.StartLifetime = new FloatRange(0.35f, 0.7f);
        emitter.StartSpeed = new FloatRange(speed * 0.5f, speed);
        emitter.StartSize = new FloatRange(size * 0.6f, size);
        emitter.StartRotation = new FloatRange(0f, 360f);
        emitter.StartAngularVelocity = new FloatRange(-360f, 360f);
        emitter.EndSizeMultiplier = 0.3f;
        emitter.StartColor = color;
        emitter.Gravity = 9.81f;
        emitter.Drag = 1.5f;
        emitter.FadeOut = true;
        emitter.Material = null;
        emitter.CollisionEnabled = false;
        emitter.CollisionPlane = null;

        // The player removes the effect once the burst is over, so nothing made by a hit outlives it.
        emitter.StopAction = ParticleStopAction.Callback;
    }

    private static SceneObject BuildBullet(World world)
    {
        var root = new SceneObject(world, Bullet);
        var bullet = root.AddComponent<Quarn.Bullet>();
        var body = root.AddComponent<Rigidbody>();
        var collider = root.AddComponent<SphereCollider>();
        var renderer = root.AddComponent<MeshRenderer>();
        bullet._rigidbody = body;
        bullet.meshRenderer = renderer;
        SetBullet(root);
        return root;
    }

    /// <summary>Every setting of a bullet, for a new one and for one coming back for another shot.</summary>
    private static void SetBullet(SceneObject root)
    {
        var body = root.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.IsKinematic = false;
        body.Drag = 0f;

        // A unit mass makes an enemy's bullet speed its speed in units per second.
        body.Mass = 1f;
        var collider = root.GetComponent<SphereCollider>()!;
        collider.IsTrigger = true;
        collider.Radius = 0.2f;
        collider.Center = Vector3.Zero;
        var renderer = root.GetComponent<MeshRenderer>()!;
        renderer.Mesh = "Bullet";
        renderer.Material = null;
        renderer.CastShadows = true;
        renderer.ReceiveShadows = true;
    }
}
