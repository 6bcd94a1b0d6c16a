/*
 * Per-frame updates of effects, animation and audio are checked to create no garbage once warmed
 * up. One object carries the components with many of their options switched on, and a local
 * function plays one frame by advancing the clock and calling the updates directly. The same 300
 * frames run twice, and only the second run is measured.
 */
using System.Numerics;
using Sortie.Engine.Animation;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Effects;

public class Effects_Allocation
{
    [Fact]
    public void Simulating_emitters_trails_animators_and_sources_allocates_nothing_per_frame()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 1f / 60f });
        var world = host.World;
        var obj = new SceneObject(world, "unit");
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Looping = true;
        emitter.EmissionRate = 200f;
        emitter.AddBurst(0.2f, 20);
        emitter.Gravity = 9.81f;
        emitter.Drag = 0.5f;
        emitter.FadeOut = true;
        emitter.Palette = [Color.Red, Color.Blue];
        emitter.CollisionEnabled = true;
        emitter.CollisionPlane = new SceneObject(world, "ground").Transform;
        var coins = obj.AddComponent<UiParticleEmitter>();
        coins.Looping = true;
        coins.EmissionRate = 30f;
        coins.AttractorPosition = new Vector2(900, 1800);
        coins.ParticleArrived += static () => { };
        var trail = obj.AddComponent<TrailRenderer>();
        var animator = obj.AddComponent<Animator>();
        var source = obj.AddComponent<AudioSource>();
        var clip = new AudioClip("hit", 0.05f);

        void Frame(int i)
        {
            world.Time.Advance(1.0 / 60.0);
            obj.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            animator.SetBool("Running", (i & 1) == 0);
            // The clip lasts 0.05 s, about three frames, so starting a sound is part of the
            // measured work too.
            if (!source.IsPlaying)
            {
                source.PlayOneShot(clip);
            }

            emitter.Update();
            coins.Update();
            trail.Update();
            animator.Update();
        }

        // These steps and the first 300 frames let buffers grow and first-use work happen before
        // the count starts.
        host.Step(120);
        for (var i = 0; i < 300; i++)
        {
            Frame(i);
        }

        // The counter is per thread, so tests running on other threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Live particles show that the zero was not reached by emitters doing nothing.
        Assert.True(emitter.ParticleCount > 0);
        Assert.True(coins.ParticleCount > 0);
    }
}
