/*
 * Checks what becomes of an exception thrown inside a tween's callback or setter. Each test builds
 * its own host with quarter-second frames and steps it by hand. With ThrowOnComponentError set to
 * false the exception ends up as an entry in the world's log; with the option left at its default
 * it comes out of Step.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Tweens;

namespace Sortie.Engine.Tests.Tweens;

public class Tween_Errors
{
    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_go_on()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.25f, ThrowOnComponentError = false });
        var obj = new SceneObject(host.World, "hud");
        host.World.Tweens.DelayedCall(0.25f, () => throw new InvalidOperationException("boom"), owner: obj);
        var after = host.World.Tweens.LocalMove(obj.Transform, Vector3.UnitX, 0.5f);

        // The call throws in the first of these frames, while the move needs both (2 x 0.25 s), so
        // its completion shows that the throw did not hold it up.
        host.Step(2);
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'hud'", StringComparison.Ordinal) && e.Message.Contains("boom", StringComparison.Ordinal));
        Assert.True(after.IsComplete);
    }

    [Fact]
    public void A_throwing_setter_stops_its_tween_with_one_log_line()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.25f, ThrowOnComponentError = false });
        var obj = new SceneObject(host.World, "label");
        var bad = host.World.Tweens.Float(obj, () => 0f, _ => throw new InvalidOperationException("no label"), 1f, 1f);
        // Three frames are 0.75 s of a one-second tween, so it can only be inactive because its
        // setter threw. A tween that stayed on would throw, and log, once per frame.
        host.Step(3);
        Assert.False(bad.IsActive);
        Assert.Single(host.World.Log.Entries, e => e.Message.Contains("no label", StringComparison.Ordinal));
    }

    [Fact]
    public void In_tests_a_throwing_callback_surfaces_and_the_scheduler_stays_sound()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.25f });
        var obj = new SceneObject(host.World, "obj");
        host.World.Tweens.DelayedCall(0f, () => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => host.Step());

        // The exception left Step early, so the test ends the frame itself before it steps again.
        host.World.EndFrame();
        host.World.Tweens.LocalMove(obj.Transform, Vector3.UnitX, 0.25f);
        host.Step();
        Assert.Equal(Vector3.UnitX, obj.Transform.LocalPosition);
        Assert.Equal(0, host.World.Tweens.Count);
    }
}
