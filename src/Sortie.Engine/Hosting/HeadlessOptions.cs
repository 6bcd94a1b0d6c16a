namespace Sortie.Engine.Hosting;

/// <summary>Settings of a headless run.</summary>
public sealed class HeadlessOptions
{
    public int Seed { get; init; } = 1;

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Real seconds per frame.</summary>
    public float FixedDelta { get; init; } = 1f / 60f;

    /// <summary>Folder for preferences and the log; null keeps them in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Where the wall clock starts; a fixed date by default so runs repeat exactly.</summary>
    public DateTime WallClockStart { get; init; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Tests want faults thrown; the simulate command wants them logged.</summary>
    public bool ThrowOnComponentError { get; init; } = true;

    public bool LogToConsole { get; init; }

    /// <summary>Trails record their points, as in the window; a run that never draws may save that work.</summary>
    public bool RecordsTrails { get; init; } = true;
}
