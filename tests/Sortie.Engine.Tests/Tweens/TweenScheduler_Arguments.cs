/*
 * Checks that the tween calls refuse bad input at once, at the call that received it, and not
 * later during a frame. One table-driven test covers the argument checks by exception type and
 * parameter name; another covers settings that come too late. The host and its one transform are
 * made anew for each case, so a tween left over from one case cannot affect the next.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Tweens;

namespace Sortie.Engine.Tests.Tweens;

public class TweenScheduler_Arguments
{
    private readonly HeadlessHost _host = new();
    private readonly Transform _t;

    public TweenScheduler_Arguments() => _t = new SceneObject(_host.World, "obj").Transform;

    private TweenScheduler Tweens => _host.World.Tweens;

    /// <summary>
    /// Attributes cannot hold delegates, so each row carries a name that the switch below turns
    /// into a call. A new case needs both a row and an arm, and a name without an arm throws.
    /// </summary>
    [Theory]
    [InlineData("negative duration", typeof(ArgumentOutOfRangeException), "duration")]
    [InlineData("NaN duration", typeof(ArgumentOutOfRangeException), "duration")]
    [InlineData("infinite duration", typeof(ArgumentOutOfRangeException), "duration")]
    [InlineData("negative delay", typeof(ArgumentOutOfRangeException), "seconds")]
    [InlineData("NaN delay", typeof(ArgumentOutOfRangeException), "seconds")]
    [InlineData("negative delayed call", typeof(ArgumentOutOfRangeException), "seconds")]
    [InlineData("zero loops", typeof(ArgumentOutOfRangeException), "loops")]
    [InlineData("endless zero-length loop", typeof(ArgumentException), "loops")]
    [InlineData("unknown loop type", typeof(ArgumentOutOfRangeException), "type")]
    [InlineData("unknown ease", typeof(ArgumentOutOfRangeException), "ease")]
    [InlineData("negative ease", typeof(ArgumentOutOfRangeException), "ease")]
    [InlineData("no hops", typeof(ArgumentOutOfRangeException), "jumpCount")]
    [InlineData("NaN end", typeof(ArgumentOutOfRangeException), "localEnd")]
    [InlineData("null transform", typeof(ArgumentNullException), "transform")]
    [InlineData("null target", typeof(ArgumentNullException), "target")]
    [InlineData("null setter", typeof(ArgumentNullException), "set")]
    [InlineData("null getter", typeof(ArgumentNullException), "get")]
    [InlineData("null action", typeof(ArgumentNullException), "action")]
    [InlineData("null per-target", typeof(ArgumentNullException), "target")]
    public void Bad_arguments_are_refused_with_the_argument_named(string @case, Type expected, string param)
    {
        // Only the chosen lambda runs, and only inside Assert.Throws. In the chained cases the
        // first call must succeed and the setter must throw: a duration of 0 is accepted by Move,
        // and it is SetLoops(-1) that refuses it, as endless passes of no length could not be
        // played. The ease values count up from 0, so the number of them is the first undefined
        // one.
        Action act = @case switch
        {
            "negative duration" => () => Tweens.Move(_t, Vector3.One, -0.1f),
            "NaN duration" => () => Tweens.Float(_t, () => 0f, _ => { }, 1f, float.NaN),
            "infinite duration" => () => Tweens.Scale(_t, 2f, float.PositiveInfinity),
            "negative delay" => () => Tweens.Move(_t, Vector3.One, 1f).SetDelay(-1f),
            "NaN delay" => () => Tweens.Move(_t, Vector3.One, 1f).SetDelay(float.NaN),
            "negative delayed call" => () => Tweens.DelayedCall(-1f, () => { }),
            "zero loops" => () => Tweens.Move(_t, Vector3.One, 1f).SetLoops(0),
            "endless zero-length loop" => () => Tweens.Move(_t, Vector3.One, 0f).SetLoops(-1),
            "unknown loop type" => () => Tweens.Move(_t, Vector3.One, 1f).SetLoops(2, (LoopType)2),
            "unknown ease" => () => Tweens.Move(_t, Vector3.One, 1f).SetEase((Ease)(Enum.GetValues<Ease>().Length)),
            "negative ease" => () => Tweens.Move(_t, Vector3.One, 1f).SetEase((Ease)(-1)),
            "no hops" => () => Tweens.LocalJump(_t, Vector3.One, 1f, 0, 1f),
            "NaN end" => () => Tweens.LocalMove(_t, new Vector3(float.NaN, 0f, 0f), 1f),
            "null transform" => () => Tweens.LocalJump(null!, Vector3.One, 1f, 1, 1f),
            "null target" => () => Tweens.Int(null!, 0, 1, _ => { }, 1f),
            "null setter" => () => Tweens.ColorTo(_t, () => Color.White, null!, Color.Black, 1f),
            "null getter" => () => Tweens.Vector3To(_t, null!, _ => { }, Vector3.One, 1f),
            "null action" => () => Tweens.DelayedCall(1f, null!),
            "null per-target" => () => Tweens.Kill(null!),
            _ => throw new ArgumentException(@case),
        };

        // This overload wants the exact type, so an ArgumentOutOfRangeException would not satisfy
        // the row that expects a plain ArgumentException.
        var ex = Assert.Throws(expected, act);
        // The cast holds for each row, since the three expected types are ArgumentException or
        // derive from it.
        Assert.Equal(param, ((ArgumentException)ex).ParamName);
    }

    [Fact]
    public void Settings_that_shape_the_start_are_refused_once_the_tween_has_started()
    {
        var tween = Tweens.Move(_t, Vector3.One, 1f);
        // Without a delay, the first frame starts the tween, and from then on its start can no
        // longer be changed.
        _host.Step();
        var ex = Assert.Throws<InvalidOperationException>(() => tween.SetDelay(0.5f));
        Assert.Contains("SetDelay", ex.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => tween.SetRelative());
        // No frame has run since this tween was made, yet SetRelative is refused here too. Its
        // start, 0, was already given in the call.
        Assert.Throws<InvalidOperationException>(() => Tweens.Int(_t, 0, 5, _ => { }, 1f).SetRelative());
    }
}
