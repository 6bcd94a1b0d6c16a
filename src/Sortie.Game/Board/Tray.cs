using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;

namespace Quarn;

/// <summary>One cell of the board: a stack of soldiers in fixed places, bottom first.</summary>
public sealed class Tray : Component
{
    public Transform meshHolder = null!;
    public Transform soldiersHolder = null!;
    public Transform positionIndicatorsHolder = null!;
    public MeshRenderer flagMeshrenderer = null!;
    public SkinnedMeshRenderer[] meshRenderers = [];
    public List<Soldier> soldiers = [];
    public List<Vector3> soldierPositions = [];
    public List<Soldier> selectedSoldiers = [];
    public bool isFull;
    public bool isCompleted;
    public int rowIndex;
}
