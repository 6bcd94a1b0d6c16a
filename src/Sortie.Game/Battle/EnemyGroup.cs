using Sortie.Engine.Core;

namespace Quarn;

/// <summary>Enemies that walk in file behind a leader and share one colour.</summary>
public sealed class EnemyGroup : Component
{
    public List<Enemy> enemies = [];
    public int enemyIndex = -1;
}
