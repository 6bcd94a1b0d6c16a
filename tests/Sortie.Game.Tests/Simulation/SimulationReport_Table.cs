/*
 * Checks the report's arithmetic on small hand-made arrays, then runs a whole report over three
 * sub-levels and follows the same data through rows, skills, progress calls and CSV text.
 */
using Quarn;
using Sortie.Game.Tests.Content;

namespace Sortie.Game.Tests.Simulation;

/// <summary>The designer's report: its statistics, its table and its checks, over a cut-down catalogue.</summary>
public class SimulationReport_Table
{
    /// <summary>
    /// In the last row y ranks as 4.5, 4.5, 2, 3, 1, the two ones sharing places 4 and 5. Against x
    /// ranks 1 to 5 that gives -8.5 / sqrt(10 * 9.5), or -0.872. When all y are equal there is no
    /// spread to divide by, and the result is defined as 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 1, 0.8, 0.5, 0 }, -1.0)]
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 0, 0.2, 0.3, 1 }, 1.0)]
    [InlineData(new double[] { 1, 2, 3, 4 }, new double[] { 1, 1, 1, 1 }, 0.0)]
    [InlineData(new double[] { 1, 2, 3, 4, 5 }, new double[] { 1, 1, 0.5, 0.75, 0 }, -0.872)]
    public void The_rank_correlation_is_spearmans_with_ties_sharing_their_rank(double[] x, double[] y, double expected) =>
        Assert.Equal(expected, SimulationReport.Spearman(x, y), 3);

    /// <summary>
    /// The inputs are unsorted on purpose: 4, 1, 3, 2 has 2 and 3 in the middle once sorted, hence
    /// 2.5.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 3, 1, 2 }, 2.0)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5)]
    public void The_median_is_the_middle_value_or_the_mean_of_the_two_middle_ones(double[] values, double expected) =>
        Assert.Equal(expected, SimulationReport.Median(values));

    [Fact]
    public void The_report_has_a_row_per_sub_level_and_skill_and_runs_the_checks()
    {
        using var folder = new ContentFolder();
        folder.Edit("Levels.json", c =>
        {
            c["Levels"] = System.Text.Json.Nodes.JsonNode.Parse("""[{ "subLevels": ["L1_1"], "rewards": [10] }, { "subLevels": ["L2_1", "L2_2"], "rewards": [12, 14] }]""");
            c["levelLoopStartIndex"] = 1;
        });
        var progress = new List<int>();

        // The callback locks because two workers may report at the same time and List is not safe
        // for concurrent adds.
        var report = SimulationReport.Run(folder.Directory, [1f, 0.5f], seeds: 2, cores: 2, (done, _) => { lock (progress) { progress.Add(done); } });

        Assert.Equal(["L1_1", "L1_1", "L2_1", "L2_1", "L2_2", "L2_2"], report.Rows.Select(r => r.SubLevel));
        Assert.Equal([1, 1, 2, 2, 2, 2], report.Rows.Select(r => r.Level));
        // Skills go in as 1, 0.5 and come out ascending; of two skills the lower one counts as the
        // middle.
        Assert.Equal([0.5f, 1f], report.Skills);
        Assert.Equal(0.5f, report.MiddleSkill);
        Assert.All(report.Rows, r => Assert.Equal(2, r.Seeds));
        Assert.Empty(report.NotAlwaysWon);
        Assert.Empty(report.WonWithoutTaps);
        // Each of the 3 sub-levels takes 2 seeds at each of 2 skills, plus 3 + 1 runs for the
        // checks: 24 calls in all.
        Assert.Equal(3 * (2 + 2 + 3 + 1), progress.Count);
        Assert.Equal(report.Runs, progress.Max());

        var csv = report.ToCsv().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("order,level,sub_level,skill,seeds,win_rate,median_seconds_to_win,median_wall_left,median_deals_used", csv[0]);
        Assert.Equal(7, csv.Length);
        // This is the second data row, yet its order is still 1: order counts sub-levels, not
        // rows. Then come level 1, skill 1, 2 seeds and a win rate of 1.
        Assert.StartsWith("1,1,L1_1,1,2,1,", csv[2], StringComparison.Ordinal);
    }
}
