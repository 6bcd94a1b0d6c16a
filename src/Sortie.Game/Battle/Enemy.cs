using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Navigation;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>An enemy that walks down its lane to the wall and strikes or shoots at it.</summary>
public sealed class Enemy : Component
{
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
}
