using System.Globalization;

namespace Sortie.Desktop.Hosting;

/// <summary>What the play command was asked for: the window, the run's seed and data, and the smoke-test hooks.</summary>
public sealed class PlayOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The window's size in pixels when it opens.</summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>The size was asked for on the command line: it wins over the one saved from the last run.</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>A sub-level to play on its own, as a level tester would; null plays the catalogue.</summary>
    public string? Level { get; init; }

    /// <summary>The content folder; null uses the one beside the program.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Where preferences and the log live; null uses the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Quit after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG file the last frame is saved to (with <see cref="Frames"/>).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Start in the game scene at once, without the splash (a level tester's run and a scripted one do so anyway).</summary>
    public bool NoSplash { get; init; }

    /// <summary>Quit after the first frame that plays the game scene (start-up measurements).</summary>
    public bool UntilPlayable { get; init; }

    /// <summary>True when the run goes through the loading scene: a player's run, not a level tester's or a scripted replay.</summary>
    public bool ShowsSplash => !NoSplash && Level is null && Script is null && Replay is null;

    /// <summary>A file of timed presses to play into the pointer.</summary>
    public string? Script { get; init; }

    /// <summary>A file the number of presses the pointer took is written to at the end.</summary>
    public string? ReportPresses { get; init; }

    /// <summary>A file the final layout (HUD and panel rectangles, trays on screen) is written to at the end.</summary>
    public string? ReportLayout { get; init; }

    /// <summary>Units a side put on the board for measuring a crowd (0: none); without a level the catalogue's last one is played.</summary>
    public int Stress { get; init; }

    /// <summary>Print frame timings at the end.</summary>
    public bool Stats { get; init; }

    /// <summary>
    /// Feed every frame exactly 1/60 s instead of the measured time, so two runs of the same frames
    /// (and presses) show the same picture.
    /// </summary>
    public bool FixedDelta { get; init; }

    /// <summary>A file to record this run's replay to (besides the rolling last-run file in the data folder).</summary>
    public string? Record { get; init; }

    /// <summary>A replay to play in the window instead of the player's input.</summary>
    public string? Replay { get; init; }

    /// <summary>Rebuild the sub-level (<see cref="Level"/>) whenever its file or one of its waves is saved.</summary>
    public bool Watch { get; init; }

    /// <summary>The same options with another window size.</summary>
    public PlayOptions WithSize(int width, int height) => new()
    {
        Width = width,
        Height = height,
        SizeGiven = true,
        Fullscreen = Fullscreen,
        Level = Level,
        ContentDirectory = ContentDirectory,
        DataDirectory = DataDirectory,
        Seed = Seed,
        Frames = Frames,
        Screenshot = Screenshot,
        NoSplash = NoSplash,
        UntilPlayable = UntilPlayable,
        Script = Script,
        ReportPresses = ReportPresses,
        ReportLayout = ReportLayout,
        Stress = Stress,
        Stats = Stats,
        FixedDelta = FixedDelta,
        Record = Record,
        Replay = Replay,
        Watch = Watch,
    };

    /// <summary>Reads "WxH" (e.g. 540x960); false with a reason when it is not two sizes from 1 to 16384.</summary>
    public static bool TryParseSize(string? text, out int width, out int height, out string error)
    {
        width = 0;
        height = 0;
        error = string.Empty;
        var parts = (text ?? string.Empty).Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
        {
            error = $"'{text}' is not a window size; write it as WIDTHxHEIGHT, e.g. 540x960.";
            return false;
        }

        if (width is < 1 or > 16384 || height is < 1 or > 16384)
        {
            error = $"A window of {width} x {height} pixels cannot be opened; each side is from 1 to 16384.";
            return false;
        }

        return true;
    }
}
