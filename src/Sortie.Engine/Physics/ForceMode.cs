namespace Sortie.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (divided by mass).</summary>
    Force = 0,

    /// <summary>An acceleration, applied over the next physics step whatever the mass.</summary>
    Acceleration = 1,

    /// <summary>A momentary push: velocity changes at once by the impulse divided by mass.</summary>
    Impulse = 2,

    /// <summary>Velocity changes at once by the vector, whatever the mass.</summary>
    VelocityChange = 3,
}
