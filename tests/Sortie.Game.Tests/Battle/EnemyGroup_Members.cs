/*
 * Covers enemies that hang under the waves holder without a wave of their own. Under builds them
 * through a throwaway wave and moves them to the wanted parent; SetEnemies or the group's Init
 * then takes them up. The tests check the colour, numbering and following that result, and what a
 * death does to the group and the game.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Battle;

/// <summary>Enemies placed straight under the waves holder, alone or in a group that colours and numbers them.</summary>
public class EnemyGroup_Members
{
    private static Enemy[] Under(BattleFixture f, Transform parent, int count)
    {
        var wave = BattleFixture.Wave("Loose", [.. Enumerable.Range(0, count).Select(i => BattleFixture.Melee(i * 1.5f, 0f))]);
        var root = f.World.Instantiate(new Template(wave.Name, w => WaveBuilder.Build(w, wave)), new Vector3(0f, 0f, 20f), Quaternion.Identity);
        // The array is taken before the loop because SetParent changes the child collection being
        // read.
        var enemies = root.Transform.Children.Select(c => c.SceneObject.GetComponent<Enemy>()!).ToArray();
        foreach (var enemy in enemies)
        {
            enemy.Transform.SetParent(parent, keepWorldPosition: true);
        }

        // The emptied wave root goes last; destroyed any earlier, it would take the enemies with
        // it.
        f.World.Destroy(root);
        return enemies;
    }

    [Fact]
    public void Set_enemies_starts_a_group_in_its_colour_and_order_and_a_lone_enemy_outside_any_wave()
    {
        var f = new BattleFixture();
        var holder = f.Level.elements.wavesHolder;
        var groupObject = new SceneObject(f.World, "Group", holder);
        var group = groupObject.AddComponent<EnemyGroup>();
        group.enemyIndex = 2;
        var members = Under(f, groupObject.Transform, 3);
        var lone = Under(f, holder, 1)[0];
        var before = f.Level.enemies.Count;

        f.Level.SetEnemies();

        // Skipping the count taken before the call leaves what SetEnemies added: the group's
        // members in order, then the lone enemy placed after them.
        Assert.Equal([.. members, lone], f.Level.enemies.Skip(before));
        Assert.Equal([0, 1, 2], members.Select(m => m.groupPositionIndex));
        Assert.All(members, m => Assert.Equal(2, m.enemyIndex));
        Assert.All(members, m => Assert.Same(f.Tuning.soldierMaterials[2], m.meshRenderer.Material));
        Assert.Null(lone.wave);
        Assert.Null(lone.enemyGroup);

        members[0].Die();
        Assert.Equal([members[1], members[2]], group.enemies);
        // The survivors close the gap: positions 1 and 2 become 0 and 1.
        Assert.Equal([0, 1], group.enemies.Select(m => m.groupPositionIndex));

        lone.Die();
        // A lone enemy has no wave to complete, so its death must leave the game in play.
        Assert.Equal(GameState.play, Quarn.Game.state);
    }

    [Fact]
    public void A_member_follows_the_one_in_front_at_its_distance_and_the_leader_does_not()
    {
        var f = new BattleFixture();
        var groupObject = new SceneObject(f.World, "Group", f.Level.elements.wavesHolder);
        var group = groupObject.AddComponent<EnemyGroup>();
        var members = Under(f, groupObject.Transform, 2);
        group.Init();
        var leaderAt = members[0].Transform.Position;
        members[1].followGroupDistance = 1.5f;

        members[0].FollowGroup();
        members[1].FollowGroup();

        Assert.Equal(leaderAt, members[0].Transform.Position);
        // The follower began 1.5 to the side of the leader, so this also shows that it takes over
        // the leader's x and stays 1.5 behind in z, farther from the wall.
        Assert.Equal(leaderAt + new Vector3(0f, 0f, 1.5f), members[1].Transform.Position);
    }
}
