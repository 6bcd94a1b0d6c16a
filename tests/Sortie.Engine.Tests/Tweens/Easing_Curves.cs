/*
 * Checks the easing functions directly through Easing.Evaluate and once through a real tween. The
 * list of eases comes from the enum itself, so a newly added value is tested at its ends without a
 * change here, while its shape needs its own row among the known points.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Tweens;

namespace Sortie.Engine.Tests.Tweens;

public class Easing_Curves
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_at_1_and_a_tween_with_it_ends_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 are held to the nearest end, also for the curves that overshoot in
        // between.
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));

        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.1f });
        var obj = new SceneObject(host.World, "obj");
        var end = new Vector3(0.3f, -7.77f, 1e3f);
        host.World.Tweens.LocalMove(obj.Transform, end, 0.7f).SetEase(ease);
        // Eight frames of 0.1 s pass the 0.7 s duration even if seven of them round to just below
        // it. The comparison is exact, so the tween must land on its end value.
        host.Step(8);
        Assert.Equal(end, obj.Transform.LocalPosition);
    }

    /// <summary>
    /// InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and at 0.75 its mirror, 1 - 0.125 = 0.875.
    /// InSine at 0.5 is 1 - cos(45°) = 0.29289. Values are compared to 4 decimals.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Curves_pass_through_their_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_curves_overshoot_on_their_eased_side()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
    }
}
