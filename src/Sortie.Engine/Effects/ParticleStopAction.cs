namespace Sortie.Engine.Effects;

/// <summary>What an emitter does once it has stopped and its last particle has died (after raising its Stopped event).</summary>
public enum ParticleStopAction
{
    /// <summary>Nothing: the object stays, ready to play again.</summary>
    None = 0,

    /// <summary>Destroys the emitter's object at the end of the frame.</summary>
    Destroy = 1,

    /// <summary>Leaves the object to whoever listens to the Stopped event (a template says that someone does).</summary>
    Callback = 2,
}
