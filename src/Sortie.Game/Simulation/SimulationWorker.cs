using System.Globalization;

namespace Quarn;

/// <summary>
/// The entry a <see cref="SimulationPool"/> worker calls inside its own load context. Only plain values cross
/// that border: the content folder and the job go in, the result comes out as one line of text.
/// </summary>
public static class SimulationWorker
{
    private static GameContent? _content;

    /// <summary>Plays one job against the content folder, read once per load context, and returns the result encoded.</summary>
    public static string Play(string contentDirectory, string level, int seed, float skill, bool withBot)
    {
        if (_content is null || _content.Directory != contentDirectory)
        {
            _content = GameContent.Load(contentDirectory);
        }

        var r = Simulation.Play(_content, level, seed, withBot, skill: skill);
        return string.Join(' ',
            r.Won ? "1" : "0",
            r.Seconds.ToString("R", CultureInfo.InvariantCulture),
            I(r.WallHealth),
            I(r.WallMax),
            r.TimedOut ? "1" : "0",
            I(r.Errors),
            I(r.Moves),
            I(r.Attacks),
            I(r.Deals));
    }

    /// <summary>The result that <see cref="Play"/> encoded, for the sub-level it played.</summary>
    public static SimulationResult Decode(string level, string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var f = line.Split(' ');
        return new SimulationResult(level, f[0] == "1", double.Parse(f[1], CultureInfo.InvariantCulture), P(f[2]), P(f[3]))
        {
            TimedOut = f[4] == "1",
            Errors = P(f[5]),
            Moves = P(f[6]),
            Attacks = P(f[7]),
            Deals = P(f[8]),
        };
    }

    private static string I(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static int P(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}
