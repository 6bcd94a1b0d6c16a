/*
 * Starts an attack from a completed tray, presses restart through the pointer a few frames later,
 * and checks that the soldiers then in the world belong to the level in play after the restart.
 * The theory varies the number of frames, so the press lands at different points of the attack.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.UI;
using Sortie.Game.Tests.Battle;

namespace Sortie.Game.Tests.Reliability;

/// <summary>A restart pressed while a tray's soldiers are still leaving one by one ends that attack with the old level.</summary>
public class Restart_DuringAttack
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(12)]
    public void No_soldier_of_the_old_attempt_reaches_the_new_one(int framesIntoAttack)
    {
        var f = new BattleFixture(BattleFixture.Define([(1000f, BattleFixture.IdleWave)], [(new Vector3(0f, 0f, -2.5f), 3)], [[0, 0, 0]]));
        f.Host.StepSeconds(1);
        Assert.True(f.Level.trays[0].isCompleted);

        f.Level.AttackCompletedTrays();
        f.Host.Step(framesIntoAttack);
        var restart = f.Hud.btnRestartLevel!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
        f.Host.Press(restart.Center);
        f.Host.Step();
        // Two seconds give a leftover departure time to show up before the world is searched.
        f.Host.StepSeconds(2);

        var fresh = f.Level;
        var soldiers = new List<Soldier>();
        f.World.FindAll(soldiers);
        Assert.All(soldiers, s => Assert.True(
            fresh.soldiersAll.Contains(s) || fresh.soldiersInBattle.Contains(s),
            $"A soldier stands on the new battlefield ({s.state}) without being on the new level's lists."));
        // Assert.All passes on an empty list, so the count is needed too: the board's single row
        // holds three soldiers.
        Assert.Equal(3, soldiers.Count);
    }
}
