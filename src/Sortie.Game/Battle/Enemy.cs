using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Navigation;
using Sortie.Engine.Physics;
using Sortie.Engine.Tweens;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>An enemy that walks down its lane to the wall and strikes or shoots at it.</summary>
public sealed class Enemy : Component
{
    private const string WallTag = "FinalWall";
    private const float BlobDelay = 2f;

    /// <summary>The shortest gap between two strikes or shots, as content checks allow; a shorter rate (or none) falls back to it, with a warning.</summary>
    public const float MinimumAttackInterval = 0.05f;

    // However long a frame was, an enemy never strikes more often than this in it.
    private const int MaxAttacksPerFrame = 4;

    public Transform meshHolder = null!;
    public MeshRenderer meshRenderer = null!;
    public NavAgent navMeshAgent = null!;
    public TrailRenderer? trail;
    public Wave? wave;

    public EnemyAttackType attackType = EnemyAttackType.Melee;

    /// <summary>-1 for neutral (any soldier may strike it), otherwise a soldier colour.</summary>
    public int enemyIndex = -1;

    // MOVEMENT
    public float speed = 5f;
    public float angularSpeed = 50f;
    public float acceleration = 100f;
    public float stopingDistance;
    public float jumpHeight = 0.5f;
    public float jumpDuration = 0.3f;

    // HEALTH
    public int health = 1;
    public int currentHealth = 1;

    // ATTACK
    public int hitPower = 1;
    public bool inBattleField;

    // MELEE
    public float meleeAttackDistance;
    public float hitRate;

    // RANGED
    public Template? bulletPrehab;
    public float bulletSpeed;
    public float shootRate;
    public int rangedDamage;
    public float rangedAttackDistance;

    public bool isHitting;

    // CANVAS
    public Canvas? canvas;
    public Image? healthBarFillImage;

    // GROUP
    public EnemyGroup? enemyGroup;
    public int groupPositionIndex;
    public float followGroupDistance = 1f;

    // Made with the enemy, so the frame it first steps onto the battlefield (a spare, or one that came back without
    // ever getting there) makes no callback.
    private readonly Action _blobAnimation;
    private double _nextAttackTime;
    private float _attackInterval;
    private bool _dead;

    // Trail materials tinted for a body colour, shared by every enemy of that colour: one each was a material
    // for every enemy a battle brought.
    private static readonly List<Material> TintedTrails = [];
    private const int MaxTintedTrails = 64;

    static Enemy() => WorldStatics.Register(static () => TintedTrails.Clear());

    /// <summary>Dead: hit to nothing or run into the wall; it is on its way out of the scene.</summary>
    public bool IsDead => _dead;

    /// <summary>Place among the enemies of its kind on the level's battlefield roster, -1 when on none.</summary>
    internal int FieldSlot { get; set; } = -1;

    public Enemy() => _blobAnimation = BlobAnimation;

    /// <summary>An enemy comes back with a later wave once it has gone (its template is recyclable).</summary>
    protected override bool CanBeRenewed => true;

    protected override void OnRenewed()
    {
        meshHolder = null!;
        meshRenderer = null!;
        navMeshAgent = null!;
        trail = null;
        wave = null;
        attackType = EnemyAttackType.Melee;
        enemyIndex = -1;
        speed = 5f;
        angularSpeed = 50f;
        acceleration = 100f;
        stopingDistance = 0f;
        jumpHeight = 0.5f;
        jumpDuration = 0.3f;
        health = 1;
        currentHealth = 1;
        hitPower = 1;
        inBattleField = false;
        meleeAttackDistance = 0f;
        hitRate = 0f;
        bulletPrehab = null;
        bulletSpeed = 0f;
        shootRate = 0f;
        rangedDamage = 0;
        rangedAttackDistance = 0f;
        isHitting = false;
        canvas = null;
        healthBarFillImage = null;
        enemyGroup = null;
        groupPositionIndex = 0;
        followGroupDistance = 1f;
        _nextAttackTime = 0;
        _attackInterval = 0f;
        _dead = false;
        FieldSlot = -1;
    }

    /// <summary>Readies the enemy and sends it down its lane to the wall, hidden until it crosses the start line.</summary>
    public void Init(Wave? _wave = null)
    {
        wave = _wave;
        trail = GetComponentInChildren<TrailRenderer>(includeInactive: true);
        SetMesh();
        SetTrail();
        SetNavMeshAgent();
        MoveToWall();
        currentHealth = health;
        SetCanvas();
        SwitchInBattleField(false);
    }

    public void SetMesh()
    {
        if (Transform.ChildCount == 0 || Transform.GetChild(0).ChildCount == 0)
        {
            throw new InvalidOperationException($"The enemy '{Name}' needs a mesh holder as its first child with the model as that holder's first child.");
        }

        meshHolder = Transform.GetChild(0);
        meshRenderer = meshHolder.GetChild(0).SceneObject.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"The model of the enemy '{Name}' (the first child of its mesh holder) has no mesh renderer.");
        var properties = Game.properties;
        if (enemyIndex < 0)
        {
            meshRenderer.Material = properties.enemyNeutralMaterial;
            return;
        }

        var materials = properties.soldierMaterials;
        if (enemyIndex >= materials.Length)
        {
            throw new InvalidOperationException($"The enemy '{Name}' has colour {enemyIndex}, but the tuning record has {materials.Length} soldier materials (0 to {materials.Length - 1}, or -1 for neutral).");
        }

        meshRenderer.Material = materials[enemyIndex];
    }

    /// <summary>The trail takes the model's hue and keeps its own transparency.</summary>
    public void SetTrail()
    {
        if (trail is null || meshRenderer.Material is not { } body)
        {
            return;
        }

        var c = body.Color;
        if (trail.Material is { } own)
        {
            // Not the shared trail material itself, so that enemies built from it do not repaint each other.
            trail.Material = TintedTrail(own.Name, own.Texture, own.Emission, new Color(c.R, c.G, c.B, own.Color.A));
        }
        else
        {
            trail.Material = TintedTrail("EnemyTrail", null, Color.Black, c);
        }
    }

    /// <summary>The one trail material of these values; nothing changes a trail's material once it is set.</summary>
    private static Material TintedTrail(string name, string? texture, Color emission, Color color)
    {
        foreach (var m in TintedTrails)
        {
            if (m.Color == color && m.Emission == emission && m.Name == name && m.Texture == texture)
            {
                return m;
            }
        }

        var made = new Material(name, color) { Texture = texture, Emission = emission };
        if (TintedTrails.Count < MaxTintedTrails)
        {
            TintedTrails.Add(made);
        }

        return made;
    }

    public void SetNavMeshAgent()
    {
        navMeshAgent = GetComponent<NavAgent>()
            ?? throw new InvalidOperationException($"The enemy '{Name}' has no navigation agent on its own object.");
        navMeshAgent.Speed = speed;
        navMeshAgent.AngularSpeed = angularSpeed;
        navMeshAgent.Acceleration = acceleration;
        navMeshAgent.StoppingDistance = stopingDistance;
    }

    /// <summary>Straight down its own lane to a point one unit short of the wall, on the battlefield side.</summary>
    public void MoveToWall()
    {
        if (Level.current?.mechanics?.finalWall is not { } wall)
        {
            return;
        }

        var target = wall.Position;
        navMeshAgent.SetDestination(new Vector3(Transform.Position.X, target.Y, target.Z + 1f));
    }

    public void SetCanvas()
    {
        canvas = GetComponentInChildren<Canvas>(includeInactive: true);
        UpdateHealthBar();
    }

    public void UpdateHealthBar()
    {
        if (healthBarFillImage is { } fill)
        {
            fill.FillAmount = health > 0 ? currentHealth / (float)health : 0f;
        }
    }

    /// <summary>Shows or hides the model, the health bar and the trail; entering also puts the enemy on the level's battlefield list.</summary>
    public void SwitchInBattleField(bool _in)
    {
        if (_in)
        {
            Level.current?.AddEnemyToBattleField(this);
            World.Tweens.DelayedCall(BlobDelay, _blobAnimation, owner: SceneObject).SetRecyclable();
        }

        SetShown(meshHolder?.SceneObject, null, _in);
        SetShown(canvas?.SceneObject, canvas, _in);
        SetShown(trail?.SceneObject, trail, _in);
    }

    /// <summary>A soldier's touch: one hit point, when the enemy is on the battlefield and the colour fits.</summary>
    public void Hit(int soldierIndex, int hitPower)
    {
        _ = hitPower;
        if (_dead || !inBattleField)
        {
            return;
        }

        if (enemyIndex >= 0 && enemyIndex != soldierIndex)
        {
            return;
        }

        HitWall();
    }

    /// <summary>Loses one hit point, without the checks of a soldier's hit.</summary>
    public void HitWall()
    {
        if (_dead)
        {
            return;
        }

        currentHealth--;
        UpdateHealthBar();
        if (currentHealth <= 0)
        {
            Die();
        }
    }

    /// <summary>Bursts, leaves its group, its wave and the level's lists, and leaves the scene.</summary>
    public void Die()
    {
        // A second death in the same frame (a hit and the wall at once) would count twice for the wave.
        if (_dead)
        {
            return;
        }

        _dead = true;
        isHitting = false;
        if (meshHolder is not null)
        {
            World.Tweens.Kill(meshHolder);
        }

        SpawnExplosion(Transform.Position);
        enemyGroup?.RemoveEnemy(this);
        Level.current?.RemoveEnemy(this);
        World.Destroy(SceneObject);
    }

    public void SetInGroup(EnemyGroup group, int groupIndex)
    {
        ArgumentNullException.ThrowIfNull(group);
        enemyGroup = group;
        groupPositionIndex = groupIndex;
        enemyIndex = group.enemyIndex;
    }

    public void SetGroupIndex(int index) => groupPositionIndex = index;

    /// <summary>Stands <see cref="followGroupDistance"/> behind the member in front; the leader does not follow.</summary>
    public void FollowGroup()
    {
        if (enemyGroup is not { } group || groupPositionIndex <= 0 || groupPositionIndex > group.enemies.Count)
        {
            return;
        }

        var ahead = group.enemies[groupPositionIndex - 1];
        if (ahead is null || ahead.IsDestroyed)
        {
            return;
        }

        Transform.Position = ahead.Transform.Position + new Vector3(0f, 0f, followGroupDistance);
    }

    public void SetNewDestination(Vector3 destination) => navMeshAgent.SetDestination(destination);

    public void StopMoving() => navMeshAgent.Stop();

    public void StartMeleeAttack() => StartAttack(hitRate, nameof(hitRate));

    public void StartRangedAttack() => StartAttack(shootRate, nameof(shootRate));

    /// <summary>One strike: a burst where the lane meets the wall, and the wall takes the enemy's hit power.</summary>
    public void MeleeHit()
    {
        var level = Level.current;
        if (level?.mechanics?.finalWall is not { } wall)
        {
            return;
        }

        var w = wall.Position;
        SpawnExplosion(new Vector3(Transform.Position.X, w.Y, w.Z));
        level.WallHit(hitPower);
    }

    /// <summary>One shot: a bullet a little ahead of and above the enemy, pushed towards the wall.</summary>
    public void Shoot()
    {
        if (bulletPrehab is null)
        {
            return;
        }

        var t = Transform;
        var obj = World.Instantiate(bulletPrehab, t.Position + t.Forward + (0.25f * t.Up), Quaternion.Identity);
        if (obj.GetComponent<Bullet>() is not { } bullet)
        {
            World.Log.Warn($"The bullet template '{bulletPrehab.Name}' of the enemy '{Name}' has no Bullet component; the shot is dropped.");
            World.Destroy(obj);
            bulletPrehab = null;
            return;
        }

        bullet.Init(this);
        var body = bullet._rigidbody ?? obj.GetComponent<Rigidbody>();
        body?.AddForce(new Vector3(0f, 0f, -bulletSpeed), ForceMode.Impulse);
    }

    /// <summary>One squash-and-stretch, out and back, then another with new numbers, for as long as the enemy lives.</summary>
    public void BlobAnimation()
    {
        if (_dead || meshHolder is null || meshHolder.SceneObject.IsDestroying || meshHolder.SceneObject.IsDestroyed)
        {
            return;
        }

        var random = World.Random;
        var dx = random.Range(-0.15f, 0f);
        var dy = random.Range(0.2f, 0.35f);
        var dz = random.Range(-0.2f, 0f);
        var duration = random.Range(1f, 2f);
        World.Tweens.ScaleBy(meshHolder, new Vector3(dx, dy, dz), duration)
            .SetEase(Ease.InOutQuad)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(_blobAnimation)
            .SetRecyclable();
    }

    protected override void Update()
    {
        if (_dead || Level.current?.mechanics is not { } mechanics)
        {
            return;
        }

        var position = Transform.Position;
        if (!inBattleField && mechanics.battleFieldStartPosition is { } start)
        {
            inBattleField = position.Z < start.Position.Z;
            if (inBattleField)
            {
                SwitchInBattleField(true);
            }
        }

        if (isHitting)
        {
            RepeatAttack();
            return;
        }

        if (mechanics.finalWall is not { } wall)
        {
            return;
        }

        var w = wall.Position;
        if (attackType == EnemyAttackType.Ranged)
        {
            if (Vector3.Distance(position, w) <= rangedAttackDistance)
            {
                StartRangedAttack();
            }
        }
        else
        {
            // Depth only: an enemy in an outer lane strikes from as far as one in the middle.
            var dy = w.Y - position.Y;
            var dz = w.Z - position.Z;
            if (MathF.Sqrt((dy * dy) + (dz * dz)) <= meleeAttackDistance)
            {
                StartMeleeAttack();
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_dead || !other.SceneObject.CompareTag(WallTag))
        {
            return;
        }

        Level.current?.WallHit(hitPower);
        Die();
    }

    private static void SetShown(SceneObject? obj, Component? component, bool shown)
    {
        if (obj is null)
        {
            return;
        }

        // A part that sits on the enemy's own object is switched alone, not the whole enemy with it.
        if (component is not null && obj.GetComponent<Enemy>() is not null)
        {
            component.Enabled = shown;
            return;
        }

        obj.SetActive(shown);
    }

    /// <summary>Stops and attacks at once, then again every <paramref name="rate"/> seconds for as long as it exists.</summary>
    private void StartAttack(float rate, string rateName)
    {
        StopMoving();
        isHitting = true;
        if (rate >= MinimumAttackInterval && float.IsFinite(rate))
        {
            _attackInterval = rate;
        }
        else
        {
            _attackInterval = MinimumAttackInterval;
            World.Log.Warn($"The enemy '{Name}' has {rateName} {rate}; it attacks every {MinimumAttackInterval} seconds instead.");
        }

        _nextAttackTime = World.Time.Time + _attackInterval;
        AttackOnce();
    }

    private void RepeatAttack()
    {
        // Timed from the first strike, not from the frame that noticed it was due, so the rate does not drift.
        var now = World.Time.Time + 1e-6;
        for (var i = 0; i < MaxAttacksPerFrame && !_dead && now >= _nextAttackTime; i++)
        {
            _nextAttackTime += _attackInterval;
            AttackOnce();
        }

        if (now >= _nextAttackTime)
        {
            _nextAttackTime = now + _attackInterval;
        }
    }

    private void AttackOnce()
    {
        if (attackType == EnemyAttackType.Ranged)
        {
            Shoot();
        }
        else
        {
            MeleeHit();
        }
    }

    private void SpawnExplosion(Vector3 position)
    {
        if (Game.properties.fx_EnemyExplosion is not { } effect)
        {
            return;
        }

        var fx = World.Instantiate(effect, position, Quaternion.Identity);
        if (fx.GetComponentInChildren<ParticleEmitter>(includeInactive: true) is { } particles)
        {
            particles.Material = meshRenderer?.Material;
        }
    }
}
