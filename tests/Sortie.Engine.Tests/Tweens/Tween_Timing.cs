/*
 * Checks when tweens and delayed calls start, advance and end, measured against frame time, delay,
 * time scale and real time. Most tests use the shared quarter-second host and one object made in
 * the constructor; the test of left-over time builds its own host with longer frames. Since the
 * frame lengths are exact in binary, values can be compared without a tolerance.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Tweens;

namespace Sortie.Engine.Tests.Tweens;

public class Tween_Timing
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.25f });
    private readonly SceneObject _obj;

    public Tween_Timing() => _obj = new SceneObject(_host.World, "obj");

    private TweenScheduler Tweens => _host.World.Tweens;

    [Fact]
    public void Delay_holds_the_tween_and_the_start_value_is_read_when_it_is_over()
    {
        var tween = Tweens.LocalMove(_obj.Transform, Vector3.Zero, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        _host.Step();
        Assert.False(tween.IsStarted);
        Assert.True(tween.IsPlaying);

        // Moved while the tween waits: it sets off from here, not from where it was made.
        _obj.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        // This frame uses up the 0.5 s delay with nothing left over, so the tween has started but
        // stands at its start value of 10. The next frame is half of its duration and gives 5.
        _host.Step();
        Assert.True(tween.IsStarted);
        Assert.Equal(10f, _obj.Transform.LocalPosition.X);
        _host.Step();
        Assert.Equal(5f, _obj.Transform.LocalPosition.X);
        _host.Step();
        Assert.Equal(Vector3.Zero, _obj.Transform.LocalPosition);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Frame_time_left_over_after_the_delay_counts_towards_the_tween()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.5f });
        var obj = new SceneObject(host.World, "obj");
        host.World.Tweens.LocalMove(obj.Transform, Vector3.UnitX, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        host.Step();
        // The frame lasts 0.5 s and the delay takes 0.25 s of it; the other 0.25 s is a quarter of
        // the one-second move.
        Assert.Equal(0.25f, obj.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_real_time_tweens_and_calls_run_while_time_is_stopped(bool realTime)
    {
        _host.World.Time.TimeScale = 0f;
        var fired = 0;
        Tweens.LocalMove(_obj.Transform, Vector3.UnitX, 0.5f).SetRealTime(realTime);
        Tweens.DelayedCall(1f, () => fired++, realTime);

        // Four frames are one real second, just enough for the call and more than the move needs.
        // At a time scale of 0 the scaled pair gets no time at all, so neither moves nor fires.
        _host.Step(4);
        Assert.Equal(realTime ? 1f : 0f, _obj.Transform.LocalPosition.X);
        Assert.Equal(realTime ? 1 : 0, fired);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale()
    {
        _host.World.Time.TimeScale = 2f;
        var fired = 0;
        Tweens.DelayedCall(1f, () => fired++);
        // At double speed each frame counts as 0.5 s, so the one-second call comes on the second
        // frame, not on the fourth.
        _host.Step();
        Assert.Equal(0, fired);
        _host.Step();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Zero_duration_completes_on_the_first_tween_step()
    {
        var fired = 0;
        Tweens.LocalMove(_obj.Transform, Vector3.UnitY, 0f).OnComplete(() => fired++);
        Tweens.DelayedCall(0f, () => fired++);
        // Creating a tween runs nothing, even with no duration: the value and both callbacks wait
        // for the next step.
        Assert.Equal(0, fired);
        Assert.Equal(Vector3.Zero, _obj.Transform.LocalPosition);

        _host.Step();
        Assert.Equal(2, fired);
        Assert.Equal(Vector3.UnitY, _obj.Transform.LocalPosition);
    }

    [Fact]
    public void Readers_report_the_current_loop()
    {
        var tween = Tweens.LocalMove(_obj.Transform, Vector3.UnitY, 1f).SetLoops(3);
        // Five frames are 1.25 s, one whole loop and 0.25 s of the second. Duration and Elapsed
        // therefore refer to a single loop, not to the three seconds of all loops.
        _host.Step(5);
        Assert.Equal(1f, tween.Duration);
        Assert.Equal(0.25f, tween.Elapsed);
        Assert.Equal(1, tween.CompletedLoops);
        Assert.Equal(3, tween.Loops);
    }
}
