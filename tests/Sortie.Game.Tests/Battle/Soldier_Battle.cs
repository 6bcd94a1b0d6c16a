/*
 * Drives soldiers through a BattleFixture and checks their state, target, agent and animator, and
 * the level's soldiersInBattle record. Tests send a soldier out with Attack where they need it in
 * battle, step the host and read the results. Soldier objects can be used again after they are
 * destroyed, so a reference alone does not tell two soldiers apart; the reference with its
 * Generation does.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.Effects;

namespace Sortie.Game.Tests.Battle;

/// <summary>A soldier's battle half: when it searches, how it shows running, how it meets its target and how it ends.</summary>
public class Soldier_Battle
{
    [Theory]
    [InlineData(0.04f, false)]
    [InlineData(0.06f, true)]
    public void Running_follows_the_agent_speed_above_five_hundredths(float speed, bool running)
    {
        var f = new BattleFixture();
        var soldier = f.PlaceSoldier(new Vector3(0f, 0f, -2.5f), 0);
        soldier.navMeshAgent.Speed = speed;

        // No enemy is placed, so the soldier stays in Waiting and the speed set by hand decides
        // the flag; 0.04 and 0.06 lie on either side of 0.05.
        soldier.Attack();
        f.Host.Step(10);

        Assert.Equal(SoldierState.Waiting, soldier.state);
        Assert.Equal(running, soldier.animator.GetBool("Running"));
    }

    [Fact]
    public void A_soldier_on_the_board_never_looks_for_a_target_nor_walks_off()
    {
        var f = new BattleFixture(BattleFixture.Define([(1000f, BattleFixture.IdleWave)], contents: [[0, 1]]));
        f.Host.StepSeconds(1);
        f.PlaceOnBattlefield(new Vector3(0f, 0f, 8f), BattleFixture.Melee(0f, 0f, colour: 0));
        f.PlaceOnBattlefield(new Vector3(1f, 0f, 8f), BattleFixture.Melee(0f, 0f));
        var tray = f.Level.trays[0];
        // ToArray takes the positions now; a lazy query would run only at the final assert and
        // compare the later positions with themselves.
        var places = tray.soldiers.Select(s => s.Transform.Position).ToArray();

        f.Host.StepSeconds(2);

        Assert.All(tray.soldiers, s =>
        {
            Assert.Equal(SoldierState.none, s.state);
            Assert.Null(s.targetEnemy);
            Assert.False(s.navMeshAgent.Enabled);
        });
        Assert.Equal(places, tray.soldiers.Select(s => s.Transform.Position));
    }

    [Fact]
    public void Sent_out_it_joins_the_battlefield_holder_keeping_its_place_and_runs_at_its_target()
    {
        var f = new BattleFixture();
        var enemy = f.PlaceOnBattlefield(new Vector3(2f, 0f, 12f), BattleFixture.Melee(0f, 0f, colour: 3));
        var soldier = f.PlaceSoldier(new Vector3(-1f, 0f, -2.5f), 3);

        soldier.Attack();

        // No frame runs after Attack, so changing the parent, entering the record, choosing the
        // target and setting the destination all happen within that call.
        Assert.Same(f.Level.elements.soldiersInBattleFieldHolder, soldier.Transform.Parent);
        Assert.Equal(new Vector3(-1f, 0f, -2.5f), soldier.Transform.Position);
        Assert.Equal([soldier], f.Level.soldiersInBattle);
        Assert.Equal(SoldierState.Attacking, soldier.state);
        Assert.Equal(enemy.Transform.Position, soldier.navMeshAgent.Destination);
        Assert.True(soldier.HasDestination());
        Assert.True(soldier.animator.GetBool("Running"));
    }

    [Fact]
    public void A_soldier_from_the_far_side_that_runs_past_its_walking_target_turns_and_catches_it()
    {
        var f = new BattleFixture();
        var enemy = f.PlaceOnBattlefield(new Vector3(-3f, 0f, 15.5f), BattleFixture.Melee(0f, 0f, speed: 1.5f));
        var soldier = f.PlaceSoldier(new Vector3(4.8f, 0f, -2.5f), 2);
        soldier.Attack();
        Assert.Contains(soldier, f.Level.soldiersInBattle);

        f.StepUntil(() => enemy.IsDead, 15, "the soldier reaches its target");

        // At 1.5 units a second the enemy needs about 8.3 s to walk the 12.5 units from z 15.5 to
        // 3, so this bound is tighter than the 15 s allowed above.
        Assert.True(enemy.Transform.Position.Z > 3f, $"The enemy got as far as z {enemy.Transform.Position.Z}.");
        Assert.True(soldier.IsDestroyed || soldier.SceneObject.IsDestroying);
        // Destruction may still be pending here, and the record must agree either way: the soldier
        // is listed until it is destroyed and gone from the list afterwards.
        Assert.Equal(soldier.IsDestroyed, !f.Level.soldiersInBattle.Contains(soldier));
    }

    [Fact]
    public void A_long_battle_keeps_on_record_the_soldiers_still_there_in_the_order_they_were_sent()
    {
        var f = new BattleFixture();
        // A soldier that has gone comes back for a later one: each is known by its generation too.
        var sent = new List<(Soldier Soldier, int Generation)>();
        for (var i = 0; i < 300; i++)
        {
            var soldier = f.PlaceSoldier(new Vector3(i % 10, 0f, -2.5f), 0);
            soldier.Attack();
            sent.Add((soldier, soldier.SceneObject.Generation));
            if (i % 3 != 0)
            {
                f.World.Destroy(soldier.SceneObject);
            }

            f.Host.Step();
        }

        // Rounds 0, 3, 6 and so on up to 297 keep their soldier, which makes 100. A destroyed
        // soldier that is used again passes the IsDestroyed test, but its generation has risen
        // since its old entry was written, so that entry drops out.
        var standing = sent.Where(s => !s.Soldier.IsDestroyed && s.Soldier.SceneObject.Generation == s.Generation).Select(s => s.Soldier).ToList();
        Assert.Equal(100, standing.Count);
        Assert.Equal(standing, f.Level.soldiersInBattle.Where(s => !s.IsDestroyed));
        // Gone soldiers may linger in the record for a while, but of the 300 sent more than 50
        // must have been dropped by now.
        Assert.True(f.Level.soldiersInBattle.Count < 250, $"The record holds {f.Level.soldiersInBattle.Count} soldiers, most of them long gone.");
    }

    [Fact]
    public void Its_burst_takes_its_colour_and_clears_itself_away()
    {
        var f = new BattleFixture();
        var soldier = f.PlaceSoldier(new Vector3(0f, 0f, 5f), 1);

        soldier.Explode();
        f.Host.Step();

        var burst = f.World.FindFirst<ParticleSystemPlayer>()!;
        Assert.Equal(f.Tuning.soldierMaterials[1].Color, burst._particleSystem!.StartColor);
        Assert.Equal(new Vector3(0f, 0f, 5f), burst.Transform.Position);
        Assert.True(soldier.IsDestroyed);
        // The burst outlives the soldier that made it, so its own removal is checked separately,
        // two seconds later.
        f.Host.StepSeconds(2);
        Assert.Null(f.World.FindFirst<ParticleEmitter>());
    }
}
