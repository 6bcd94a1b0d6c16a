using System.Numerics;

namespace Sortie.Engine.Physics;

/// <summary>Ray casts and overlap tests between world shapes. Touching counts as overlapping.</summary>
internal static class ShapeMath
{
    private const float ParallelEpsilon = 1e-12f;

    /// <summary>
    /// Where a ray first enters the shape, within <paramref name="maxDistance"/>. A ray that starts inside
    /// the shape does not hit it, so a cast from within an object's own collider looks past it.
    /// </summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        return shape.IsBox
            ? RaycastBox(shape, origin, direction, maxDistance, out distance, out normal)
            : RaycastSphere(shape.Center, shape.Radius, origin, direction, maxDistance, out distance, out normal);
    }

    /// <summary>True when the shapes overlap as they stand.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b) => SweptOverlap(a, b, Vector3.Zero);

    /// <summary>
    /// True when the shapes overlap at some moment while <paramref name="a"/> moves by
    /// <paramref name="relativeMotion"/> (relative to b) to where it stands now. Rotation is taken as it
    /// is now for the whole move.
    /// </summary>
    public static bool SweptOverlap(in WorldShape a, in WorldShape b, Vector3 relativeMotion)
    {
        if (!a.IsBox)
        {
            return b.IsBox
                ? SphereBox(a.Center, relativeMotion, a.Radius, b)
                : SphereSphere(a.Center, relativeMotion, a.Radius + b.Radius, b.Center);
        }

        return b.IsBox
            ? BoxBox(a, b, relativeMotion)
            : SphereBox(b.Center, -relativeMotion, b.Radius, a);
    }

    private static bool RaycastSphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var oc = origin - center;
        var c = oc.LengthSquared() - (radius * radius);
        if (c < 0f)
        {
            return false;
        }

        var b = Vector3.Dot(oc, direction);
        var disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        var t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        normal = radius > 0f ? Vector3.Normalize(origin + (direction * t) - center) : -direction;
        return true;
    }

    private static bool RaycastBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToLocal(origin);
        var d = box.ToLocalDirection(direction);
        var h = box.HalfExtents;
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var face = Vector3.Zero;

        if (!Slab(o.X, d.X, h.X, box.AxisX, ref tNear, ref tFar, ref face)
            || !Slab(o.Y, d.Y, h.Y, box.AxisY, ref tNear, ref tFar, ref face)
            || !Slab(o.Z, d.Z, h.Z, box.AxisZ, ref tNear, ref tFar, ref face))
        {
            return false;
        }

        // A negative entry means the origin is already inside.
        if (tNear < 0f || tNear > maxDistance)
        {
            return false;
        }

        distance = tNear;
        normal = face;
        return true;
    }

    private static bool Slab(float o, float d, float h, Vector3 axis, ref float tNear, ref float tFar, ref Vector3 face)
    {
        if (MathF.Abs(d) < ParallelEpsilon)
        {
            return MathF.Abs(o) <= h;
        }

        var inv = 1f / d;
        var t1 = (-h - o) * inv;
        var t2 = (h - o) * inv;
        var n = -axis;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            n = axis;
        }

        if (t1 > tNear)
        {
            tNear = t1;
            face = n;
        }

        if (t2 < tFar)
        {
            tFar = t2;
        }

        return tNear <= tFar;
    }

    internal static bool SphereSphere(Vector3 center, Vector3 motion, float reach, Vector3 other)
    {
        // Closest approach of the centre's path (from center - motion to center) to the other centre.
        var start = center - motion;
        var lenSq = motion.LengthSquared();
        var t = lenSq > 0f ? Math.Clamp(Vector3.Dot(other - start, motion) / lenSq, 0f, 1f) : 1f;
        var closest = start + (motion * t);
        return Vector3.DistanceSquared(closest, other) <= reach * reach;
    }

    internal static bool SphereBox(Vector3 center, Vector3 motion, float radius, in WorldShape box)
    {
        var end = box.ToLocal(center);
        var h = box.HalfExtents;
        var rr = radius * radius;
        if (DistanceSquaredToBox(end, h) <= rr)
        {
            return true;
        }

        if (motion.LengthSquared() <= 0f)
        {
            return false;
        }

        var start = end - box.ToLocalDirection(motion);
        if (DistanceSquaredToBox(start, h) <= rr)
        {
            return true;
        }

        // The path's own box, grown by the radius, must meet the box before the search is worth it.
        var lo = Vector3.Min(start, end) - new Vector3(radius);
        var hi = Vector3.Max(start, end) + new Vector3(radius);
        if (lo.X > h.X || lo.Y > h.Y || lo.Z > h.Z || hi.X < -h.X || hi.Y < -h.Y || hi.Z < -h.Z)
        {
            return false;
        }

        // Squared distance to a box is convex along a straight path, so a golden-section search finds
        // the closest approach; it stops early as soon as a point comes within the radius.
        const float Phi = 0.618034f;
        var step = end - start;
        float a = 0f, b = 1f;
        var x1 = b - (Phi * (b - a));
        var x2 = a + (Phi * (b - a));
        var f1 = DistanceSquaredToBox(start + (step * x1), h);
        var f2 = DistanceSquaredToBox(start + (step * x2), h);
        for (var i = 0; i < 40; i++)
        {
            if (f1 <= rr || f2 <= rr)
            {
                return true;
            }

            if (f1 < f2)
            {
                b = x2;
                x2 = x1;
                f2 = f1;
                x1 = b - (Phi * (b - a));
                f1 = DistanceSquaredToBox(start + (step * x1), h);
            }
            else
            {
                a = x1;
                x1 = x2;
                f1 = f2;
                x2 = a + (Phi * (b - a));
                f2 = DistanceSquaredToBox(start + (step * x2), h);
            }
        }

        return f1 <= rr || f2 <= rr;
    }

    private static float DistanceSquaredToBox(Vector3 local, Vector3 half)
    {
        var d = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return d.LengthSquared();
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b, Vector3 motion)
    {
        // Separating axes of two boxes moving in a straight line: each axis gives the span of time in
        // which the projections overlap; the boxes meet if the spans of all fifteen axes share a moment.
        var offset = a.Center - motion - b.Center;
        float enter = 0f, exit = 1f;
        return Axis(a.AxisX, a, b, offset, motion, ref enter, ref exit)
            && Axis(a.AxisY, a, b, offset, motion, ref enter, ref exit)
            && Axis(a.AxisZ, a, b, offset, motion, ref enter, ref exit)
            && Axis(b.AxisX, a, b, offset, motion, ref enter, ref exit)
            && Axis(b.AxisY, a, b, offset, motion, ref enter, ref exit)
            && Axis(b.AxisZ, a, b, offset, motion, ref enter, ref exit)
            && Axis(Vector3.Cross(a.AxisX, b.AxisX), a, b, offset, motion, ref enter, ref exit)
            && Axis(Vector3.Cross(a.AxisX, b.AxisY), a, b, offset, motion, ref enter, ref exit)
            && Axis(Vector3.Cross(a.AxisX, b.AxisZ), a, b, offset, motion, ref enter, ref exit)
            && Axis(Vector3.Cross(a.AxisY, b.AxisX), a, b, offset, motion, ref enter, ref exit)
            && Axis(Vector3.Cross(a.AxisY, b.AxisY), a, b, offset, motion, ref enter, ref exit)
            && Axis(Vector3.Cross(a.AxisY, b.AxisZ), a, b, offset, motion, ref enter, ref exit)
            && Axis(Vector3.Cross(a.AxisZ, b.AxisX), a, b, offset, motion, ref enter, ref exit)
            && Axis(Vector3.Cross(a.AxisZ, b.AxisY), a, b, offset, motion, ref enter, ref exit)
            && Axis(Vector3.Cross(a.AxisZ, b.AxisZ), a, b, offset, motion, ref enter, ref exit);
    }

    private static bool Axis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 offset, Vector3 motion, ref float enter, ref float exit)
    {
        // Cross products of (nearly) parallel edges carry no direction; the face axes cover that case.
        if (axis.LengthSquared() < 1e-10f)
        {
            return true;
        }

        var reach = Projected(a, axis) + Projected(b, axis);
        var c = Vector3.Dot(offset, axis);
        var v = Vector3.Dot(motion, axis);
        var slack = 1e-6f * (reach + MathF.Abs(c));
        if (MathF.Abs(v) <= 1e-9f * (reach + MathF.Abs(c) + 1f))
        {
            return MathF.Abs(c) <= reach + slack;
        }

        var t0 = (-reach - slack - c) / v;
        var t1 = (reach + slack - c) / v;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    private static float Projected(in WorldShape box, Vector3 axis) =>
        (box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)))
        + (box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)))
        + (box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis)));
}
