using Sortie.Engine.Core;

namespace Quarn;

/// <summary>A formation of enemies; the template's direct children are the enemies.</summary>
public sealed class Wave : Component
{
    public List<Enemy> enemies = [];
    public bool completed;
}
