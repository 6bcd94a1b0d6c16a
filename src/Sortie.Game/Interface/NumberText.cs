using System.Globalization;

namespace Quarn;

/// <summary>
/// The digits of small whole numbers, each made once, so a label that counts every frame (coins counting up
/// on a win, the wall's health under fire, the deal charge) builds no string after it has shown a figure once.
/// </summary>
public static class NumberText
{
    private const int Cached = 10_000;

    private static readonly string?[] Digits = new string?[Cached];
    private static readonly Dictionary<long, string> Fractions = [];

    /// <summary>The number in plain digits, as <c>ToString</c> with the invariant culture writes it.</summary>
    public static string Of(int value) =>
        (uint)value < Cached ? Digits[value] ??= Make(value) : Make(value);

    /// <summary>"<paramref name="part"/> / <paramref name="whole"/>", as a counter against its maximum reads.</summary>
    public static string Fraction(int part, int whole)
    {
        var key = ((long)part << 32) | (uint)whole;
        lock (Fractions)
        {
            if (!Fractions.TryGetValue(key, out var text))
            {
                text = Of(part) + " / " + Of(whole);

                // Figures outside a counter's usual range are not kept, so the table stays small.
                if (Fractions.Count < Cached && (uint)part < Cached && (uint)whole < Cached)
                {
                    Fractions.Add(key, text);
                }
            }

            return text;
        }
    }

    private static string Make(int value) => value.ToString(CultureInfo.InvariantCulture);
}
