/*
 * A particle buffer given back by a finished burst is checked to serve the next burst, by watching
 * the world's pool count go from one to zero.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Effects;

public class ParticleBufferPool_Reuse
{
    [Fact]
    public void A_burst_that_has_gone_lends_its_particles_to_the_next_one()
    {
        var host = new HeadlessHost();
        var world = host.World;

        SceneObject Burst()
        {
            var obj = new SceneObject(world, "burst");
            var emitter = obj.AddComponent<ParticleEmitter>();
            emitter.MaxParticles = 40;
            emitter.Duration = 0.1f;
            emitter.StartLifetime = new FloatRange(0.2f, 0.2f);
            emitter.AddBurst(0f, 30);
            emitter.StopAction = ParticleStopAction.Destroy;
            emitter.Play();
            return obj;
        }

        var first = Burst();
        // The burst is over after roughly 0.3 s, and its stop action then destroys the object,
        // which returns the buffer.
        host.StepSeconds(1);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, world.ParticleBuffers.Pooled);

        var second = Burst();
        host.Step();
        Assert.Equal(0, world.ParticleBuffers.Pooled);
        // All 30 particles fit under the cap of 40, so none may be missing from the reused buffer.
        Assert.Equal(30, second.GetComponent<ParticleEmitter>()!.ParticleCount);
    }
}
