/*
 * Buffers held by a world are checked here to pass from an effect that has ended to the next one
 * created. Both tests follow the same path: make an effect, let its object be destroyed, see one
 * buffer in the world's pool, then make a second effect and see the pool empty again. The second
 * effect must also show only its own content, so reuse may not leak old particles or points.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Effects;

public class BufferPool_Reuse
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
            // The test never destroys the first burst itself; this action does it once the last
            // particle is gone.
            emitter.StopAction = ParticleStopAction.Destroy;
            emitter.Play();
            return obj;
        }

        var first = Burst();
        // One second is well past the 0.1 s cycle plus the 0.2 s lifetime.
        host.StepSeconds(1);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, world.ParticleBuffers.Pooled);

        var second = Burst();
        host.Step();
        Assert.Equal(0, world.ParticleBuffers.Pooled);
        Assert.Equal(30, second.GetComponent<ParticleEmitter>()!.ParticleCount);
    }

    [Fact]
    public void A_trail_that_has_gone_lends_its_points_to_the_next_one_which_starts_empty()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f });
        var world = host.World;
        var first = new SceneObject(world, "trail");
        var trail = first.AddComponent<TrailRenderer>();
        for (var i = 0; i < 5; i++)
        {
            first.Transform.Position = new System.Numerics.Vector3(i, 0f, 0f);
            host.Step();
        }

        Assert.Equal(5, trail.PointCount);
        world.Destroy(first);
        host.Step();
        Assert.Equal(1, world.TrailBuffers.Pooled);

        // The count is read before any step, so leftovers from the first trail's five points would
        // show at once.
        var second = new SceneObject(world, "trail").AddComponent<TrailRenderer>();
        Assert.Equal(64, second.Capacity);
        Assert.Equal(0, second.PointCount);
        second.Transform.Position = new System.Numerics.Vector3(0f, 0f, 9f);
        host.Step();
        Assert.Equal(0, world.TrailBuffers.Pooled);
        Assert.Equal(new System.Numerics.Vector3(0f, 0f, 9f), Assert.Single(Points(second)).Position);
    }

    private static List<TrailPoint> Points(TrailRenderer trail)
    {
        var points = new List<TrailPoint>();
        for (var i = 0; i < trail.PointCount; i++)
        {
            points.Add(trail.GetPoint(i));
        }

        return points;
    }
}
