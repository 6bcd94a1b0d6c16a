/*
 * Checks the ways a tween ends or stops: running out, Complete, Kill, Pause and Restart, for one
 * tween or for all those of a target. The main concerns are where the value is left, whether
 * OnComplete runs, and what happens when a callback itself kills or makes tweens while the
 * scheduler is at work. Frames are 0.25 s and most curves linear, so each expected position is a
 * simple fraction.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Tweens;

namespace Sortie.Engine.Tests.Tweens;

public class Tween_Completion
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.25f });
    private readonly SceneObject _obj;

    public Tween_Completion() => _obj = new SceneObject(_host.World, "button");

    private TweenScheduler Tweens => _host.World.Tweens;

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 1)]
    public void Complete_runs_the_callback_only_when_asked_and_only_once(bool withCallbacks, bool byTarget, int expectedCalls)
    {
        var calls = 0;
        // One frame covers only half of the 0.5 s delay, so the tween is completed before it has
        // begun to move. Two yoyo passes go out and back, so its end is the starting scale of 1,
        // not 1.1.
        var tween = Tweens.Scale(_obj.Transform, 1.1f, 0.1f).SetLoops(2, LoopType.Yoyo).SetDelay(0.5f).OnComplete(() => calls++);
        _host.Step();

        if (byTarget)
        {
            Tweens.Complete(_obj.Transform, withCallbacks);
        }
        else
        {
            tween.Complete(withCallbacks);
        }

        // The tween has already ended, so this second call must do nothing: without callbacks the
        // count stays 0, with them it stays 1.
        tween.Complete();
        _host.Step(4);
        Assert.Equal(expectedCalls, calls);
        Assert.Equal(Vector3.One, _obj.Transform.LocalScale);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Killing_a_targets_tweens_stops_them_where_they_are_without_callbacks()
    {
        var calls = 0;
        var other = new SceneObject(_host.World, "other");
        Tweens.LocalMove(_obj.Transform, new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        Tweens.Scale(_obj.Transform, 3f, 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        var untouched = Tweens.LocalMove(other.Transform, Vector3.One, 1f);
        // Half of each 1 s tween: the position goes 0 to 4 and stands at 2, the scale goes 1 to 3
        // and also stands at 2.
        _host.Step(2);

        Assert.True(Tweens.IsPlaying(_obj.Transform));
        Assert.Equal(2, Tweens.Kill(_obj.Transform));
        _host.Step(4);

        Assert.Equal(new Vector3(2f, 0f, 0f), _obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), _obj.Transform.LocalScale);
        Assert.Equal(0, calls);
        Assert.False(Tweens.IsPlaying(_obj.Transform));
        Assert.True(untouched.IsComplete);
    }

    [Fact]
    public void Kill_with_complete_runs_the_callback_once()
    {
        var calls = 0;
        var tween = Tweens.LocalMove(_obj.Transform, Vector3.UnitX, 1f).OnComplete(() => calls++);
        // No frame has run yet. The first call must still jump to the end and call back, and the
        // second must find nothing to do.
        tween.Kill(complete: true);
        tween.Kill(complete: true);
        Assert.Equal(Vector3.UnitX, _obj.Transform.LocalPosition);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_callback_may_kill_tweens_on_either_side_of_it_and_start_new_ones()
    {
        var early = new SceneObject(_host.World, "early");
        var late = new SceneObject(_host.World, "late");
        var earlyTween = Tweens.LocalMove(early.Transform, Vector3.UnitX, 1f).SetEase(Ease.Linear);
        Tween? made = null;
        // The order of creation matters: tweens advance in that order, so the early one has moved
        // when this callback kills it and the late one has not.
        var trigger = Tweens.DelayedCall(0.25f, () =>
        {
            Tweens.Kill(early.Transform);
            Tweens.Kill(late.Transform);
            made = Tweens.LocalMove(_obj.Transform, Vector3.UnitX, 0.5f).SetEase(Ease.Linear);
        });
        var lateTween = Tweens.LocalMove(late.Transform, Vector3.UnitX, 1f).SetEase(Ease.Linear);

        _host.Step();
        Assert.False(earlyTween.IsActive);
        Assert.False(lateTween.IsActive);
        // The early tween made its 0.25 step before being killed; the late one was stopped before
        // its first.
        Assert.Equal(0.25f, early.Transform.LocalPosition.X);
        Assert.Equal(0f, late.Transform.LocalPosition.X);
        Assert.True(trigger.IsComplete);

        // Made during the tween step: it waits for the next frame to start.
        Assert.NotNull(made);
        Assert.False(made.IsStarted);
        Assert.Equal(1, Tweens.Count);
        _host.Step();
        // One 0.25 s frame of a 0.5 s tween is half the way, so the frame it was made in did not
        // count.
        Assert.Equal(0.5f, _obj.Transform.LocalPosition.X);
        _host.Step();
        Assert.Equal(1f, _obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void Completing_a_target_leaves_alone_the_tween_its_callback_starts_on_it()
    {
        var rounds = 0;
        // Each completion starts the next tween on the same target, so the set that Complete works
        // on grows while it runs.
        void Blob()
        {
            rounds++;
            Tweens.ScaleBy(_obj.Transform, new Vector3(0f, 0.3f, 0f), 1f).SetLoops(2, LoopType.Yoyo).OnComplete(Blob);
        }

        Blob();
        _host.Step();
        // If Complete also took the tween made by the callback, it would count more than 1 and
        // each completion would start another.
        Assert.Equal(1, Tweens.Complete(_obj.Transform));
        Assert.Equal(2, rounds);
        Assert.Equal(Vector3.One, _obj.Transform.LocalScale);
        Assert.True(Tweens.IsPlaying(_obj.Transform));
    }

    [Fact]
    public void Paused_tween_holds_still_and_restart_plays_it_again_from_its_start()
    {
        var tween = Tweens.LocalMove(_obj.Transform, Vector3.UnitX, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        _host.Step(2);
        tween.Pause();
        _host.Step(2);
        // Two frames give 0.5, and the two paused ones add nothing.
        Assert.Equal(0.5f, _obj.Transform.LocalPosition.X);
        Assert.False(Tweens.IsPlaying(_obj.Transform));
        Assert.True(tween.IsActive);

        tween.Restart();
        // Restart puts the start value back immediately, before a frame has run, and also lifts
        // the pause.
        Assert.Equal(0f, _obj.Transform.LocalPosition.X);
        _host.Step();
        Assert.Equal(0.25f, _obj.Transform.LocalPosition.X);
        Assert.True(Tweens.IsPlaying(_obj.Transform));
    }
}
