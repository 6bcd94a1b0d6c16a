using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Navigation;

namespace Quarn;

/// <summary>A coloured piece that sits in a tray and, once sent out, runs at an enemy.</summary>
public sealed class Soldier : Component
{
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
}
