using System.Numerics;
using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Navigation;
using Sortie.Engine.Physics;

namespace Quarn;

/// <summary>A coloured piece that sits in a tray and, once sent out, runs at an enemy.</summary>
public sealed class Soldier : Component
{
    private const string JumpingParameter = "Jumping";
    private const string ReadyParameter = "Ready";
    private const string RunningParameter = "Running";
    private const string EnemyTag = "Enemy";

    // Below this speed the soldier counts as standing.
    private const float RunningSpeed = 0.05f;

    public NavAgent navMeshAgent = null!;
    public Animator animator = null!;
    public MeshRenderer meshRenderer = null!;
    public Outline outline = null!;
    public int index;
    public int hitPower = 1;
    public SoldierState state = SoldierState.none;
    public SkinnedMeshRenderer[] skinMeshRenderers = [];
    public MeshRenderer[] meshRenderers = [];
    public Enemy? targetEnemy;

    // The target's generation when it was chosen: an enemy that has gone and come back as another is not this target.
    private int _targetGeneration;

    /// <summary>A soldier comes back to be dealt again once it has gone (its template is recyclable).</summary>
    protected override bool CanBeRenewed => true;

    protected override void OnRenewed()
    {
        navMeshAgent = null!;
        animator = null!;
        meshRenderer = null!;
        outline = null!;
        index = 0;
        hitPower = 1;
        state = SoldierState.none;
        skinMeshRenderers = [];
        meshRenderers = [];
        targetEnemy = null;
        _targetGeneration = 0;
    }

    /// <summary>Takes the colour and readies the soldier for the board: coloured, agent off, no outline.</summary>
    public void Init(int _index)
    {
        var materials = Game.properties.soldierMaterials;
        if (_index < 0 || _index >= materials.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(_index), _index, $"A soldier colour is from 0 to {materials.Length - 1}: the tuning record has {materials.Length} soldier materials.");
        }

        index = _index;
        animator = GetComponentInChildren<Animator>(includeInactive: true)
            ?? throw new InvalidOperationException($"The soldier '{Name}' has no animator on its object or below it.");
        SetMesh();
        SetNavMesh();
        SwitchOutline(false);
    }

    public void SetMesh()
    {
        meshRenderer = GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"The soldier '{Name}' has no mesh renderer on its own object.");
        var material = Game.properties.soldierMaterials[index];
        meshRenderer.Material = material;
        foreach (var skinned in skinMeshRenderers)
        {
            skinned.Material = material;
        }

        foreach (var renderer in meshRenderers)
        {
            renderer.Material = material;
        }
    }

    public void SetNavMesh()
    {
        navMeshAgent = GetComponent<NavAgent>()
            ?? throw new InvalidOperationException($"The soldier '{Name}' has no navigation agent on its own object.");

        // On the board only the tray and the tweens place the soldier.
        navMeshAgent.Enabled = false;
    }

    public void SwitchOutline(bool active)
    {
        if (outline is null)
        {
            outline = GetComponent<Outline>()
                ?? throw new InvalidOperationException($"The soldier '{Name}' has no outline effect on its own object.");
        }

        outline.Enabled = active;
    }

    /// <summary>Drops in from 20 units behind its place; the tray has just put it on the place.</summary>
    public void DealAnimation()
    {
        var end = Transform.LocalPosition;
        Transform.LocalPosition = end - new Vector3(0f, 0f, 20f);
        World.Tweens.LocalJump(Transform, end, 10f, 1, 0.5f);
    }

    public void Selected()
    {
        // A soldier still flying in lands first, so the lift starts from its place.
        World.Tweens.Complete(Transform);
        animator.SetBool(JumpingParameter, true);
        Transform.Position += Vector3.UnitY;
        SwitchOutline(true);
    }

    public void UnSelected()
    {
        animator.SetBool(JumpingParameter, false);
        Transform.Position -= Vector3.UnitY;
        SwitchOutline(false);
    }

    /// <summary>
    /// Jumps to a place of the tray that now holds it (a position in its new parent's space). A lifted
    /// soldier is not lowered first: the jump starts where it hovers.
    /// </summary>
    public void JumpToPosition(Vector3 jumpPosition, float delay = 0)
    {
        SwitchOutline(false);
        animator.SetBool(JumpingParameter, false);
        World.Tweens.LocalJump(Transform, jumpPosition, 5f, 1, Game.properties.soldierJumpToNewTrayDuration).SetDelay(delay);
    }

    public void SwitchReady(bool ready)
    {
        if (ready)
        {
            animator.SetTrigger(ReadyParameter);
        }

        SwitchOutline(ready);
    }

    /// <summary>Leaves the board for the battlefield and heads for a target or a waiting point.</summary>
    public void Attack()
    {
        SwitchOutline(false);

        // A soldier still flying into its slot lands first; its jump is in the tray's space, not the battlefield's.
        World.Tweens.Complete(Transform);
        Level.current?.AddSoldierToBattleField(this);
        SetNewDestination();
    }

    /// <summary>Takes the level's choice of target, or a waiting point without one, and runs there.</summary>
    public void SetNewDestination()
    {
        targetEnemy = Level.current?.GetSuitableEnemy(this);
        var target = targetEnemy;
        _targetGeneration = target?.SceneObject.Generation ?? 0;
        state = target is null ? SoldierState.Waiting : SoldierState.Attacking;
        var destination = target is null ? GetWaitingPosition() : target.Transform.Position;
        if (!navMeshAgent.Enabled)
        {
            navMeshAgent.Enabled = true;
        }

        navMeshAgent.SetDestination(destination);
        animator.SetBool(RunningParameter, target is not null);
    }

    /// <summary>A random world point in the tuning record's wander area.</summary>
    public Vector3 GetWaitingPosition()
    {
        var p = Game.properties;
        var x = World.Random.Range(p.soldierWanderX.X, p.soldierWanderX.Y);
        var z = World.Random.Range(p.soldierWanderZ.X, p.soldierWanderZ.Y);
        return new Vector3(x, 0f, z);
    }

    /// <summary>Bursts in its own colour and leaves the scene.</summary>
    public void Explode()
    {
        if (Game.properties.fx_SoldierExplosion is { } effect)
        {
            var fx = World.Instantiate(effect, Transform.Position, Quaternion.Identity);
            if (fx.GetComponentInChildren<ParticleEmitter>(includeInactive: true) is { } particles && meshRenderer?.Material is { } material)
            {
                particles.StartColor = material.Color;
            }
        }

        World.Destroy(SceneObject);
    }

    /// <summary>The agent is still on its way: it has a path and is further than its stopping distance from the end.</summary>
    public bool HasDestination() =>
        navMeshAgent is { HasPath: true, PathPending: false } agent && agent.RemainingDistance > agent.StoppingDistance;

    /// <summary>For an animation event at the end of a shot.</summary>
    public void ReachedShootEnd() => World.Destroy(SceneObject);

    protected override void Update()
    {
        switch (state)
        {
            case SoldierState.Waiting:
                if (Level.current?.HasSuitableEnemy(index) == true)
                {
                    SetNewDestination();
                }

                break;
            case SoldierState.Attacking:
                if (IsGone(targetEnemy) || targetEnemy!.SceneObject.Generation != _targetGeneration)
                {
                    SetNewDestination();
                }
                else if (!HasDestination())
                {
                    // It ran to where the target stood and the target walked past out of reach: go to where it is now.
                    navMeshAgent.SetDestination(targetEnemy!.Transform.Position);
                }

                break;
        }

        if (animator is null || navMeshAgent is null)
        {
            return;
        }

        var moving = navMeshAgent.Velocity.Length() > RunningSpeed;
        if (moving != animator.GetBool(RunningParameter))
        {
            animator.SetBool(RunningParameter, moving);
        }
    }

    protected override void OnDestroy() => Level.current?.ForgetSoldier(this);

    protected override void OnTriggerEnter(Collider other)
    {
        // A spent soldier that touches a second enemy in the same step must not strike twice.
        if (SceneObject.IsDestroying)
        {
            return;
        }

        var obj = other.SceneObject;
        if (!obj.CompareTag(EnemyTag) || obj.GetComponent<Enemy>() is not { } enemy)
        {
            return;
        }

        if (enemy.enemyIndex == -1 || enemy.enemyIndex == index)
        {
            Explode();
            enemy.Hit(index, hitPower);
        }
    }

    // An enemy that died this frame is already off the battlefield list; it no longer counts as a target.
    private static bool IsGone(Enemy? enemy) => enemy is null || enemy.IsDestroyed || enemy.IsDead || enemy.SceneObject.IsDestroying;
}
