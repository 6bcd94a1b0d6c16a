using System.Globalization;
using System.Text;

namespace Quarn;

/// <summary>How one sub-level went under the simulation: its end, the game time it took and the wall left.</summary>
public sealed record SimulationResult(string Name, bool Won, double Seconds, int WallHealth, int WallMax)
{
    /// <summary>Neither panel opened before the time limit; the sub-level counts as lost.</summary>
    public bool TimedOut { get; init; }

    /// <summary>Error lines the World logged while the sub-level played; a sound run has none.</summary>
    public int Errors { get; init; }

    public int Moves { get; init; }

    public int Attacks { get; init; }

    public int Deals { get; init; }

    /// <summary>"NAME won|lost in S.S s, wall H/M", and what else went wrong, if anything.</summary>
    public override string ToString()
    {
        var line = new StringBuilder()
            .Append(Name)
            .Append(Won ? " won in " : " lost in ")
            .Append(Seconds.ToString("0.0", CultureInfo.InvariantCulture))
            .Append(" s, wall ")
            .Append(WallHealth.ToString(CultureInfo.InvariantCulture))
            .Append('/')
            .Append(WallMax.ToString(CultureInfo.InvariantCulture));
        if (TimedOut)
        {
            line.Append(" (time limit reached)");
        }

        if (Errors > 0)
        {
            line.Append(" (").Append(Errors.ToString(CultureInfo.InvariantCulture)).Append(Errors == 1 ? " error logged)" : " errors logged)");
        }

        return line.ToString();
    }
}
