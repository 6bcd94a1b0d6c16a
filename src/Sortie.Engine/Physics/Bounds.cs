using System.Numerics;

namespace Sortie.Engine.Physics;

/// <summary>An axis-aligned box in world space: a centre and the half-size along each axis.</summary>
public readonly struct Bounds
{
    /// <summary>A box around <paramref name="center"/> reaching <paramref name="extents"/> (half the size) along each axis.</summary>
    public Bounds(Vector3 center, Vector3 extents)
    {
        if (!IsFinite(center))
        {
            throw new ArgumentException($"A bounds centre must be finite, got {center}.", nameof(center));
        }

        if (!IsFinite(extents) || extents.X < 0f || extents.Y < 0f || extents.Z < 0f)
        {
            throw new ArgumentException($"Bounds extents must be finite and not negative, got {extents}.", nameof(extents));
        }

        Center = center;
        Extents = extents;
    }

    public Vector3 Center { get; }

    /// <summary>Half the size along each axis.</summary>
    public Vector3 Extents { get; }

    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    /// <summary>The smallest box holding both corners.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max);
        return new Bounds((lo + hi) * 0.5f, (hi - lo) * 0.5f);
    }

    /// <summary>True when the point is inside or on the surface.</summary>
    public bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    /// <summary>True when the two boxes overlap or touch.</summary>
    public bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.Center - Center);
        var r = Extents + other.Extents;
        return d.X <= r.X && d.Y <= r.Y && d.Z <= r.Z;
    }

    public override string ToString() => $"Bounds(center {Center}, extents {Extents})";

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
