/*
 * Checks when the scheduler may hand out a used tween object again, and that nothing of its former
 * use shows. A tween marked with SetRecyclable can come back from a later factory call once it has
 * ended; an unmarked one stays with whoever holds it. Float also has an overload that takes an old
 * handle and reuses it if it is free. The tests tell reuse from a new object by reference, and one
 * of them measures allocated bytes.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Tweens;

namespace Sortie.Engine.Tests.Tweens;

public class Tween_Recycling
{
    [Fact]
    public void A_recycled_tween_plays_as_a_new_one_with_none_of_the_last_ones_settings()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f });
        var tweens = host.World.Tweens;
        var a = new SceneObject(host.World, "a");
        var b = new SceneObject(host.World, "b");
        var called = 0;
        var first = tweens.ScaleBy(a.Transform, Vector3.One, 0.2f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo).SetDelay(0.1f)
            .OnComplete(() => called++).SetRecyclable();
        // The delay and two loops take 0.1 + 2 x 0.2 = 0.5 s, five frames; the sixth lets the
        // tween end and become free.
        host.Step(6);
        Assert.Equal(1, called);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);

        // Same object, new tween: default ease, one loop, no delay, no callback, bound to b only.
        var second = tweens.Move(b.Transform, new Vector3(10f, 0f, 0f), 1f);
        Assert.Same(first, second);
        Assert.True(second.IsActive);
        Assert.Equal(1, second.Loops);
        Assert.Equal(0f, second.Delay);
        Assert.Same(b, second.BoundTo);
        // Half of the second tween's run passes before the control is made, so the control is
        // still under way when the second one ends.
        host.Step(5);
        var fresh = new SceneObject(host.World, "fresh");
        var control = tweens.Move(fresh.Transform, new Vector3(10f, 0f, 0f), 1f);
        host.Step(5);
        // Ten frames of 0.1 s are the full second, so a delay left over from the first use would
        // leave it short of 10.
        Assert.Equal(10f, b.Transform.Position.X);
        Assert.Equal(1, called);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        // Kill returns how many tweens it stopped; zero shows that the reused object is no longer
        // listed under its former transform.
        Assert.Equal(0, tweens.Kill(a.Transform));

        // The object bound before is free to go: only b's tween dies with b.
        Assert.NotSame(control, second);
        host.World.Destroy(a);
        host.Step();
        Assert.True(control.IsActive);
    }

    [Fact]
    public void A_tween_not_marked_recyclable_keeps_its_handle_for_good()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f });
        var obj = new SceneObject(host.World, "obj");
        var kept = host.World.Tweens.Move(obj.Transform, Vector3.UnitX, 0.1f);
        host.Step(3);
        var next = host.World.Tweens.Move(obj.Transform, Vector3.UnitY, 1f);
        // The first move ended after 0.1 s and had frames to spare, but it was never marked, so
        // its handle must go on reporting its own completion.
        Assert.NotSame(kept, next);
        Assert.True(kept.IsComplete);
    }

    [Fact]
    public void An_idle_animation_restarted_from_its_own_end_allocates_nothing()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 1f / 60f });
        var tweens = host.World.Tweens;
        var units = new Transform[50];
        for (var i = 0; i < units.Length; i++)
        {
            units[i] = new SceneObject(host.World, "unit").Transform;
        }

        for (var i = 0; i < units.Length; i++)
        {
            var unit = units[i];
            // All end together: a tween made in the step where another ends takes a spare from an earlier step.
            const float duration = 0.25f;
            // Declared before it is assigned because the lambda passes itself to OnComplete. One
            // delegate per unit is made here and used for every round, so restarting needs no new
            // closure.
            Action again = null!;
            again = () => tweens.ScaleBy(unit, new Vector3(0.1f, 0.2f, 0f), duration).SetLoops(2, LoopType.Yoyo).OnComplete(again).SetRecyclable();
            again();
        }

        // A round is 2 x 0.25 s, about 30 frames, so 120 frames let several rounds go by and the
        // spare tweens build up before measuring. The 600 frames after that cover about twenty
        // restarts per unit.
        host.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One running tween per unit: no restart was lost and none was doubled.
        Assert.Equal(units.Length, tweens.Count);
    }

    [Fact]
    public void A_float_tween_given_back_is_made_anew_only_once_it_has_ended_and_been_dropped()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f });
        var tweens = host.World.Tweens;
        var value = 0f;
        var first = tweens.Float(this, () => value, v => value = v, 1f, 0.2f).SetEase(Ease.Linear);
        host.Step(3);
        Assert.False(first.IsActive);

        var second = tweens.Float(first, this, () => value, v => value = v, 0f, 0.4f);
        Assert.Same(first, second);
        // The first run was set to Linear, so OutQuad here shows that reuse puts the default ease
        // back.
        Assert.Equal(Ease.OutQuad, second.Ease);
        host.Step();
        // At 0.1 of 0.4 s OutQuad gives 1 - 0.75 x 0.75 = 0.4375, and going from 1 down to 0 that
        // leaves 0.5625.
        Assert.Equal(0.5625f, value, 4); // a quarter of the way down, eased out

        // Killed in this frame, it is still in the scheduler's list: a new tween takes its place.
        second.Kill();
        var third = tweens.Float(second, this, () => value, v => value = v, 1f, 0.1f);
        Assert.NotSame(second, third);
        host.Step(2);
        Assert.Equal(1f, value);
        Assert.False(second.IsActive);
    }
}
