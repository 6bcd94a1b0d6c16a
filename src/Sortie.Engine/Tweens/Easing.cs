/*
 * Turns linear loop progress into eased progress, with a stateless formula for each curve.
 * Tween.Step passes in the fraction of the current loop, already mirrored for a backward yoyo
 * loop, and hands the result to Apply. Each Out curve is its In curve turned about the midpoint,
 * Out(t) = 1 - In(1 - t), and the InOut curves join two halves at 0.5.
 */
namespace Sortie.Engine.Tweens;

/// <summary>The easing curves behind <see cref="Ease"/>.</summary>
public static class Easing
{
    private const float Back = 1.70158f;

    /// <summary>
    /// The eased progress for a linear progress <paramref name="t"/>: exactly 0 at or below 0, exactly 1
    /// at or above 1, and in between possibly outside [0, 1] for the Back curves.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negation so that NaN, which fails the comparison, also gives 0.
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                if (t < 0.5f)
                {
                    return 2f * t * t;
                }
                else
                {
                    // Here u falls from 1 to 0 over the second half: t = 0.75 gives u = 0.5 and a
                    // result of 0.875.
                    var u = 2f - (2f * t);
                    return 1f - (u * u * 0.5f);
                }

            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = 1f - t;
                    return 1f - (u * u * u);
                }

            case Ease.InOutCubic:
                if (t < 0.5f)
                {
                    return 4f * t * t * t;
                }
                else
                {
                    var u = 2f - (2f * t);
                    return 1f - (u * u * u * 0.5f);
                }

            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return (1f - MathF.Cos(t * MathF.PI)) * 0.5f;
            case Ease.InBack:
                // Negative until t reaches Back / (Back + 1), about 0.63; t = 0.5 gives about
                // -0.088.
                return t * t * (((Back + 1f) * t) - Back);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return 1f + (u * u * (((Back + 1f) * u) + Back));
                }

            default:
                return t;
        }
    }
}
