using Sortie.Engine.Core;

namespace Quarn;

/// <summary>Colour shifts in hue, saturation and value, for deriving shades of a palette colour.</summary>
public static class ColorExtensions
{
    /// <summary>
    /// Shifts hue (wrapping round), saturation and value (each held to [0, 1]). The result is opaque:
    /// the input's alpha is not kept.
    /// </summary>
    public static Color ChangeHSV(this Color color, float hueChange, float saturationChange, float valueChange)
    {
        var (h, s, v) = ToHsv(color);
        h = Fraction(h + hueChange);
        s = Math.Clamp(s + saturationChange, 0f, 1f);
        v = Math.Clamp(v + valueChange, 0f, 1f);
        return FromHsv(h, s, v);
    }

    /// <summary>Shifts saturation alone; opaque like <see cref="ChangeHSV"/>.</summary>
    public static Color ChangeSaturation(this Color color, float saturationChange) => color.ChangeHSV(0f, saturationChange, 0f);

    private static float Fraction(float x)
    {
        var f = x - MathF.Floor(x);

        // A tiny negative hue can round up to exactly 1, which is the same colour as 0.
        return f >= 1f ? 0f : f;
    }

    private static (float H, float S, float V) ToHsv(Color c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var delta = max - min;
        var s = max > 0f ? delta / max : 0f;
        if (delta <= 0f)
        {
            return (0f, s, max);
        }

        float sector;
        if (max == c.R)
        {
            sector = (c.G - c.B) / delta;
        }
        else if (max == c.G)
        {
            sector = 2f + ((c.B - c.R) / delta);
        }
        else
        {
            sector = 4f + ((c.R - c.G) / delta);
        }

        return (Fraction(sector / 6f), s, max);
    }

    // Components are not limited to 1, so a value above 1 (a bright, emissive colour) would stay bright.
    private static Color FromHsv(float h, float s, float v)
    {
        var scaled = h * 6f;
        var sector = (int)MathF.Floor(scaled);
        var f = scaled - sector;
        var p = v * (1f - s);
        var q = v * (1f - (s * f));
        var t = v * (1f - (s * (1f - f)));
        return (sector % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
