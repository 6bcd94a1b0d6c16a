using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Battle;

public class ColorExtensions_HsvShift
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color HalfClearRed = new(1f, 0f, 0f, 0.5f);

    public static TheoryData<Color, float, float, float, Color> Shifts => new()
    {
        { Red, 0f, 0f, 0f, Red },
        { Red, 1f, 0f, 0f, Red },                          // a whole turn of hue
        { Red, 0f, 0f, -2f, new Color(0f, 0f, 0f, 1f) },   // value held at 0: black, and opaque
        { HalfClearRed, 0f, 0f, 0f, Red },                 // the input's alpha is not kept
        { Red, 1f / 3f, 0f, 0f, new Color(0f, 1f, 0f) },
        { Red, -1f / 3f, 0f, 0f, new Color(0f, 0f, 1f) },  // hue wraps below 0
        { Red, 2.5f, 0f, 0f, new Color(0f, 1f, 1f) },      // and above 1
        { Red, 0f, -1f, 0f, new Color(1f, 1f, 1f) },       // no saturation: grey at the same value
        { Red, 0f, 5f, 0f, Red },                          // saturation held at 1
        { new Color(0.5f, 0.5f, 0.5f), 0.4f, 0f, 0.25f, new Color(0.75f, 0.75f, 0.75f) }, // grey has no hue to turn
        { new Color(0.2f, 0.4f, 0.8f), 0f, 0f, 0f, new Color(0.2f, 0.4f, 0.8f) },         // the round trip keeps a colour
    };

    [Theory]
    [MemberData(nameof(Shifts))]
    public void ChangeHSV_shifts_hue_round_and_holds_saturation_and_value(Color color, float hue, float saturation, float value, Color expected) =>
        AssertNear(expected, color.ChangeHSV(hue, saturation, value));

    [Theory]
    [InlineData(-1f, 1f, 1f, 1f)]
    [InlineData(-0.5f, 1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 1f, 0f, 0f)]
    public void ChangeSaturation_moves_saturation_alone_and_gives_an_opaque_colour(float change, float r, float g, float b) =>
        AssertNear(new Color(r, g, b), HalfClearRed.ChangeSaturation(change));

    private static void AssertNear(Color expected, Color actual)
    {
        var close = MathF.Abs(expected.R - actual.R) < 1e-4f && MathF.Abs(expected.G - actual.G) < 1e-4f
            && MathF.Abs(expected.B - actual.B) < 1e-4f && MathF.Abs(expected.A - actual.A) < 1e-6f;
        Assert.True(close, $"Expected {expected}, got {actual}.");
    }
}
