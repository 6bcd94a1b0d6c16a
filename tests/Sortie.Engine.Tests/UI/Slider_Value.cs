/*
 * Checks how a slider limits its value, passes it to its fill targets and reports changes.
 * MakeHealthBar wires one slider to both kinds of fill, a rectangle and an image, so that a single
 * assignment can be checked on each.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

public class Slider_Value
{
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData(0f, 10f, false, -5f, 0f, 0f)]
    [InlineData(0f, 10f, false, 15f, 10f, 1f)]
    [InlineData(0f, 10f, false, 2.5f, 2.5f, 0.25f)]
    [InlineData(0f, 10f, true, 3.6f, 4f, 0.4f)]
    [InlineData(10f, 0f, false, 2.5f, 2.5f, 0.75f)]
    public void The_value_is_clamped_into_the_range_and_drives_the_fill(float min, float max, bool whole, float input, float value, float fill)
    {
        var (slider, bar, image) = MakeHealthBar();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        // The range and rounding are set first, so this one assignment meets all the rules. A
        // reversed range works too: from 10 to 0, the value 2.5 fills (2.5 - 10) / (0 - 10) =
        // 0.75.
        slider.Value = input;

        Assert.Equal(value, slider.Value, 4);
        Assert.Equal(fill, image.FillAmount, 4);
        Assert.Equal(fill, bar.AnchorMax.X, 4);
        Assert.Equal(fill * 600f, bar.GetScreenRect().Width, 2);
    }

    [Fact]
    public void Listeners_hear_each_change_once_and_not_a_silent_set()
    {
        var (slider, _, _) = MakeHealthBar();
        slider.MaxValue = 100f;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        slider.Value = 60f;
        slider.Value = 60f;
        slider.SetValueWithoutNotify(80f);
        // Lowering the maximum pulls the silently set 80 down to 50, and that clamp is reported
        // like any other change.
        slider.MaxValue = 50f;

        Assert.Equal([60f, 50f], heard);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    private (Slider Slider, RectTransform Bar, Image Image) MakeHealthBar()
    {
        var world = _host.World;
        var canvas = UiBuilder.Canvas(world);
        var back = UiBuilder.Box(world, "health", canvas.Transform, 100f, 100f, 600f, 40f);
        var slider = back.SceneObject.AddComponent<Slider>();
        var bar = UiBuilder.Stretch(world, "fill", back.Transform);
        var image = UiBuilder.Stretch(world, "gauge", back.Transform).SceneObject.AddComponent<Image>();
        // The rectangle shows the value through its right anchor, the image through its fill
        // amount.
        slider.FillRect = bar;
        slider.FillImage = image;
        return (slider, bar, image);
    }
}
