using System.Numerics;
using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Navigation;

namespace Quarn;

/// <summary>A coloured piece that sits in a tray and, once sent out, runs at an enemy.</summary>
public sealed class Soldier : Component
{
    private const string JumpingParameter = "Jumping";
    private const string ReadyParameter = "Ready";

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

    /// <summary>Leaves the board for the battlefield.</summary>
    public void Attack()
    {
        SwitchOutline(false);

        // The run onto the battlefield (the level takes the soldier in and gives it a target) comes with the battle.
    }
}
