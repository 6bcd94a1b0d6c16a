/*
 * Checks the values that each kind of tween writes: whole numbers, scale, floats, vectors, colours
 * and punches. Tweens on plain values work through a getter and a setter over a local variable,
 * with the scene object as owner; scale tweens work on the object's transform. Each test steps
 * quarter-second frames to a known fraction of the duration and compares the value there or at the
 * end.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Tweens;

namespace Sortie.Engine.Tests.Tweens;

public class Tween_Values
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.25f });
    private readonly SceneObject _obj;

    public Tween_Values() => _obj = new SceneObject(_host.World, "obj");

    private TweenScheduler Tweens => _host.World.Tweens;

    [Theory]
    [InlineData(100, 125, 1.5f, Ease.OutQuad)]
    [InlineData(10, -3, 1f, Ease.Linear)]
    [InlineData(0, 1_000_000, 0.7f, Ease.InOutCubic)]
    [InlineData(5, 5, 0.5f, Ease.Linear)]
    public void Counter_shows_each_whole_number_once_and_ends_exactly(int from, int to, float duration, Ease ease)
    {
        var shown = new List<int>();
        Tweens.Int(_obj, from, to, shown.Add, duration).SetEase(ease);
        // Half a second beyond the duration, so a number written after the end would show up in
        // the list too.
        _host.StepSeconds(duration + 0.5);

        // Needs at least one entry, so even the counter from 5 to 5 has to show its number; the
        // loop below then allows it no second one.
        Assert.Equal(to, shown[^1]);
        for (var i = 1; i < shown.Count; i++)
        {
            Assert.NotEqual(shown[i - 1], shown[i]);
            // Each step goes the same way as the whole count, so from 10 to -3 every number is
            // below the last and none overshoots.
            Assert.Equal(Math.Sign(to - from), Math.Sign(shown[i] - shown[i - 1]));
        }
    }

    [Fact]
    public void ScaleBy_adds_to_the_scale_it_finds_and_a_two_loop_yoyo_returns_exactly()
    {
        _obj.Transform.LocalScale = new Vector3(2f);
        var tween = Tweens.ScaleBy(_obj.Transform, new Vector3(-0.1f, 0.3f, -0.2f), 1f).SetEase(Ease.InOutQuad).SetLoops(2, LoopType.Yoyo);
        _host.Step(4);
        Assert.True(tween.IsRelative);
        // The argument is an offset, added to the scale of 2 per axis: 2 - 0.1, 2 + 0.3 and 2 -
        // 0.2.
        Assert.Equal(new Vector3(1.9f, 2.3f, 1.8f), _obj.Transform.LocalScale);
        _host.Step(4);
        Assert.Equal(new Vector3(2f), _obj.Transform.LocalScale);
    }

    [Fact]
    public void Float_drives_a_value_from_where_it_is_when_it_starts()
    {
        var fill = 0.3f;
        Tweens.Float(_obj, () => fill, v => fill = v, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        // Changed during the delay, so the tween must start from 0. Three frames less the 0.25 s
        // delay are half of the run and give 0.5; starting from 0.3 would give 0.65.
        fill = 0f;
        _host.Step(3);
        Assert.Equal(0.5f, fill);
        _host.Step(2);
        Assert.Equal(1f, fill);
    }

    [Fact]
    public void Relative_vector_moves_by_the_offset_from_its_start()
    {
        var rect = new Vector3(100f, 200f, 0f);
        // SetRelative turns the end value into an offset: 100 - 30 = 70 and 200 - 30 = 170.
        Tweens.Vector3To(_obj, () => rect, v => rect = v, new Vector3(-30f, -30f, 0f), 0.5f).SetRelative();
        _host.Step(2);
        Assert.Equal(new Vector3(70f, 170f, 0f), rect);
    }

    [Fact]
    public void Color_passes_through_the_blend_and_ends_on_its_colour()
    {
        var colour = Color.Black;
        Tweens.ColorTo(_obj, () => colour, c => colour = c, new Color(1f, 0.5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        _host.Step(2);
        // Alpha is blended like the other channels: black starts at 1 and the target has 0, so
        // halfway it is 0.5.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), colour);
        _host.Step(2);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), colour);
    }

    [Fact]
    public void Punch_swings_the_scale_away_and_ends_where_it_began()
    {
        _obj.Transform.LocalScale = new Vector3(1.5f);
        Tweens.PunchScale(_obj.Transform, new Vector3(0.2f), 1f, swings: 1);
        _host.Step(2);
        // Only the direction of the swing is checked midway, not its size; the end must match the
        // first scale exactly.
        Assert.True(_obj.Transform.LocalScale.X > 1.5f);
        _host.Step(2);
        Assert.Equal(new Vector3(1.5f), _obj.Transform.LocalScale);
    }
}
