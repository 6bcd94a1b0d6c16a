using Sortie.Engine.Core;

namespace Quarn;

/// <summary>A formation of enemies; the template's direct children are the enemies.</summary>
public sealed class Wave : Component
{
    public List<Enemy> enemies = [];
    public bool completed;

    /// <summary>A wave comes back for a later level once it has gone (its template is recyclable); its enemies are made again.</summary>
    protected override bool CanBeRenewed => true;

    protected override void OnRenewed()
    {
        enemies.Clear();
        completed = false;
    }

    /// <summary>Starts every enemy of the formation, in child order, and returns the wave's own list of them.</summary>
    public List<Enemy> Init()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<Enemy>() is { } enemy)
            {
                enemy.Init(this);
                enemies.Add(enemy);
            }
        }

        // Nothing could ever clear a wave without enemies, and the waves after it would wait on it for ever.
        if (enemies.Count == 0)
        {
            World.Log.Warn($"The wave '{Name}' has no enemies; it counts as cleared at once.");
            completed = true;
        }

        return enemies;
    }

    public void RemoveEnemy(Enemy _enemy)
    {
        if (completed)
        {
            return;
        }

        UnitLists.RemoveFirst(enemies, _enemy);
        if (enemies.Count == 0)
        {
            completed = true;
        }
    }
}
