/*
 * Emitters for the user interface are checked for the clock they use, their pull towards an
 * attractor and the point they emit from. The helper makes five coins that live for one second,
 * fired in the first step. With steps of 0.1 s the coins are 0.9 s old after ten steps and gone
 * after the eleventh, and the step counts in the tests rest on this.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Effects;

public class UiParticleEmitter_Coins
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.1f });

    private UiParticleEmitter MakeCoins(Vector2 at)
    {
        var obj = new SceneObject(_host.World, "coins");
        obj.Transform.Position = new Vector3(at, 0f);
        var coins = obj.AddComponent<UiParticleEmitter>();
        coins.EmissionRate = 0f;
        coins.Duration = 0.1f;
        coins.StartLifetime = 1f;
        coins.AddBurst(0f, 5);
        return coins;
    }

    [Fact]
    public void A_real_time_emitter_runs_while_the_time_scale_is_zero_and_a_scaled_one_waits()
    {
        var coins = MakeCoins(new Vector2(540, 960));
        // This variable holds an ordinary emitter on scaled time, for comparison with the coins,
        // and not the world itself.
        var world = new SceneObject(_host.World, "explosion").AddComponent<ParticleEmitter>();
        world.EmissionRate = 0f;
        world.AddBurst(0f, 5);
        // The scale is set before the first step, so the ordinary emitter does not even fire its
        // burst at time zero.
        _host.World.Time.TimeScale = 0f;

        _host.Step(3);
        Assert.Equal(5, coins.ParticleCount);
        Assert.NotEqual(new Vector3(540, 960, 0), coins.Particles[0].Position);
        Assert.Equal(0, world.ParticleCount);

        // Thirteen steps in all make 1.3 s of real time, longer than the coins live, while the
        // other emitter is still at the start of its cycle.
        _host.Step(10);
        Assert.False(coins.IsAlive);
        Assert.True(world.IsPlaying);
    }

    [Fact]
    public void Coins_land_on_the_attractor_at_the_end_of_their_life_and_each_reports_arriving()
    {
        var coins = MakeCoins(new Vector2(540, 300));
        var counter = new SceneObject(_host.World, "counter");
        counter.Transform.Position = new Vector3(900, 1800, 0);
        coins.Attractor = counter.Transform;
        coins.AttractionStart = 0.3f;
        var arrived = 0;
        // The value -1 tells a stop event that never came from one that came before any arrival.
        var arrivedBeforeStop = -1;
        coins.ParticleArrived += () => arrived++;
        coins.Stopped += () => arrivedBeforeStop = arrived;

        _host.Step(10);
        Assert.Equal(5, coins.ParticleCount);
        foreach (var p in coins.Particles)
        {
            // One frame short of the end of their life, each has covered all but a tenth of the remaining way.
            Assert.True(Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), new Vector2(900, 1800)) < 250f);
        }

        _host.Step();
        Assert.Equal(5, arrived);
        // The stop event must come after the last arrival, so a handler can rely on the full
        // count.
        Assert.Equal(5, arrivedBeforeStop);
        Assert.Equal(0, coins.ParticleCount);
    }

    [Fact]
    public void Particles_start_where_the_followed_transform_is()
    {
        var coins = MakeCoins(Vector2.Zero);
        var source = new SceneObject(_host.World, "button");
        source.Transform.Position = new Vector3(100, 200, 0);
        coins.Follow = source.Transform;
        // At zero speed the particles stay at their starting point. The emitter's own object is at
        // the origin, so a position of (100, 200) can only come from the followed transform.
        coins.StartSpeed = 0f;

        _host.Step();
        Assert.All(coins.Particles.ToArray(), p => Assert.Equal(new Vector3(100, 200, 0), p.Position));
        Assert.Equal(new Vector2(100, 200), coins.EmissionPoint);
    }
}
