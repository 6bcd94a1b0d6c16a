using System.Numerics;

namespace Sortie.Desktop.Rendering;

/// <summary>Signed distances to simple shapes (negative inside), for painting sprites with clean edges.</summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 center, float radius) => Vector2.Distance(p, center) - radius;

    public static float Box(Vector2 p, Vector2 center, Vector2 half)
    {
        var q = Vector2.Abs(p - center) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    public static float RoundBox(Vector2 p, Vector2 center, Vector2 half, float radius) =>
        Box(p, center, half - new Vector2(radius)) - radius;

    /// <summary>A capsule: the points within <paramref name="radius"/> of the segment a-b.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - radius;
    }

    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var e0 = b - a;
        var e1 = c - b;
        var e2 = a - c;
        var v0 = p - a;
        var v1 = p - b;
        var v2 = p - c;
        var pq0 = v0 - (e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0f, 1f));
        var pq1 = v1 - (e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0f, 1f));
        var pq2 = v2 - (e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0f, 1f));
        var s = MathF.Sign((e0.X * e2.Y) - (e0.Y * e2.X));
        var d0 = new Vector2(Vector2.Dot(pq0, pq0), s * ((v0.X * e0.Y) - (v0.Y * e0.X)));
        var d1 = new Vector2(Vector2.Dot(pq1, pq1), s * ((v1.X * e1.Y) - (v1.Y * e1.X)));
        var d2 = new Vector2(Vector2.Dot(pq2, pq2), s * ((v2.X * e2.Y) - (v2.Y * e2.X)));
        var d = Vector2.Min(Vector2.Min(d0, d1), d2);
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    /// <summary>A five-pointed star, point up, of outer radius <paramref name="radius"/>; <paramref name="inner"/> is the inner radius as a share of it.</summary>
    public static float Star(Vector2 p, float radius, float inner)
    {
        // Folded into one of ten symmetric wedges, then measured against one edge of a point.
        var angle = MathF.Atan2(p.X, p.Y);
        var sector = MathF.PI / 5f;
        var a = ((angle % (2f * sector)) + (2f * sector)) % (2f * sector);
        if (a > sector)
        {
            a = (2f * sector) - a;
        }

        var len = p.Length();
        var q = new Vector2(MathF.Sin(a) * len, MathF.Cos(a) * len);
        var tip = new Vector2(0f, radius);
        var valley = new Vector2(MathF.Sin(sector) * radius * inner, MathF.Cos(sector) * radius * inner);
        var edge = valley - tip;
        var h = Math.Clamp(Vector2.Dot(q - tip, edge) / Vector2.Dot(edge, edge), 0f, 1f);
        var dist = (q - tip - (edge * h)).Length();
        var cross = (edge.X * (q.Y - tip.Y)) - (edge.Y * (q.X - tip.X));
        return cross > 0f ? dist : -dist;
    }

    /// <summary>The sample point as seen by a shape turned <paramref name="radians"/> anticlockwise.</summary>
    public static Vector2 Rotate(Vector2 p, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2((c * p.X) + (s * p.Y), (-s * p.X) + (c * p.Y));
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);
}
