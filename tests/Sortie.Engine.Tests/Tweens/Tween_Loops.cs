/*
 * Checks how a tween repeats: Restart begins each loop at the start value, Yoyo runs every second
 * loop backwards. All tests move one object along X from 0 to 1 and read its local X after a
 * counted number of quarter-second frames. The constructor makes the object in the host's world,
 * and xUnit repeats that for each case, so X starts at 0 every time.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Tweens;

namespace Sortie.Engine.Tests.Tweens;

public class Tween_Loops
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.25f });
    private readonly SceneObject _obj;

    public Tween_Loops() => _obj = new SceneObject(_host.World, "obj");

    private TweenScheduler Tweens => _host.World.Tweens;

    private float X => _obj.Transform.LocalPosition.X;

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Restart, 2, 1f)]
    [InlineData(LoopType.Restart, 1, 1f)]
    public void Finite_loops_end_where_their_type_says_after_all_loops(LoopType type, int loops, float endX)
    {
        var calls = 0;
        Tweens.LocalMove(_obj.Transform, Vector3.UnitX, 0.5f).SetLoops(loops, type).OnComplete(() => calls++);

        // One loop of 0.5 s takes two frames, so this stops one frame short of the end: for 3
        // loops, five frames without a call and the sixth brings it.
        _host.Step((2 * loops) - 1);
        Assert.Equal(0, calls);
        _host.Step();
        Assert.Equal(1, calls);
        Assert.Equal(endX, X);
        // Further frames after the end show that OnComplete does not fire again.
        _host.Step(4);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Restart, 2, 1f)]
    public void Complete_lands_where_playing_out_would(LoopType type, int loops, float endX)
    {
        var tween = Tweens.LocalMove(_obj.Transform, Vector3.UnitX, 0.5f).SetLoops(loops, type);
        _host.Step();
        // Called halfway through the first loop, yet the value goes to the end of the last one: 0
        // for two yoyo loops, 1 for three.
        tween.Complete();
        Assert.Equal(endX, X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Endless_yoyo_goes_back_and_forth_and_survives_complete()
    {
        var tween = Tweens.LocalMove(_obj.Transform, Vector3.UnitX, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            _host.Step();
            seen.Add(X);
        }

        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f], seen);

        _host.Step(1000);
        // An endless tween has no end to go to, so Complete counts none here and the call on the
        // handle leaves it playing. Only Kill stops it, and it leaves the value where it was.
        Assert.Equal(0, Tweens.Complete(_obj.Transform));
        tween.Complete();
        Assert.True(tween.IsPlaying);

        tween.Kill();
        var x = X;
        _host.Step(3);
        Assert.Equal(x, X);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Restart_loops_begin_again_from_the_start()
    {
        Tweens.LocalMove(_obj.Transform, Vector3.UnitX, 1f).SetEase(Ease.Linear).SetLoops(-1);
        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            _host.Step();
            seen.Add(X);
        }

        // The fourth frame falls exactly on the end of a loop and reads 0, not 1: with another
        // loop to come, the tween already stands at that loop's start.
        Assert.Equal([0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f], seen);
    }

    [Fact]
    public void Yoyo_plays_its_ease_backwards_on_the_way_back()
    {
        Tweens.LocalMove(_obj.Transform, Vector3.UnitX, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        _host.Step();
        Assert.Equal(0.0625f, X, 5);
        _host.Step(4);
        // Five frames are 1.25 s, a quarter into the way back, so the ease is read at 0.75 and
        // gives 0.75 x 0.75 = 0.5625. Easing the return afresh would give 1 - 0.0625 = 0.9375.
        Assert.Equal(0.5625f, X, 5);
    }
}
