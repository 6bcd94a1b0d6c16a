using System.Numerics;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The sides a figure is seen from, for drawing it without the faces that surely point away from the eye: culling
/// would throw them away anyway, but only after their corners were transformed. A side is one of 26 directions
/// (from the middle of a cube to its faces, edges and corners); seen from that side, every point of the figure lies
/// along a line within <see cref="Spread"/> of it, so a face pointing along it by more than <see cref="Cosine"/> is
/// turned away from the eye wherever it is.
/// </summary>
internal static class FacingSide
{
    /// <summary>
    /// The widest angle, in radians, between a side and the lines the figure's points are seen along: the 26
    /// directions lie within 27.6 degrees of any other, and the rest allows for the spread of a figure seen from a
    /// dozen of its sizes away.
    /// </summary>
    public const float Spread = 32f * MathF.PI / 180f;

    // How far past edge-on, in radians, a face must be turned away to be left out, so that no rounding in the
    // rasteriser can turn it back to the eye.
    private const float Margin = 3f * MathF.PI / 180f;

    public static readonly Vector3[] Directions = Cube();

    /// <summary>The cosine, against a side's direction, past which a face is left out of that side's version.</summary>
    public static float Cosine { get; } = MathF.Sin(Spread + Margin);

    /// <summary>
    /// The side a figure within <paramref name="radius"/> of <paramref name="center"/> is seen from by
    /// <paramref name="eye"/> (all in its own space), or -1 where it is too near, or seen too far off any side, to say.
    /// </summary>
    public static int Pick(Vector3 center, float radius, Vector3 eye)
    {
        var toCenter = center - eye;
        var distance = toCenter.Length();
        if (distance <= radius * 1.01f)
        {
            return -1;
        }

        var view = toCenter / distance;
        var best = -1;
        var closest = -1f;
        for (var i = 0; i < Directions.Length; i++)
        {
            var dot = Vector3.Dot(view, Directions[i]);
            if (dot > closest)
            {
                closest = dot;
                best = i;
            }
        }

        return MathF.Acos(Math.Clamp(closest, -1f, 1f)) + MathF.Asin(radius / distance) <= Spread ? best : -1;
    }

    private static Vector3[] Cube()
    {
        var directions = new List<Vector3>();
        for (var x = -1; x <= 1; x++)
        {
            for (var y = -1; y <= 1; y++)
            {
                for (var z = -1; z <= 1; z++)
                {
                    if (x != 0 || y != 0 || z != 0)
                    {
                        directions.Add(Vector3.Normalize(new Vector3(x, y, z)));
                    }
                }
            }
        }

        return [.. directions];
    }
}
