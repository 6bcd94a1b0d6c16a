/*
 * Follows a particle effect from its making to the removal of its object. `MakeEffect` builds an
 * emitter and a player on one object, and the tests step a host at 0.1 s a frame until the object
 * is gone. They cover a played effect, one that starts by itself, tinting, and a player without
 * any emitter.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Battle;

public class ParticleSystemPlayer_Lifecycle
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.1f });

    private ParticleSystemPlayer MakeEffect(bool playOnAwake)
    {
        var obj = new SceneObject(_host.World, "explosion");
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.PlayOnAwake = playOnAwake;
        emitter.Duration = 0.2f;
        emitter.StartLifetime = new FloatRange(0.25f, 0.55f);
        emitter.AddBurst(0f, 6);
        var player = obj.AddComponent<ParticleSystemPlayer>();
        // The emitter is linked only after the player has been added, so the player cannot find it
        // while being added; the first test steps once before reading what was set from it.
        player._particleSystem = emitter;
        return player;
    }

    [Fact]
    public void When_the_system_stops_it_runs_the_callback_once_and_its_object_leaves_at_the_end_of_that_frame()
    {
        var player = MakeEffect(playOnAwake: false);
        var obj = player.SceneObject;
        _host.Step();
        // The upper end of the 0.25 to 0.55 lifetime range is taken, without the emitter's
        // duration of 0.2.
        Assert.Equal(0.55f, player.lifeTime);
        Assert.Equal(ParticleStopAction.Callback, player._particleSystem!.StopAction);

        var calls = 0;
        player.Play(() => calls++);
        // Both start at values the checks below reject, so the test fails if `Stopped` is never
        // raised.
        var goneDuringStop = true;
        long stoppedFrame = -1;
        player._particleSystem.Stopped += () =>
        {
            goneDuringStop = obj.IsDestroyed;
            stoppedFrame = _host.World.Time.FrameCount;
        };

        Assert.True(_host.StepUntil(() => obj.IsDestroyed, 50));
        Assert.Equal(_host.World.Time.FrameCount, stoppedFrame);
        Assert.False(goneDuringStop);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_effect_that_plays_by_itself_cleans_up_without_being_told()
    {
        var obj = MakeEffect(playOnAwake: true).SceneObject;

        Assert.True(_host.StepUntil(() => obj.IsDestroyed, 50));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_properties_tints_the_particles_and_a_copy_of_the_material_and_gives_a_colliding_system_its_plane(bool collides)
    {
        var player = MakeEffect(playOnAwake: false);
        var emitter = player._particleSystem!;
        // The white material stands for one shared with other effects: tinting has to reach the
        // emitter's material and leave this one white.
        var shared = new Material("particles", Color.White);
        emitter.Material = shared;
        emitter.CollisionEnabled = collides;
        var ground = new SceneObject(_host.World, "ground").Transform;
        var red = new Color(1f, 0f, 0f, 1f);

        player.SetProperties(red, ground);

        Assert.Equal(red, emitter.StartColor);
        Assert.Equal(red, emitter.Material!.Color);
        Assert.Equal(Color.White, shared.Color);
        // The ground is passed in both cases but may only be taken over when collision is on.
        Assert.Equal(collides ? ground : null, emitter.CollisionPlane);
    }

    [Fact]
    public void Without_a_particle_system_it_does_nothing_and_stays()
    {
        var player = new SceneObject(_host.World, "empty").AddComponent<ParticleSystemPlayer>();
        var calls = 0;

        // With no emitter the callback is not run at all, not even at once, and nothing removes
        // the object.
        player.SetProperties(Color.Black);
        player.Play(() => calls++);
        _host.Step(10);

        Assert.False(player.SceneObject.IsDestroyed);
        Assert.Equal(0, calls);
    }
}
