using Sortie.Engine.Time;

namespace Sortie.Engine.Core;

/// <summary>What a host decides about a World before it starts.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of the World's random generator.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Screen (window or virtual) size in pixels.</summary>
    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Folder of the preference file and the log file; null keeps preferences in memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The wall clock; null uses the machine's.</summary>
    public IWallClock? WallClock { get; init; }

    /// <summary>
    /// What happens when a component, routine or callback throws: logged and skipped (the player's
    /// build), or thrown out of the frame (tests, where a swallowed fault would hide a bug).
    /// </summary>
    public bool ThrowOnComponentError { get; init; }

    /// <summary>
    /// Whether trail renderers record the points they would draw; true by default. A World that nothing draws (a
    /// benchmark, a simulation) may turn it off: trails change nothing else.
    /// </summary>
    public bool RecordsTrails { get; init; } = true;

    /// <summary>Also write log lines to standard error.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>A line the log opens with before anything the World writes (the program and its version); null writes none.</summary>
    public string? FirstLogLine { get; init; }
}
