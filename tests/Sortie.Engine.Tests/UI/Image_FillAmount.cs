/*
 * Pins down what the fill amount setter does with input outside 0 to 1: finite values are clamped,
 * and NaN throws.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

public class Image_FillAmount
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.2f, 1f)]
    public void Fill_amounts_outside_zero_to_one_are_clamped(float given, float expected)
    {
        var image = new SceneObject(new HeadlessHost().World, "gauge").AddComponent<Image>();
        image.FillAmount = given;
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void A_fill_amount_that_is_not_a_number_is_refused()
    {
        var image = new SceneObject(new HeadlessHost().World, "gauge").AddComponent<Image>();
        // NaN compares false with both bounds, so a plain clamp would let it through; it needs a
        // check of its own.
        var ex = Assert.Throws<ArgumentException>(() => image.FillAmount = float.NaN);
        Assert.Contains("fill amount", ex.Message);
    }
}
