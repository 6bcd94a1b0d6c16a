/*
 * How many particles an emitter creates, when it creates them, and how they move and die are
 * pinned down here. The tests start from a shared helper that gives a silent emitter with very
 * long-lived particles, then add the bursts, rates or forces they need. A fixed step and seed make
 * the counts and positions repeatable. Comparisons between runs build a new world for each run, so
 * no random state carries over.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Effects;

public class ParticleEmitter_Emission
{
    /// <summary>
    /// A lifetime of 100 s outlasts these runs, so unless a test shortens it, the particle count
    /// equals the number emitted so far. The rate is zero so that only what a test adds can emit.
    /// </summary>
    private static (HeadlessHost Host, ParticleEmitter Emitter) MakeEmitter(int seed = 7, float delta = 0.1f)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, FixedDelta = delta });
        var emitter = new SceneObject(host.World, "fx").AddComponent<ParticleEmitter>();
        emitter.StartLifetime = 100f;
        emitter.EmissionRate = 0f;
        emitter.MaxParticles = 1000;
        return (host, emitter);
    }

    [Fact]
    public void Bursts_emit_their_counts_at_their_times()
    {
        var (host, emitter) = MakeEmitter();
        emitter.Duration = 1f;
        // The later burst is added first, so the order of adding must not matter. With 0.1 s
        // steps, five steps reach 0.5 s and the sixth passes 0.55 s, taking the count from 10 to
        // 15.
        emitter.AddBurst(0.55f, 5);
        emitter.AddBurst(0f, 10);

        host.Step();
        Assert.Equal(10, emitter.ParticleCount);
        host.Step(4);
        Assert.Equal(10, emitter.ParticleCount);
        host.Step();
        Assert.Equal(15, emitter.ParticleCount);
        host.Step(20);
        Assert.Equal(15, emitter.ParticleCount);
        // After its one second cycle the emitter no longer plays, but it stays alive for as long
        // as it has particles.
        Assert.False(emitter.IsPlaying);
        Assert.True(emitter.IsAlive);
    }

    /// <summary>
    /// The expected count is rate times duration, for example 7 × 2 = 14. At 2 per second and 10
    /// frames per second a frame earns only 0.2 of a particle, so fractions must carry over between
    /// frames. The extra second shows that nothing is emitted after the end.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 60, 10)]
    [InlineData(30f, 0.5f, 60, 15)]
    [InlineData(7f, 2f, 60, 14)]
    [InlineData(2f, 1f, 10, 2)]
    public void A_rate_emits_rate_times_duration(float rate, float duration, int framesPerSecond, int expected)
    {
        var (host, emitter) = MakeEmitter(delta: 1f / framesPerSecond);
        emitter.EmissionRate = rate;
        emitter.Duration = duration;

        host.StepSeconds(duration + 1f);
        Assert.Equal(expected, emitter.ParticleCount);
    }

    [Fact]
    public void A_looping_emitter_fires_its_bursts_every_cycle_until_stopped()
    {
        var (host, emitter) = MakeEmitter();
        emitter.Duration = 0.5f;
        emitter.Looping = true;
        emitter.AddBurst(0f, 3);

        // Nineteen steps reach 1.9 s, so cycles have begun at 0, 0.5, 1 and 1.5 s: four bursts of
        // 3 make 12.
        host.Step(19);
        Assert.Equal(12, emitter.ParticleCount);
        Assert.True(emitter.IsPlaying);

        emitter.Stop();
        host.Step(10);
        Assert.Equal(12, emitter.ParticleCount);
    }

    [Fact]
    public void Emission_beyond_max_particles_is_dropped()
    {
        var (host, emitter) = MakeEmitter();
        emitter.MaxParticles = 20;
        emitter.AddBurst(0f, 50);
        host.Step();
        Assert.Equal(20, emitter.ParticleCount);
    }

    [Fact]
    public void Particles_born_a_few_at_a_time_are_those_of_one_big_burst_up_to_the_cap()
    {
        Vector3[] Run(params int[] emissions)
        {
            var (host, emitter) = MakeEmitter();
            emitter.MaxParticles = 100;
            emitter.StartSpeed = new FloatRange(1f, 4f);
            foreach (var count in emissions)
            {
                emitter.Emit(count);
            }

            host.Step(3);
            return emitter.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        var once = Run(150);
        Assert.Equal(100, once.Length);
        // The parts also add up to 150, with the last 75 cut to 25 by the cap. Equal positions
        // mean that splitting the emission does not change the random values a particle gets.
        Assert.Equal(once, Run(5, 30, 40, 75));
    }

    [Fact]
    public void The_same_seed_repeats_the_particles_and_the_game_random_is_untouched()
    {
        Vector3[] Run(int seed, out float gameDraw)
        {
            var (host, emitter) = MakeEmitter(seed);
            emitter.AddBurst(0f, 8);
            emitter.StartSpeed = new FloatRange(1f, 4f);
            emitter.Gravity = 9.81f;
            host.Step(3);
            gameDraw = host.World.Random.Value;
            return emitter.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        var a = Run(7, out var drawA);
        var b = Run(7, out _);
        var c = Run(8, out _);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // The draw taken after the run must equal the first draw of an untouched world with the
        // same seed, so emitters may not consume the game's random sequence.
        Assert.Equal(new HeadlessHost(new HeadlessOptions { Seed = 7 }).World.Random.Value, drawA);
    }

    [Fact]
    public void Particles_move_fall_and_die_at_the_end_of_their_lifetime()
    {
        var (host, emitter) = MakeEmitter();
        emitter.StartLifetime = 0.45f;
        emitter.StartSpeed = 0f;
        emitter.Gravity = 10f;
        emitter.Transform.Position = new Vector3(0, 5, 0);
        emitter.AddBurst(0f, 1);

        host.Step(2);
        var p = emitter.Particles[0];
        Assert.True(p.Position.Y < 5f);
        // Two steps give only one step of gravity, 10 × 0.1 = 1, because a particle is not moved
        // in the step it is born.
        Assert.Equal(-1f, p.Velocity.Y, 4);

        // Born at age 0 in the first step, the particle is 0.4 s old after five steps and passes
        // 0.45 s in the sixth.
        host.Step(3);
        Assert.Equal(1, emitter.ParticleCount);
        host.Step();
        Assert.Equal(0, emitter.ParticleCount);
    }
}
