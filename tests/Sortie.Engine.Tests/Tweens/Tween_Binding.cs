/*
 * Checks how a tween's life is tied to a scene object. A tween is bound to the object of its
 * transform or component, to the owner given to DelayedCall, or to whatever BindTo names.
 * Destroying that object or a parent of it does not end the tween at once: the next step does,
 * without calling its callback. Frames are 0.25 s, so positions can be worked out by hand.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Tweens;

namespace Sortie.Engine.Tests.Tweens;

public class Tween_Binding
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.25f });

    private World World => _host.World;

    private TweenScheduler Tweens => World.Tweens;

    [Fact]
    public void Tweens_of_a_destroyed_tree_run_to_the_end_of_that_frame_then_die_uncalled()
    {
        var level = new SceneObject(World, "level");
        var soldier = new SceneObject(World, "soldier", level.Transform);
        var calls = 0;
        var move = Tweens.LocalMove(soldier.Transform, Vector3.UnitX, 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        var call = Tweens.DelayedCall(1f, () => calls++, owner: level);
        _host.Step();

        World.Destroy(level);
        Assert.True(move.IsActive);
        _host.Step();

        // One frame before Destroy and one after give 2 * 0.25 = 0.5, so the tween still moved in
        // the frame that ended it.
        Assert.Equal(0.5f, soldier.Transform.LocalPosition.X);
        Assert.False(move.IsActive);
        Assert.False(move.IsComplete);
        Assert.False(call.IsActive);
        Assert.Equal(0, Tweens.Count);
        // These frames go past the 1 s end of both tweens, where a surviving callback would have
        // fired.
        _host.Step(4);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Unowned_delayed_call_outlives_every_object()
    {
        var level = new SceneObject(World, "level");
        var fired = 0;
        Tweens.DelayedCall(1f, () => fired++, realTime: true);
        World.Destroy(level);
        // Four frames make up exactly the 1 s delay.
        _host.Step(4);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Generic_tween_of_a_component_dies_with_its_object_and_BindTo_moves_the_binding()
    {
        var marker = new SceneObject(World, "marker");
        var image = marker.AddComponent<Probe>();
        var holder = new SceneObject(World, "holder");
        var value = 0f;
        // The target is the component, but the binding goes to the object that holds it.
        var fill = Tweens.Float(image, () => value, v => value = v, 1f, 1f);
        // Has the same target as fill and differs only in its binding, so it must outlive marker.
        var rebound = Tweens.Float(image, () => value, v => value = v, 1f, 1f).BindTo(holder);
        Assert.Same(marker, fill.BoundTo);

        World.Destroy(marker);
        _host.Step();
        Assert.False(fill.IsActive);
        Assert.True(rebound.IsActive);

        World.Destroy(holder);
        _host.Step();
        Assert.False(rebound.IsActive);
    }

    [Fact]
    public void A_tween_cannot_be_made_for_an_object_that_has_left_the_scene()
    {
        var gone = new SceneObject(World, "gone");
        World.Destroy(gone);
        // The step is needed: Destroy only takes effect during the next frame.
        _host.Step();

        var ex = Assert.Throws<InvalidOperationException>(() => Tweens.Scale(gone.Transform, 2f, 1f));
        Assert.Contains("'gone'", ex.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => Tweens.DelayedCall(1f, () => { }, owner: gone));
    }
}
