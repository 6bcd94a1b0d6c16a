/*
 * Pairs an origin with a direction scaled to unit length on construction, so the distance given to
 * GetPoint is measured in world units along the ray.
 */
using System.Numerics;

namespace Sortie.Engine.Core;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var length = direction.Length();
        // NaN needs its own test because it fails every comparison.
        if (length <= 0f || float.IsNaN(length))
        {
            throw new ArgumentException("A ray needs a non-zero direction.", nameof(direction));
        }

        Direction = direction / length;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
