using System.Globalization;
using System.Numerics;
using Quarn;

namespace Sortie.Game.Tests.Battle;

/// <summary>Which enemy a soldier runs at: its own colour nearest, a neutral one only when strictly nearer, only past the start line.</summary>
public class Level_Targeting
{
    private static readonly Vector3 SoldierAt = new(0f, 0f, 4f);

    /// <summary>
    /// Enemies as "colour@x,z" separated by ';', placed (and, below the start line at z 16, crossing it) in that
    /// order; the soldier is of colour 1 at (0, 0, 4). The answer is the place in that list, or -1 for none.
    /// </summary>
    [Theory]
    [InlineData("1@0,10; 1@0,8", 1)]
    [InlineData("1@-2,8; 1@2,8", 0)]
    [InlineData("1@2,8; 1@-2,8", 0)]
    [InlineData("1@0,10; -1@0,8", 1)]
    [InlineData("1@2,8; -1@-2,8", 0)]
    [InlineData("-1@-2,8; 1@2,8", 1)]
    [InlineData("2@0,6; 0@0,7", -1)]
    [InlineData("2@0,6; -1@0,12", 1)]
    [InlineData("-1@1,9; -1@-1,9", 0)]
    [InlineData("1@0,17", -1)]
    [InlineData("-1@0,16.5; 1@0,15", 1)]
    public void The_target_rule(string enemies, int expected)
    {
        var f = new BattleFixture();
        var placed = new List<Enemy>();
        foreach (var entry in enemies.Split(';', StringSplitOptions.TrimEntries))
        {
            var colour = int.Parse(entry[..entry.IndexOf('@')], CultureInfo.InvariantCulture);
            var xz = entry[(entry.IndexOf('@') + 1)..].Split(',');
            var position = new Vector3(float.Parse(xz[0], CultureInfo.InvariantCulture), 0f, float.Parse(xz[1], CultureInfo.InvariantCulture));
            placed.Add(f.PlaceEnemy(position, BattleFixture.Melee(0f, 0f, colour)));
            f.Host.Step();
        }

        var soldier = f.PlaceSoldier(SoldierAt, 1);

        Assert.Same(expected < 0 ? null : placed[expected], f.Level.GetSuitableEnemy(soldier));
    }

    [Fact]
    public void A_soldier_without_a_fitting_enemy_waits_at_its_waiting_point_and_runs_when_one_crosses_the_start_line()
    {
        var f = new BattleFixture();
        f.PlaceOnBattlefield(new Vector3(0f, 0f, 12f), BattleFixture.Melee(0f, 0f, colour: 2));
        var soldier = f.PlaceSoldier(new Vector3(0f, 0f, -2.5f), 1);

        soldier.Attack();
        f.Host.StepSeconds(3);

        Assert.Equal(SoldierState.Waiting, soldier.state);
        Assert.Null(soldier.targetEnemy);
        var waiting = soldier.Transform.Position;
        Assert.InRange(waiting.X, -3f, 3f);
        Assert.InRange(waiting.Z, 4f, 6f);
        Assert.False(soldier.animator.GetBool("Running"));

        var fitting = f.PlaceEnemy(new Vector3(1f, 0f, 16.2f), BattleFixture.Melee(0f, 0f, colour: 1, speed: 2f));
        f.StepUntil(() => fitting.inBattleField, 1, "the enemy crosses the start line");
        Assert.Equal(SoldierState.Waiting, soldier.state);
        f.Host.Step();

        Assert.Equal(SoldierState.Attacking, soldier.state);
        Assert.Same(fitting, soldier.targetEnemy);
        f.Host.Step(2);
        Assert.True(soldier.animator.GetBool("Running"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_soldier_whose_target_died_picks_the_next_target_or_a_waiting_point_the_next_frame(bool another)
    {
        var f = new BattleFixture();
        var first = f.PlaceOnBattlefield(new Vector3(0f, 0f, 12f), BattleFixture.Melee(0f, 0f, colour: 1));
        var second = another ? f.PlaceOnBattlefield(new Vector3(2f, 0f, 14f), BattleFixture.Melee(0f, 0f, colour: 1)) : null;
        var soldier = f.PlaceSoldier(new Vector3(0f, 0f, -2.5f), 1);
        soldier.Attack();
        Assert.Same(first, soldier.targetEnemy);

        first.Die();
        f.Host.Step();

        Assert.Same(second, soldier.targetEnemy);
        Assert.Equal(another ? SoldierState.Attacking : SoldierState.Waiting, soldier.state);
    }

    [Fact]
    public void A_soldier_keeps_its_target_when_another_comes_nearer()
    {
        var f = new BattleFixture();
        var first = f.PlaceOnBattlefield(new Vector3(0f, 0f, 14f), BattleFixture.Melee(0f, 0f, colour: 1));
        var soldier = f.PlaceSoldier(new Vector3(3f, 0f, -2.5f), 1);
        soldier.Attack();

        f.PlaceOnBattlefield(new Vector3(3f, 0f, 6f), BattleFixture.Melee(0f, 0f, colour: 1));
        f.Host.Step(5);

        Assert.Same(first, soldier.targetEnemy);
    }

    /// <summary>
    /// Enemies of the colours given come onto the battlefield, then the ones at the places given die in that
    /// order; after each step a soldier of each colour (0 to 2) is told a target is there exactly when the full
    /// search finds one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, new[] { 0 })]
    [InlineData(new[] { 2, -1, 2 }, new[] { 1, 0, 2 })]
    [InlineData(new[] { -1, 0, 0, 1 }, new[] { 2, 0, 3, 1 })]
    public void A_waiting_soldier_is_told_a_target_is_there_exactly_when_the_search_finds_one(int[] colours, int[] deaths)
    {
        var f = new BattleFixture();
        var soldiers = new[] { f.PlaceSoldier(new Vector3(-2f, 0f, -2.5f), 0), f.PlaceSoldier(new Vector3(0f, 0f, -2.5f), 1), f.PlaceSoldier(new Vector3(2f, 0f, -2.5f), 2) };
        void AssertAgrees()
        {
            foreach (var soldier in soldiers)
            {
                Assert.Equal(f.Level.GetSuitableEnemy(soldier) is not null, f.Level.HasSuitableEnemy(soldier.index));
            }
        }

        AssertAgrees();
        var placed = new List<Enemy>();
        for (var i = 0; i < colours.Length; i++)
        {
            placed.Add(f.PlaceOnBattlefield(new Vector3(i - 2f, 0f, 12f), BattleFixture.Melee(0f, 0f, colour: colours[i])));
            AssertAgrees();
        }

        foreach (var d in deaths)
        {
            placed[d].Die();
            f.Host.Step();
            AssertAgrees();
        }

        Assert.Empty(f.Level.enemiesInBattleField);
    }

    /// <summary>
    /// Enemies of random colours come onto the battlefield at whole-number places (so that many stand equally far
    /// from a soldier) and random ones die; after each change soldiers of every colour at random places choose as a
    /// plain pass over the battlefield list, in its order, does.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_search_chooses_as_a_pass_over_the_battlefield_list_does(int seed)
    {
        var f = new BattleFixture();
        var random = new Random(seed);
        var soldiers = new[] { f.PlaceSoldier(Vector3.Zero, 0), f.PlaceSoldier(Vector3.Zero, 1), f.PlaceSoldier(Vector3.Zero, 2) };
        var living = new List<Enemy>();
        for (var step = 0; step < 70; step++)
        {
            if (living.Count > 0 && random.Next(3) == 0)
            {
                var dying = living[random.Next(living.Count)];
                living.Remove(dying);
                dying.Die();
                f.Host.Step();
            }
            else
            {
                var place = new Vector3(random.Next(-4, 5), 0f, random.Next(3, 13));
                living.Add(f.PlaceOnBattlefield(place, BattleFixture.Melee(0f, 0f, colour: random.Next(-1, 3))));
            }

            for (var k = 0; k < 4; k++)
            {
                foreach (var soldier in soldiers)
                {
                    soldier.Transform.Position = new Vector3(random.Next(-5, 6), 0f, random.Next(-2, 14));
                    var field = f.Level.enemiesInBattleField;
                    Assert.Same(Scan(field, soldier.Transform.Position, soldier.index), f.Level.GetSuitableEnemy(soldier));
                    Assert.Same(Scan(field, soldier.Transform.Position, -1), f.Level.GetClosestNeutralEnemy(soldier));
                }
            }
        }
    }

    /// <summary>
    /// Enemies stand on a ring around the soldier, so their distances are equal once rooted while their squares differ
    /// in the last bits (and the other way round cannot happen): the first of them on the list is still the one chosen,
    /// as some die and others come.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Enemies_equally_far_once_rooted_go_to_the_first_on_the_list(int seed)
    {
        var f = new BattleFixture();
        var random = new Random(seed);
        var centre = new Vector3(0.3f, 0f, 7.7f);
        var soldiers = new[] { f.PlaceSoldier(centre, 0), f.PlaceSoldier(centre, 1) };
        var living = new List<Enemy>();
        var rootedTies = 0;
        for (var step = 0; step < 60; step++)
        {
            if (living.Count > 3 && random.Next(4) == 0)
            {
                var dying = living[random.Next(living.Count)];
                living.Remove(dying);
                dying.Die();
                f.Host.Step();
            }
            else
            {
                var angle = random.NextSingle() * MathF.Tau;
                var place = centre + (4.1f * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)));
                living.Add(f.PlaceOnBattlefield(place, BattleFixture.Melee(0f, 0f, colour: random.Next(-1, 2))));
            }

            foreach (var soldier in soldiers)
            {
                var field = f.Level.enemiesInBattleField;
                var from = soldier.Transform.Position;
                Assert.Same(Scan(field, from, soldier.index), f.Level.GetSuitableEnemy(soldier));
                Assert.Same(Scan(field, from, -1), f.Level.GetClosestNeutralEnemy(soldier));
                for (var i = 1; i < field.Count; i++)
                {
                    var (a, b) = (field[0].Transform.Position, field[i].Transform.Position);
                    rootedTies += Vector3.Distance(from, a) == Vector3.Distance(from, b) && Vector3.DistanceSquared(from, a) != Vector3.DistanceSquared(from, b) ? 1 : 0;
                }
            }
        }

        // The ring is only a test of the rule if it makes such ties.
        Assert.True(rootedTies > 0);
    }

    /// <summary>The rule, read straight off the battlefield list: nearest of the colour, a neutral one only when strictly nearer, the earlier on a tie.</summary>
    private static Enemy? Scan(List<Enemy> field, Vector3 from, int colour)
    {
        Enemy? same = null;
        Enemy? neutral = null;
        var sameDistance = float.PositiveInfinity;
        var neutralDistance = float.PositiveInfinity;
        foreach (var enemy in field)
        {
            var d = Vector3.Distance(from, enemy.Transform.Position);
            if (enemy.enemyIndex == colour && (same is null || d < sameDistance))
            {
                (same, sameDistance) = (enemy, d);
            }
            else if (enemy.enemyIndex == -1 && colour != -1 && (neutral is null || d < neutralDistance))
            {
                (neutral, neutralDistance) = (enemy, d);
            }
        }

        return same is null || neutral is null ? same ?? neutral : neutralDistance < sameDistance ? neutral : same;
    }
}
