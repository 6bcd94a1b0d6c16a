/*
 * Runs the simulate command in-process with string writers in place of the console, and checks its
 * exit code, its printed text and the files it leaves. The report tests first cut the level
 * catalogue down in a temporary content folder, which keeps the number of simulated runs small and
 * makes the expected row counts easy to work out.
 */
using System.Text.RegularExpressions;
using Quarn;
using Sortie.Desktop;
using Sortie.Game.Tests.Content;

namespace Sortie.Game.Tests.Simulation;

public class SimulateCommand_Output
{
    [Fact]
    public void Simulate_prints_one_result_line_for_the_level_asked()
    {
        var output = new StringWriter();
        var code = SortieCommand.Run(["simulate", "--level", "L2_1", "--seed", "2"], output);

        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        // Either outcome is accepted; only the shape of the line is fixed, including a point as
        // the decimal separator.
        Assert.Matches(new Regex(@"^L2_1 (won|lost) in \d+\.\d s, wall \d+/\d+$"), line);
    }

    [Fact]
    public void Simulate_refuses_a_level_the_content_does_not_have()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The unknown name must appear in the error writer, so a user can see which argument was
        // refused.
        Assert.Equal(SortieCommand.BadInput, SortieCommand.Run(["simulate", "--level", "Nowhere"], output, error));
        Assert.Contains("Nowhere", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Simulate_report_writes_the_table_the_json_and_the_chart_and_prints_the_curve()
    {
        using var folder = new ContentFolder();
        // Three sub-levels over two levels are enough for a rank correlation and for levels of
        // different sizes.
        folder.Edit("Levels.json", c => c["Levels"] = System.Text.Json.Nodes.JsonNode.Parse(
            """[{ "subLevels": ["L1_1"], "rewards": [10] }, { "subLevels": ["L2_1", "L3_2"], "rewards": [12, 14] }]"""));
        var dir = Path.Combine(folder.Root, "report");
        var output = new StringWriter();
        var error = new StringWriter();

        var code = SortieCommand.Run(["simulate", "--report", dir, "--seeds", "2", "--skills", "0,1", "--cores", "2", "--content-dir", folder.Directory], output, error);

        Assert.Equal(0, code);
        // One header plus 3 sub-levels times 2 skills makes 7 lines.
        Assert.Equal(7, File.ReadAllLines(Path.Combine(dir, "report.csv")).Length);
        Assert.Contains("\"rankCorrelation\"", File.ReadAllText(Path.Combine(dir, "report.json")), StringComparison.Ordinal);
        // These four bytes open the PNG signature, so the chart is checked to be an image of that
        // format without comparing pixels.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(Path.Combine(dir, "report.png")).Take(4));
        Assert.Matches(@"rank correlation of win rate at skill 0 with level order: -?\d\.\d{3}", output.ToString());
        // 24 runs are 8 for each of the 3 sub-levels: 2 seeds at 2 skills give 4, and the report's
        // own checks add the rest.
        Assert.Contains("100% 24/24 runs", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Simulate_report_plays_the_default_skills_when_none_are_asked_for()
    {
        using var folder = new ContentFolder();
        folder.Edit("Levels.json", c =>
        {
            c["Levels"] = System.Text.Json.Nodes.JsonNode.Parse("""[{ "subLevels": ["L1_1"], "rewards": [10] }]""");
            // With a single level left, 0 is the only loop start that lies inside the catalogue.
            c["levelLoopStartIndex"] = 0;
        });
        var dir = Path.Combine(folder.Root, "report");

        var code = SortieCommand.Run(["simulate", "--report", dir, "--seeds", "1", "--cores", "2", "--content-dir", folder.Directory], TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        // The only sub-level gets one row for each default skill, below the header.
        Assert.Equal(1 + SimulationReport.DefaultSkills.Count, File.ReadAllLines(Path.Combine(dir, "report.csv")).Length);
    }

    /// <summary>
    /// In the list "0.5,2" the first skill is valid, so one bad entry must be enough to refuse the
    /// whole option.
    /// </summary>
    [Theory]
    [InlineData("--skill", "1.5")]
    [InlineData("--skills", "0.5,2")]
    [InlineData("--cores", "0")]
    [InlineData("--seeds", "0")]
    public void Simulate_refuses_an_option_out_of_its_range(string option, string value)
    {
        var output = new StringWriter();

        // One writer takes both streams, so the test holds whichever of them names the option.
        var code = SortieCommand.Run(["simulate", option, value], output, output);

        Assert.NotEqual(0, code);
        Assert.Contains(option, output.ToString(), StringComparison.Ordinal);
    }
}
