/*
 * Checks that building spares ahead through World.Reserve leaves a battle unchanged, and that
 * Reserve and the level keep the expected number of spares. Play runs a scripted battle of 240
 * frames and, through Describe, writes the scene as one string per frame; the first test plays it
 * with and without extra spares and compares the strings. In the other tests, Reserve with a count
 * of 0 adds nothing and serves to read how many spares are waiting.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;

namespace Sortie.Game.Tests.Battle;

/// <summary>
/// Spares built ahead for a busy battle (bursts, shots, soldiers, tweens) must change nothing of the battle: the same
/// objects under the same ids, in the same places, throwing the same particles, frame after frame.
/// </summary>
public class Spare_Reserving
{
    /// <summary>With <paramref name="waves"/>, the level's own schedule brings two more waves while the first still fights.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_battle_with_more_spares_built_ahead_plays_as_one_with_fewer(bool waves)
    {
        var (plain, _) = Play(reserve: false, waves);
        var (reserved, renewed) = Play(reserve: true, waves);

        // The count grows for each reused object in each frame, so it is not a number of distinct
        // objects. Above zero, it proves that the reserved run did use recycled objects, without
        // which equal frames would show little.
        Assert.True(renewed > 0, "No spare came back in the battle.");
        Assert.Equal(plain.Count, reserved.Count);
        for (var i = 0; i < plain.Count; i++)
        {
            Assert.True(plain[i] == reserved[i], $"Frame {i} differs:\n{plain[i]}\nagainst\n{reserved[i]}");
        }
    }

    [Fact]
    public void Only_a_recyclable_template_is_reserved_and_never_past_what_is_asked()
    {
        var f = new BattleFixture();
        var bullet = BuiltInTemplates.Find(BuiltInTemplates.Bullet)!;
        var idle = new Template("Idle", w => new SceneObject(w, "Idle"));
        f.Host.Step();
        var roots = f.World.Roots.Count;
        var waiting = f.World.Reserve(bullet, 0);
        Assert.Equal(waiting + 3, f.World.Reserve(bullet, waiting + 3));
        // A smaller request leaves the three extra spares in place; Reserve returns the total
        // waiting, not the number added.
        Assert.Equal(waiting + 3, f.World.Reserve(bullet, waiting + 2));
        Assert.Equal(0, f.World.Reserve(idle, 3));
        // Waiting spares are not among the world's roots, so code that walks the roots, as Play
        // does, does not meet them.
        Assert.Equal(roots, f.World.Roots.Count);
    }

    [Fact]
    public void A_level_starts_with_a_spare_for_every_enemy_of_its_waves_still_to_come()
    {
        var f = new BattleFixture(ScheduledLevel(), ScheduledWaves());
        var later = WaveBuilder.EnemiesOf(f.Level.levelWaves[1].wavePrefab!);
        Assert.Equal(3, later.Count);

        // The first wave is in already; the two after it and the idle one are waiting as spares.
        Assert.Equal(3 + 2 + 1, f.World.Reserve(later[0], 0));
        f.StepUntil(() => f.Level.currentWaveIndex == 2, 5, "the third wave");
        // Enemies of the different waves draw on the same spares, so later[0] can stand for them
        // all: six, less three for the second wave and two for the third, leaves the one for the
        // idle wave.
        Assert.Equal(1, f.World.Reserve(later[0], 0));
        Assert.Equal(2, f.Level.levelWaves[2].wave!.enemies.Count);
    }

    /// <summary>
    /// The 1000 s wait keeps the idle wave out of these short runs, so its spare stays unused.
    /// </summary>
    private static LevelDefinition ScheduledLevel() => BattleFixture.Define([(0f, "W_Front"), (1f, "W_Second"), (1f, "W_Third"), (1000f, BattleFixture.IdleWave)]);

    private static WaveDefinition[] ScheduledWaves() =>
    [
        BattleFixture.Wave("W_Front", BattleFixture.Melee(-2f, 0f, colour: 1, health: 3, speed: 1f), BattleFixture.Ranged(2f, 0f, colour: 1, reach: 12f, shootRate: 0.5f)),
        BattleFixture.Wave("W_Second", BattleFixture.Melee(-1f, 0f, colour: 1, speed: 1f), BattleFixture.Melee(0f, 2f, colour: 2, speed: 1f), BattleFixture.Ranged(1f, 0f, colour: 1, reach: 12f)),
        BattleFixture.Wave("W_Third", BattleFixture.Melee(0f, 0f, colour: 1, speed: 1f), BattleFixture.Ranged(3f, 0f, colour: 2, reach: 12f)),
    ];

    /// <summary>Soldiers sent at melee and ranged enemies that strike and shoot back: every kind of burst, shots and their hits.</summary>
    private static (List<string> Frames, int Renewed) Play(bool reserve, bool waves)
    {
        var f = waves ? new BattleFixture(ScheduledLevel(), ScheduledWaves()) : new BattleFixture();
        if (reserve && waves)
        {
            Assert.True(f.World.Reserve(WaveBuilder.EnemiesOf(f.Level.levelWaves[2].wavePrefab!)[0], 40) >= 40);
        }

        if (reserve)
        {
            foreach (var name in new[] { BuiltInTemplates.SoldierExplosion, BuiltInTemplates.EnemyExplosion, BuiltInTemplates.BulletHit, BuiltInTemplates.Bullet, BuiltInTemplates.Soldier })
            {
                // Past what the level builds for itself as it starts.
                Assert.Equal(40, f.World.Reserve(BuiltInTemplates.Find(name)!, 40));
            }

            f.World.Tweens.Reserve(64, 64);
        }

        for (var i = 0; i < 4; i++)
        {
            f.PlaceOnBattlefield(new Vector3(-3f + (2f * i), 0f, 6f), i % 2 == 0
                ? BattleFixture.Melee(0f, 0f, colour: 1, health: 2, speed: 1f)
                : BattleFixture.Ranged(0f, 0f, colour: 1, reach: 12f, shootRate: 0.5f));
        }

        var frames = new List<string>();
        var renewed = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            if (frame % 20 == 0)
            {
                // Twelve soldiers go out, one every 20 frames. The integer division steps x
                // through -2, -1, 0 and 1 and then starts again: frame 100 gives 100 % 80 = 20 and
                // 20 / 20 = 1, so x is -1.
                f.PlaceSoldier(new Vector3(-2f + (frame % 80 / 20), 0f, -2.5f), 1).Attack();
            }

            f.Host.Step();
            var text = new StringBuilder();
            foreach (var root in f.World.Roots)
            {
                Describe(root, text, ref renewed);
            }

            frames.Add(text.ToString());
        }

        return (frames, renewed);
    }

    /// <summary>
    /// Writes the object and then its children, depth first. Ids and order are part of the text, so
    /// a spare that used up an id or shifted a root would show as a difference between the runs. A
    /// destroyed object is left out together with its children.
    /// </summary>
    private static void Describe(SceneObject obj, StringBuilder text, ref int renewed)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        renewed += obj.Generation > 0 ? 1 : 0;
        text.Append(CultureInfo.InvariantCulture, $"{obj.Id} {obj.Name} {obj.ActiveInHierarchy} {obj.Transform.Position}");
        foreach (var c in obj.Components)
        {
            text.Append(CultureInfo.InvariantCulture, $" {c.GetType().Name}");
            if (c is ParticleEmitter emitter)
            {
                foreach (var p in emitter.Particles)
                {
                    text.Append(CultureInfo.InvariantCulture, $" {p.Position}");
                }
            }
        }

        text.Append('\n');
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Describe(obj.Transform.GetChild(i).SceneObject, text, ref renewed);
        }
    }
}
