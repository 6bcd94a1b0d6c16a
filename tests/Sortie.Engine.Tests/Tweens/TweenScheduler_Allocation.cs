/*
 * Keeps 300 endless tweens of three kinds running and requires that advancing them allocates no
 * memory on the calling thread.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Tweens;

namespace Sortie.Engine.Tests.Tweens;

public class TweenScheduler_Allocation
{
    [Fact]
    public void Hundreds_of_endless_tweens_advance_without_allocating()
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 1f / 60f });
        var tweens = host.World.Tweens;
        var values = new float[100];
        for (var i = 0; i < 100; i++)
        {
            var obj = new SceneObject(host.World, "unit", i % 2 == 0 ? null : new SceneObject(host.World, "parent").Transform);
            tweens.ScaleBy(obj.Transform, new Vector3(0.1f, 0.3f, 0f), 1f + (i * 0.01f)).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
            tweens.LocalJump(obj.Transform, Vector3.UnitZ, 2f, 2, 0.7f).SetLoops(-1);
            // The lambdas need their own copy: they would otherwise share i, which is 100 after
            // the loop and outside the array.
            var slot = i;
            tweens.Float(obj, () => values[slot], v => values[slot] = v, 1f, 0.5f).SetRealTime().SetLoops(-1, LoopType.Yoyo);
        }

        // Two seconds of frames start each tween and take it through loops before counting begins.
        host.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            tweens.Advance();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 100 rounds of 3 tweens, none of which may have ended.
        Assert.Equal(300, tweens.Count);
    }
}
