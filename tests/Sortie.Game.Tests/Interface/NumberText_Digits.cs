/*
 * Checks the text NumberText makes for single numbers and fractions, and for which values the same
 * string instance comes back.
 */
using System.Globalization;
using Quarn;

namespace Sortie.Game.Tests.Interface;

public class NumberText_Digits
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(9_999)]
    [InlineData(10_000)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Of_reads_as_invariant_digits_and_is_made_once_in_range(int value)
    {
        var text = NumberText.Of(value);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), text);
        // Tests both directions: 9,999 must give the same instance twice, while 10,000 and -1 must
        // give a new string per call.
        Assert.Equal(value is >= 0 and < 10_000, ReferenceEquals(text, NumberText.Of(value)));
    }

    [Theory]
    [InlineData(3, 10, "3 / 10")]
    [InlineData(0, 0, "0 / 0")]
    [InlineData(-2, 10, "-2 / 10")]
    [InlineData(12_345, 10, "12345 / 10")]
    public void Fraction_reads_part_over_whole(int part, int whole, string expected)
    {
        Assert.Equal(expected, NumberText.Fraction(part, whole));
        // The repeat checks that a second request reads the same as the first.
        Assert.Equal(expected, NumberText.Fraction(part, whole));
    }
}
