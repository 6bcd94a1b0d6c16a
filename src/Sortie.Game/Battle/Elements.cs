using Sortie.Engine.Core;

namespace Quarn;

/// <summary>The level's holders of trays, waves and soldiers in battle.</summary>
public sealed class Elements : Component
{
    public Transform traysHolder = null!;
    public Transform wavesHolder = null!;
    public Transform soldiersInBattleFieldHolder = null!;
}
