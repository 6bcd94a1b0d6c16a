namespace Sortie.Engine.Time;

/// <summary>A wall clock that only moves when told to (tests, replays, the headless host).</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime start) => Now = DateTime.SpecifyKind(start, DateTimeKind.Local);

    public DateTime Now { get; private set; }

    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Unspecified);

    public void Advance(TimeSpan span)
    {
        if (span < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(span), span, "The wall clock does not run backwards here; use Set.");
        }

        Now += span;
    }

    public void Set(DateTime now) => Now = DateTime.SpecifyKind(now, DateTimeKind.Local);
}
