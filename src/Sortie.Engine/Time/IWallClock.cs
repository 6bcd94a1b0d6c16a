namespace Sortie.Engine.Time;

/// <summary>The wall clock: the date and time of the player's machine. Headless hosts move it by hand.</summary>
public interface IWallClock
{
    DateTime Now { get; }

    DateTime UtcNow { get; }
}
