/*
 * The end of an emitter's life is checked here: when its stop event fires, what its stop action
 * does, and how stopping by hand differs with and without clearing. Most of the tests use a short
 * explosion whose helper records the frame number of each stop event. Steps of 0.1 s come from a
 * host created anew for each test, as xUnit makes a new instance per test.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Effects;

public class ParticleEmitter_Stopping
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.1f });

    private ParticleEmitter MakeExplosion(out List<long> stoppedAtFrames)
    {
        var emitter = new SceneObject(_host.World, "explosion").AddComponent<ParticleEmitter>();
        emitter.Duration = 0.2f;
        emitter.EmissionRate = 0f;
        emitter.StartLifetime = new FloatRange(0.25f, 0.55f);
        emitter.AddBurst(0f, 6);
        // A lambda cannot capture an out parameter, so the handler fills this local list, and the
        // caller receives the same list.
        var frames = new List<long>();
        emitter.Stopped += () => frames.Add(_host.World.Time.FrameCount);
        stoppedAtFrames = frames;
        return emitter;
    }

    [Fact]
    public void Stopped_is_raised_once_in_the_frame_the_last_particle_dies()
    {
        var emitter = MakeExplosion(out var stopped);
        long lastAliveFrame = 0;
        for (var i = 0; i < 20; i++)
        {
            _host.Step();
            if (emitter.ParticleCount > 0)
            {
                lastAliveFrame = _host.World.Time.FrameCount;
            }
        }

        // Lifetimes are random between 0.25 and 0.55 s, so the last live frame is observed instead
        // of being fixed in advance.
        Assert.Equal([lastAliveFrame + 1], stopped);
        Assert.False(emitter.IsAlive);
        Assert.False(emitter.SceneObject.IsDestroyed);

        // Playing again starts a new life, which ends with a second event.
        emitter.Play();
        _host.Step(20);
        Assert.Equal(2, stopped.Count);
    }

    [Fact]
    public void Stop_action_destroy_removes_the_object_at_the_end_of_that_frame()
    {
        var emitter = MakeExplosion(out _);
        emitter.StopAction = ParticleStopAction.Destroy;
        var obj = emitter.SceneObject;
        // Starting at true makes the final assertion fail if the handler never runs.
        var destroyedDuringHandler = true;
        emitter.Stopped += () => destroyedDuringHandler = obj.IsDestroyed;

        Assert.True(_host.StepUntil(() => obj.IsDestroyed, 50));
        Assert.False(destroyedDuringHandler);
    }

    [Fact]
    public void Stop_lets_particles_finish_and_stop_with_clear_ends_at_once()
    {
        var emitter = MakeExplosion(out var stopped);
        emitter.Looping = true;
        _host.Step();

        emitter.Stop();
        Assert.False(emitter.IsPlaying);
        Assert.True(emitter.IsAlive);
        _host.Step();
        // The particles are only about 0.1 s old here, below the shortest lifetime, so the event
        // has to wait.
        Assert.Empty(stopped);

        emitter.Stop(clear: true);
        Assert.False(emitter.IsAlive);
        _host.Step();
        // Clearing ends the emitter at once, and one step later the event has been raised exactly
        // once.
        Assert.Single(stopped);
    }

    [Fact]
    public void A_throwing_stop_handler_is_logged_when_faults_are_not_thrown()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f, ThrowOnComponentError = false });
        var emitter = new SceneObject(host.World, "fx").AddComponent<ParticleEmitter>();
        emitter.EmissionRate = 0f;
        emitter.Duration = 0.1f;
        emitter.StopAction = ParticleStopAction.Destroy;
        emitter.Stopped += () => throw new InvalidOperationException("boom");

        // With no rate and no bursts, the emitter stops as soon as its 0.1 s cycle is over. The
        // exception must end up in the log and must not keep the stop action from destroying the
        // object.
        host.Step(3);
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
        Assert.True(emitter.SceneObject.IsDestroyed);
    }
}
