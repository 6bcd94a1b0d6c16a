using System.Numerics;
using Quarn;

namespace Sortie.Game.Tests.Battle;

/// <summary>Once the level has made room for the enemies it holds, their coming onto the battlefield allocates nothing.</summary>
public class Level_BattleFieldRoom
{
    [Fact]
    public void Enemies_the_level_holds_come_onto_the_battlefield_without_growing_anything()
    {
        var f = new BattleFixture();
        var waiting = new List<Enemy>();
        for (var i = 0; i < 40; i++)
        {
            // Far beyond the start line, so that only the calls below bring them on; neutral, then colours 0 and 1.
            waiting.Add(f.PlaceEnemy(new Vector3(i, 0f, 500f), BattleFixture.Melee(0f, 0f, colour: (i % 3) - 1)));
        }

        f.Level.ReserveBattleField();
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var enemy in waiting)
        {
            f.Level.AddEnemyToBattleField(enemy);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(waiting, f.Level.enemiesInBattleField);
        Assert.True(f.Level.HasSuitableEnemy(1));
    }
}
