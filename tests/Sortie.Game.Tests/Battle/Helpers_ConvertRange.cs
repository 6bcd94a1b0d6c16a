using Quarn;

namespace Sortie.Game.Tests.Battle;

public class Helpers_ConvertRange
{
    [Theory]
    [InlineData(0f, 10f, 0f, 100f, 5f, 50f)]
    [InlineData(0f, 10f, 0f, 100f, 20f, 200f)] // no clamping above the range
    [InlineData(0f, 10f, 0f, 100f, -5f, -50f)] // nor below it
    [InlineData(10f, 0f, 0f, 100f, 2.5f, 75f)] // a reversed first range mirrors
    [InlineData(-1f, 1f, 100f, 200f, 0f, 150f)]
    public void It_maps_linearly_between_ranges(float originalStart, float originalEnd, float newStart, float newEnd, float value, float expected) =>
        Assert.Equal(expected, Helpers.ConvertRange(originalStart, originalEnd, newStart, newEnd, value), 4);
}
