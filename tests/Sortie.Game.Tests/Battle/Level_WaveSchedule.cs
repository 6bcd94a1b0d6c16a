/*
 * Runs levels whose enemies stand still, so that time and the tests' own kills are what move the
 * waves on. `ThreeWaves` builds the usual level, `Arrivals` steps it and notes when
 * `currentWaveIndex` first shows each wave, and `Kill` clears one wave. Winning is read from the
 * game state, which goes from `play` to `pause`.
 */
using Quarn;

namespace Sortie.Game.Tests.Battle;

/// <summary>Waves come on their summed times or as soon as all before them are cleared; the level is won when all are cleared.</summary>
public class Level_WaveSchedule
{
    // Three waves of one enemy each that stands still beyond the start line: only a test kills them.
    private static BattleFixture ThreeWaves(float t0 = 5f, float t1 = 10f, float t2 = 10f) => new(
        BattleFixture.Define([(t0, "W_A"), (t1, "W_B"), (t2, "W_C")]),
        [
            BattleFixture.Wave("W_A", BattleFixture.Melee(0f, 0f)),
            BattleFixture.Wave("W_B", BattleFixture.Melee(0f, 0f)),
            BattleFixture.Wave("W_C", BattleFixture.Melee(0f, 0f)),
        ]);

    /// <summary>Steps until <paramref name="until"/> seconds after the level started, noting when each wave came.</summary>
    private static Dictionary<int, double> Arrivals(BattleFixture f, double until, Action<double>? each = null)
    {
        // Time is counted from one fixed step before the present, and wave 0 is entered at 0
        // because the level starts on it.
        var start = f.Time - f.Host.FixedDelta;
        var seen = new Dictionary<int, double> { [0] = 0 };
        while (f.Time - start < until)
        {
            f.Host.Step();
            // The callback runs before the index is read, so a wave brought on by a kill inside it
            // is noted in the same step. The index is read once a step: a wave passed over within
            // one step would get no entry.
            each?.Invoke(f.Time - start);
            if (!seen.ContainsKey(f.Level.currentWaveIndex))
            {
                seen[f.Level.currentWaveIndex] = f.Time - start;
            }
        }

        return seen;
    }

    private static void Kill(BattleFixture f, int wave)
    {
        // Looping over a copy keeps the loop valid even if a death takes the enemy off the wave's
        // list.
        foreach (var enemy in f.Level.levelWaves[wave].wave!.enemies.ToArray())
        {
            enemy.Die();
        }
    }

    [Fact]
    public void Without_kills_the_waves_come_at_the_summed_times()
    {
        var f = ThreeWaves();

        var arrivals = Arrivals(f, 30);

        // The first wave's own 5 s count too: the second comes at 5 + 10 = 15 and the third at 5 +
        // 10 + 10 = 25.
        Assert.Equal(3, arrivals.Count);
        Assert.Equal(15.0, arrivals[1], 0.06);
        Assert.Equal(25.0, arrivals[2], 0.06);
    }

    [Theory]
    [InlineData(false, 25.0)]
    [InlineData(true, 6.0)]
    public void Clearing_the_first_wave_at_4_s_brings_the_next_at_once_and_the_third_on_time_or_when_the_second_is_cleared_too(bool clearSecond, double third)
    {
        // Clearing a wave early does not shift the later times: with only the first cleared at 4
        // s, the third still comes at 25 and not at 4 + 10 = 14. With the second cleared at 6 s as
        // well, it comes at 6.
        var f = ThreeWaves();
        var killed = false;
        var killedSecond = false;

        var arrivals = Arrivals(f, 30, t =>
        {
            if (!killed && t >= 4.0)
            {
                killed = true;
                Kill(f, 0);
            }
            else if (clearSecond && !killedSecond && t >= 6.0 && f.Level.currentWaveIndex == 1)
            {
                killedSecond = true;
                Kill(f, 1);
            }
        });

        Assert.Equal(4.0, arrivals[1], 0.06);
        Assert.Equal(third, arrivals[2], 0.06);
    }

    [Fact]
    public void A_later_wave_cleared_before_an_earlier_one_does_not_win_and_clearing_the_earlier_one_then_does()
    {
        var f = new BattleFixture(
            BattleFixture.Define([(1f, "W_A"), (1f, "W_B")]),
            [BattleFixture.Wave("W_A", BattleFixture.Melee(0f, 0f)), BattleFixture.Wave("W_B", BattleFixture.Melee(0f, 0f))]);
        // The waves are due at 1 s and 1 + 1 = 2 s, so after 2.5 s both are out and can be cleared
        // in the wrong order.
        f.Host.StepSeconds(2.5);
        Assert.Equal(1, f.Level.currentWaveIndex);

        Kill(f, 1);
        f.Host.Step();
        Assert.Equal(GameState.play, Quarn.Game.state);

        Kill(f, 0);
        // No step lies between the kill and this check: the win is settled within the last enemy's
        // death.
        Assert.Equal(GameState.pause, Quarn.Game.state);
    }

    [Fact]
    public void Clearing_every_wave_but_the_last_only_brings_the_last_and_its_clearing_wins()
    {
        // The second and third waves are due at 200 s and 210 s, far out of reach, so only the
        // kills can bring them on.
        var f = ThreeWaves(t0: 100f, t1: 100f);

        Kill(f, 0);
        Assert.Equal(1, f.Level.currentWaveIndex);
        Kill(f, 1);
        Assert.Equal(2, f.Level.currentWaveIndex);
        Assert.Equal(GameState.play, Quarn.Game.state);

        Kill(f, 2);
        Assert.Equal(GameState.pause, Quarn.Game.state);
        Assert.True(f.Level.CheckCurrentWaveCompleted());
    }

    [Fact]
    public void Each_arrival_shows_its_number_and_lights_its_marker_and_cleared_waves_keep_theirs()
    {
        var f = ThreeWaves(t0: 100f, t1: 100f);
        Assert.Equal("Wave 1", f.Hud.waveText!.Value);

        Kill(f, 0);
        f.Host.Step();

        Assert.Equal("Wave 2", f.Hud.waveText!.Value);
        Assert.Equal([true, true, false], f.Hud.waveImages.Select(m => m.activeImage!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_level_of_one_wave_is_won_when_its_last_enemy_dies_and_the_schedule_brings_nothing_more()
    {
        var f = new BattleFixture(
            BattleFixture.Define([(2f, "W_A")]),
            [BattleFixture.Wave("W_A", BattleFixture.Melee(-1f, 0f), BattleFixture.Melee(1f, 0f))]);
        var enemies = f.Level.levelWaves[0].wave!.enemies.ToArray();

        enemies[0].Die();
        Assert.Equal(GameState.play, Quarn.Game.state);
        enemies[1].Die();
        Assert.Equal(GameState.pause, Quarn.Game.state);

        // 5 s goes past the only wave's time of 2 s; a schedule that still moved on would change
        // the index from 0.
        f.Host.StepSeconds(5);
        Assert.Equal(0, f.Level.currentWaveIndex);
        Assert.Empty(f.Level.enemies);
    }
}
