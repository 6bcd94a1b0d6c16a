using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>
/// A collider's shape placed in world space for one query: a sphere (centre, radius) or an oriented box
/// (centre, three unit axes, half-extents along them), with its axis-aligned world bounds.
/// </summary>
internal readonly struct WorldShape
{
    private WorldShape(bool isBox, Vector3 center, float radius, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents, Vector3 boundsExtents)
    {
        IsBox = isBox;
        Center = center;
        Radius = radius;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        HalfExtents = halfExtents;
        BoundsExtents = boundsExtents;
    }

    public bool IsBox { get; }

    public Vector3 Center { get; }

    public float Radius { get; }

    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 AxisZ { get; }

    public Vector3 HalfExtents { get; }

    /// <summary>Half-size of the axis-aligned box that holds the shape.</summary>
    public Vector3 BoundsExtents { get; }

    public Vector3 Min => Center - BoundsExtents;

    public Vector3 Max => Center + BoundsExtents;

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new(false, center, radius, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(radius), new Vector3(radius));

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var ax = Transform.Rotate(Vector3.UnitX, rotation);
        var ay = Transform.Rotate(Vector3.UnitY, rotation);
        var az = Transform.Rotate(Vector3.UnitZ, rotation);
        var extents = (Vector3.Abs(ax) * halfExtents.X) + (Vector3.Abs(ay) * halfExtents.Y) + (Vector3.Abs(az) * halfExtents.Z);
        return new WorldShape(true, center, 0f, ax, ay, az, halfExtents, extents);
    }

    /// <summary>A world point in the box's own frame (relative to its centre, along its axes).</summary>
    public Vector3 ToLocal(Vector3 world)
    {
        var p = world - Center;
        return new Vector3(Vector3.Dot(p, AxisX), Vector3.Dot(p, AxisY), Vector3.Dot(p, AxisZ));
    }

    public Vector3 ToLocalDirection(Vector3 world) =>
        new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));
}
