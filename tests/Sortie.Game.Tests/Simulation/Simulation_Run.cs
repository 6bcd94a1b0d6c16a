/*
 * Exercises the simulation's line-printing entry point and its single-run call on the shipped
 * content. Printed runs are captured as lists of lines, so the tests can compare format, order and
 * repeatability; the time limit and unknown names are covered separately.
 */
using System.Globalization;
using Quarn;

namespace Sortie.Game.Tests.Simulation;

public class Simulation_Run
{
    /// <summary>
    /// The end anchor matters: a run stopped by the time limit adds a suffix and does not match, so
    /// matching lines also prove that the run finished.
    /// </summary>
    private const string Line = @"^[A-Za-z0-9_-]+ (won|lost) in \d+\.\d s, wall \d+/\d+$";

    private static readonly GameContent Content = GameContent.Load();

    [Fact]
    public void One_level_by_name_prints_one_line_in_invariant_culture_and_repeats_with_its_seed()
    {
        // German writes a decimal comma, which the pattern rejects. The old culture is restored in
        // the finally block, so a failed assertion cannot leak it into other tests on the thread.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var first = Output(w => Quarn.Simulation.Run(Content, "L2_1", 2, w));
            var again = Output(w => Quarn.Simulation.Run(Content, "L2_1", 2, w));

            var line = Assert.Single(first);
            Assert.Matches(Line, line);
            Assert.StartsWith("L2_1 ", line, StringComparison.Ordinal);
            Assert.Equal(first, again);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Without_a_name_every_catalogue_sub_level_gets_a_line_in_play_order()
    {
        var lines = Output(w => Quarn.Simulation.Run(Content, null, 1, w));

        // A sub-level used by several levels is expected once, at its first place in the
        // catalogue.
        Assert.Equal(Content.Levels.Levels.SelectMany(l => l.subLevels).Distinct(), lines.Select(l => l.Split(' ')[0]));
        Assert.All(lines, l => Assert.Matches(Line, l));
    }

    [Fact]
    public void A_sub_level_still_going_at_the_time_limit_counts_as_lost_and_says_so()
    {
        var run = Quarn.Simulation.Play(Content, "L3_1", 1, timeLimitSeconds: 3);

        Assert.False(run.Won);
        Assert.True(run.TimedOut);
        // The clock advances in frames, so the run may end slightly past the limit.
        Assert.InRange(run.Seconds, 3.0, 3.1);
        Assert.Equal("L3_1 lost in 3.0 s, wall 100/100 (time limit reached)", run.ToString());
    }

    /// <summary>
    /// A name shaped like a path must be refused the same way as an unknown one, with the name
    /// quoted in the message.
    /// </summary>
    [Theory]
    [InlineData("L9_9")]
    [InlineData("../Levels")]
    public void A_level_the_content_does_not_have_is_refused_by_name(string level)
    {
        var error = Assert.Throws<ArgumentException>(() => Quarn.Simulation.Run(Content, level, 1, TextWriter.Null));

        Assert.Contains($"'{level}'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>The lines a run writes, through a writer of the current culture.</summary>
    private static List<string> Output(Func<TextWriter, int> run)
    {
        using var writer = new StringWriter(CultureInfo.CurrentCulture);
        // A return value of 0 is required here, so each caller also checks that the run succeeded.
        Assert.Equal(0, run(writer));
        return [.. writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)];
    }
}
