namespace Sortie.Engine.Effects;

/// <summary>Where a world emitter's particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>Outwards in every direction, from within a ball of the shape radius.</summary>
    Sphere = 0,

    /// <summary>Outwards on the side of the object's up axis.</summary>
    Hemisphere = 1,

    /// <summary>Within a cone around the object's forward axis.</summary>
    Cone = 2,
}
