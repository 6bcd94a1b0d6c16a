using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// Figures as labels show them, small ones made once (see <see cref="NumberDigits"/>), so a counter that
/// changes every frame builds no string after it has shown a figure once.
/// </summary>
public static class NumberText
{
    private const int Cached = NumberDigits.Cached;

    private static readonly Dictionary<long, string> Fractions = [];

    /// <summary>The number in plain digits, as <c>ToString</c> with the invariant culture writes it.</summary>
    public static string Of(int value) => NumberDigits.Of(value);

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
}
