using Sortie.Engine.Core;

namespace Quarn;

/// <summary>Enemies that walk in file behind a leader and share one colour.</summary>
public sealed class EnemyGroup : Component
{
    public List<Enemy> enemies = [];
    public int enemyIndex = -1;

    /// <summary>Numbers the members in child order, gives them the group's colour and starts them, outside any wave.</summary>
    public List<Enemy> Init()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<Enemy>() is { } enemy)
            {
                enemies.Add(enemy);
            }
        }

        for (var k = 0; k < enemies.Count; k++)
        {
            enemies[k].SetInGroup(this, k);
            enemies[k].Init();
        }

        return enemies;
    }

    public void RemoveEnemy(Enemy removedEnemy)
    {
        UnitLists.RemoveFirst(enemies, removedEnemy);
        if (enemies.Count > 0)
        {
            OrderEnemies();
        }
    }

    /// <summary>Each member takes its place in the list: the next one leads when the leader falls.</summary>
    public void OrderEnemies()
    {
        for (var k = 0; k < enemies.Count; k++)
        {
            enemies[k].SetGroupIndex(k);
        }
    }
}
