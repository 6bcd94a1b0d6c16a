/*
 * Holds plain running totals and turns them into one summary sentence, formatted with the
 * invariant culture so the text is the same on every machine.
 */
using System.Globalization;

namespace Sortie.Game.Tests.Reliability;

/// <summary>What a campaign did, for its closing line.</summary>
internal sealed class MonkeyTally
{
    public long Scripts { get; set; }

    public long Presses { get; set; }

    public long Frames { get; set; }

    public long LevelStarts { get; set; }

    public long Won { get; set; }

    public long Lost { get; set; }

    /// <summary>
    /// Hours are frames at 60 a second, so 216000 frames print as 1.00 h.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"campaign: {Scripts} scripts, {Presses} presses, {Frames} frames ({Frames / 60.0 / 3600.0:0.00} h of play), {LevelStarts} level starts, {Won} attempts won, {Lost} lost");
}
