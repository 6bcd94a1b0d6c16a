using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Effects;

/// <summary>
/// One live particle, as the host draws it. World emitters keep world positions; UI emitters keep screen
/// pixels in X and Y (Z is 0).
/// </summary>
public struct Particle
{
    public Vector3 Position { get; internal set; }

    /// <summary>Units (or pixels) per second.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Seconds lived so far.</summary>
    public float Age { get; internal set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { get; internal set; }

    /// <summary>The colour it was born with.</summary>
    public Color StartColor { get; internal set; }

    /// <summary>Its colour now (it may fade with age).</summary>
    public Color Color { get; internal set; }

    /// <summary>The size it was born with.</summary>
    public float StartSize { get; internal set; }

    /// <summary>Its size now: diameter in units, or in pixels on a UI emitter.</summary>
    public float Size { get; internal set; }

    /// <summary>Turn about the view axis, in degrees.</summary>
    public float Rotation { get; internal set; }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity { get; internal set; }

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
