using System.Text.RegularExpressions;
using Sortie.Desktop;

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
        Assert.Matches(new Regex(@"^L2_1 (won|lost) in \d+\.\d s, wall \d+/\d+$"), line);
    }

    [Fact]
    public void Simulate_refuses_a_level_the_content_does_not_have()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(SortieCommand.BadInput, SortieCommand.Run(["simulate", "--level", "Nowhere"], output, error));
        Assert.Contains("Nowhere", error.ToString(), StringComparison.Ordinal);
    }
}
