/*
 * Checks that a number shown on a text reads back as its invariant digits, including int.MinValue,
 * whose negation overflows.
 */
using System.Globalization;
using Sortie.Engine.UI;

namespace Sortie.Engine.Tests.UI;

public class Text_ShowNumber
{
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(12_345)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Reads_as_the_last_number_shown_until_a_text_replaces_it(int value)
    {
        var text = new Text { Value = "wall" };
        // Showing another number first proves that the second call replaces it.
        text.ShowNumber(42);
        text.ShowNumber(value);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), text.Value);

        text.Value = "wall";
        Assert.Equal("wall", text.Value);
    }
}
