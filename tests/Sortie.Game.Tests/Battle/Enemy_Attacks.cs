/*
 * Places single enemies near the wall and reads their attacks from the wall's health. Most tests
 * put an enemy down through BattleFixture, step the host and pass the time to WallChanges, which
 * turns the health into a list of dated hits. From that list they check the first strike, the
 * interval, the damage and the reuse of bullets. The others look at objects directly: where an
 * enemy stops, and when bullets and particle bursts disappear.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Battle;

/// <summary>How an enemy brings the wall down: when it stops, how often it strikes or fires, and what reaches the wall.</summary>
public class Enemy_Attacks
{
    /// <summary>Steps for <paramref name="seconds"/>, noting the level time of every change of wall health.</summary>
    private static List<(double Time, int Health)> WallChanges(BattleFixture f, double seconds)
    {
        var changes = new List<(double, int)>();
        var last = f.Level.wallHealth;
        var end = f.Time + seconds;
        while (f.Time < end)
        {
            f.Host.Step();
            // Health is compared once per step, so two hits within the same step show up as a
            // single change.
            if (f.Level.wallHealth != last)
            {
                last = f.Level.wallHealth;
                changes.Add((f.Time, last));
            }
        }

        return changes;
    }

    /// <summary>
    /// The wall stands at z 1, so a melee reach of 1.5 gives 2.5 in both lanes. The ranged reach of
    /// 8 is a straight-line distance to the middle: at x 0 it gives 1 + 8 = 9, at x 4 it gives 1 +
    /// sqrt(64 - 16) = 7.93.
    /// </summary>
    [Theory]
    [InlineData(EnemyAttackType.Melee, 2.5f, 2.5f)]
    [InlineData(EnemyAttackType.Ranged, 9f, 7.93f)]
    public void A_melee_enemy_stops_at_the_same_depth_in_an_outer_lane_and_a_ranged_one_comes_closer(EnemyAttackType type, float middleZ, float outerZ)
    {
        var f = new BattleFixture();
        var definition = type == EnemyAttackType.Melee
            ? BattleFixture.Melee(0f, 0f, speed: 2f, reach: 1.5f)
            : BattleFixture.Ranged(0f, 0f, speed: 2f, reach: 8f);
        var middle = f.PlaceEnemy(new Vector3(0f, 0f, 14f), definition);
        var outer = f.PlaceEnemy(new Vector3(4f, 0f, 14f), definition);

        f.StepUntil(() => middle.isHitting && outer.isHitting, 10, "both attack");
        // The extra steps show that both enemies stay where they stopped.
        f.Host.Step(10);

        Assert.Equal(middleZ, middle.Transform.Position.Z, 0.11f);
        Assert.Equal(outerZ, outer.Transform.Position.Z, 0.11f);
        Assert.Equal(Vector3.Zero, middle.navMeshAgent.Velocity);
    }

    [Fact]
    public void The_first_strike_comes_at_once_and_the_next_every_hit_rate()
    {
        var f = new BattleFixture();
        var enemy = f.PlaceEnemy(new Vector3(0f, 0f, 2f), BattleFixture.Melee(0f, 0f, hitPower: 3, hitRate: 1.2f));
        var placedAt = f.Time;

        var changes = WallChanges(f, 4);

        Assert.True(enemy.isHitting);
        Assert.Equal([97, 94, 91, 88], changes.Select(c => c.Health));
        Assert.Equal(placedAt + 0.05, changes[0].Time, 1e-3);
        for (var i = 1; i < changes.Count; i++)
        {
            Assert.Equal(1.2, changes[i].Time - changes[i - 1].Time, 0.051);
        }

        // Each interval above may be off by up to 0.051, which could add up. Measuring the fourth
        // strike from the start, three intervals of 1.2 after the first, rules out such drift.
        Assert.Equal(placedAt + 0.05 + 3.6, changes[3].Time, 0.051);
    }

    [Theory]
    [InlineData(EnemyAttackType.Melee, 0f, "hitRate 0")]
    [InlineData(EnemyAttackType.Ranged, -1f, "shootRate -1")]
    public void A_rate_at_or_below_zero_falls_back_to_the_shortest_interval_and_says_so(EnemyAttackType type, float rate, string logged)
    {
        var f = new BattleFixture(fixedDelta: 0.02f);
        var definition = type == EnemyAttackType.Melee
            ? BattleFixture.Melee(0f, 0f, hitRate: rate)
            : BattleFixture.Ranged(0f, 0f, shootRate: rate, damage: 1, reach: 8f, bulletSpeed: 50f);
        f.PlaceEnemy(new Vector3(0f, 0f, type == EnemyAttackType.Melee ? 2f : 4f), definition);

        var changes = WallChanges(f, 1.01);

        Assert.Contains(f.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains(logged, StringComparison.Ordinal));
        // About 20 hits in 1.01 s means an interval of about 0.05 s. The ranged enemy's bullets
        // cover the 3 units to the wall at speed 50 in about 0.06 s, which the range leaves room
        // for.
        Assert.InRange(changes.Count, 19, 22);
    }

    /// <summary>
    /// The expected count is the strike at once plus the whole intervals in a second: 1 + 1 / 0.05
    /// = 21, and 1 + 12 = 13 for 0.08, since 12 intervals take 0.96 s.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 21)]
    [InlineData(0.08f, 13)]
    public void A_rate_under_a_tenth_of_a_second_is_honoured(float hitRate, int strikesInASecond)
    {
        var f = new BattleFixture(fixedDelta: 1f / 60f);
        f.PlaceEnemy(new Vector3(0f, 0f, 2f), BattleFixture.Melee(0f, 0f, hitRate: hitRate));
        var before = f.Level.wallHealth;

        WallChanges(f, 1.0);

        // Lost health stands for the number of strikes, which holds as long as the fixture's
        // default hit power is 1.
        Assert.InRange(before - f.Level.wallHealth, strikesInASecond - 1, strikesInASecond);
        Assert.DoesNotContain(f.World.Log.Entries, e => e.Level >= LogLevel.Warn);
    }

    [Fact]
    public void A_bullet_deals_the_damage_its_enemy_had_when_it_fired()
    {
        var f = new BattleFixture();
        var enemy = f.PlaceEnemy(new Vector3(0f, 0f, 6f), BattleFixture.Ranged(0f, 0f, damage: 2, shootRate: 1f, bulletSpeed: 10f));
        f.Host.Step();
        Assert.Equal(1, f.Count<Bullet>());

        // The first bullet is already in the air with damage 2, so the change to 7 may show in the
        // second hit alone: 100 - 2 = 98, then 98 - 7 = 91. A flight of 5 units at speed 10 takes
        // about 0.5 s, so 1.6 s has room for two hits.
        enemy.rangedDamage = 7;
        var changes = WallChanges(f, 1.6);

        Assert.Equal([98, 91], changes.Select(c => c.Health));
    }

    [Fact]
    public void Bullets_come_back_for_later_shots_and_hit_as_new_ones()
    {
        var f = new BattleFixture();
        f.PlaceEnemy(new Vector3(0f, 0f, 6f), BattleFixture.Ranged(0f, 0f, damage: 2, shootRate: 1f, bulletSpeed: 10f));
        f.Host.Step();
        var first = f.World.FindFirst<Bullet>()!;
        var changes = WallChanges(f, 4.05);

        // One hit a second, each of the same damage and as long after its shot as the first.
        Assert.Equal([98, 96, 94, 92], changes.Select(c => c.Health));
        for (var i = 1; i < changes.Count; i++)
        {
            Assert.Equal(1.0, changes[i].Time - changes[i - 1].Time, 1e-6);
        }

        // A generation of 2 or more on the object found at the first shot shows that it was used
        // again rather than replaced. Its velocity must then be that of a new bullet, straight at
        // the wall at full speed.
        Assert.True(first.SceneObject.Generation >= 2);
        Assert.False(first.IsDestroyed);
        Assert.Equal(Vector3.Zero with { Z = -10f }, first._rigidbody.Velocity);
    }

    [Fact]
    public void A_bullet_that_never_reaches_the_wall_is_taken_away_after_its_lifetime()
    {
        var f = new BattleFixture();
        // Speed 0 keeps the bullet hanging in the air, and the long shootRate prevents a second
        // shot that would spoil the count.
        f.PlaceEnemy(new Vector3(0f, 0f, 6f), BattleFixture.Ranged(0f, 0f, shootRate: 100f, bulletSpeed: 0f));
        f.Host.Step();
        Assert.Equal(1, f.Count<Bullet>());

        // The two waits bracket the lifetime: 0.2 s before it the bullet must still be there, 0.1
        // s past it the bullet must be gone.
        f.Host.StepSeconds(Bullet.MaxLifetime - 0.2);
        Assert.Equal(1, f.Count<Bullet>());
        f.Host.StepSeconds(0.3);

        Assert.Equal(0, f.Count<Bullet>());
        Assert.Equal(100, f.Level.wallHealth);
    }

    [Fact]
    public void An_enemy_that_reaches_the_wall_deals_its_hit_power_once_and_counts_for_its_wave()
    {
        var f = new BattleFixture(
            BattleFixture.Define([(100f, "W_A")]),
            [BattleFixture.Wave("W_A", BattleFixture.Melee(0f, 0f, hitPower: 7, reach: 0f))]);
        var enemy = f.Level.levelWaves[0].wave!.enemies[0];

        // With a reach of 0 the enemy does not stop to strike, so it is set just before the wall
        // to run into it. The contact costs 100 - 7 = 93 and kills the enemy, which completes the
        // level's only wave and pauses the game.
        enemy.Transform.Position = new Vector3(0f, 0f, BattleFixture.WallZ + 0.4f);
        f.Host.Step(3);

        Assert.Equal(93, f.Level.wallHealth);
        Assert.True(enemy.IsDead);
        Assert.True(f.Level.levelWaves[0].wave!.completed);
        Assert.Equal(GameState.pause, Quarn.Game.state);
    }

    [Fact]
    public void Strikes_and_deaths_leave_bursts_that_take_the_enemy_colour_and_clear_themselves_away()
    {
        var f = new BattleFixture();
        // A hitRate of 10 s leaves room for one strike in this test, so each burst counted below
        // has a single cause.
        var enemy = f.PlaceEnemy(new Vector3(0f, 0f, 2f), BattleFixture.Melee(0f, 0f, colour: 1, hitRate: 10f));
        f.Host.Step();
        var bursts = new List<ParticleSystemPlayer>();
        f.World.FindAll(bursts);

        var burst = Assert.Single(bursts);
        Assert.Same(f.Tuning.soldierMaterials[1], burst._particleSystem!.Material);
        Assert.Equal(BattleFixture.WallZ, burst.Transform.Position.Z, 1e-4f);
        f.Host.StepSeconds(2);
        Assert.Equal(0, f.Count<ParticleSystemPlayer>());

        enemy.Die();
        f.Host.Step();
        Assert.Equal(1, f.Count<ParticleSystemPlayer>());
        f.Host.StepSeconds(2);
        Assert.Equal(0, f.Count<ParticleSystemPlayer>());
    }

    [Fact]
    public void A_bullet_from_a_level_that_was_replaced_does_not_damage_the_next_level()
    {
        var f = new BattleFixture();
        // The bullet needs about 2 s for the 8 units to the wall, so it is still flying when the
        // level restarts. The 3 s stepped afterwards would be enough for it to land if it had
        // survived.
        f.PlaceEnemy(new Vector3(0f, 0f, 9f), BattleFixture.Ranged(0f, 0f, shootRate: 100f, bulletSpeed: 4f));
        f.Host.Step();
        Assert.Equal(1, f.Count<Bullet>());

        Quarn.Game.Instance.RestartLevel();
        f.Host.Step(2);
        // The level is read again after the restart, since the health that matters is that of the
        // new one.
        var fresh = f.Level;
        f.Host.StepSeconds(3);

        Assert.Equal(0, f.Count<Bullet>());
        Assert.Equal(100, fresh.wallHealth);
    }
}
