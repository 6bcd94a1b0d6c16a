using System.Globalization;

namespace Sortie.Engine.UI;

/// <summary>
/// The digits of small whole numbers, each made once, so a label that counts every frame (coins counting up
/// on a win, the wall's health under fire, the deal charge) builds no string after it has shown a figure once.
/// </summary>
public static class NumberDigits
{
    /// <summary>Numbers from 0 up to this one less are kept once made.</summary>
    public const int Cached = 10_000;

    private static readonly string?[] Digits = new string?[Cached];

    /// <summary>The number in plain digits, as <c>ToString</c> with the invariant culture writes it.</summary>
    public static string Of(int value) =>
        (uint)value < Cached ? Digits[value] ??= Make(value) : Make(value);

    /// <summary>
    /// Makes the digits of 0 to <paramref name="highest"/> (as far as they are kept) now, so a figure that will
    /// count down through them, such as a wall's health, builds none while it is being drawn.
    /// </summary>
    public static void Prepare(int highest)
    {
        for (var value = Math.Min(highest, Cached - 1); value >= 0; value--)
        {
            Digits[value] ??= Make(value);
        }
    }

    private static string Make(int value) => value.ToString(CultureInfo.InvariantCulture);
}
