/*
 * Checks how a tap script is read and played out: Parse turns lines of time, x and y into presses,
 * and TryTakeDue hands them over one per call once the given time has reached them. Bad lines must
 * be refused with file name and line number, both from Parse and from the command line.
 */
using Sortie.Desktop.Hosting;

namespace Sortie.Desktop.Tests.Hosting;

public class PressScript_Reading
{
    [Fact]
    public void Taps_come_due_in_time_order_with_comments_and_blank_lines_ignored()
    {
        // The 0.25 line stands after a 1.5 line but must come out first, while the two lines at
        // 1.5 keep their order in the file.
        var script = PressScript.Parse(["# a tap script", "", "1.5 10 20", "0.25 300.5 400 # first", "  1.5  30 40  "], "taps.txt");

        Assert.False(script.TryTakeDue(0.2, out _));
        Assert.True(script.TryTakeDue(0.3, out var first));
        Assert.Equal(new ScriptedPress(0.25, 300.5f, 400f), first);
        Assert.False(script.TryTakeDue(1.4, out _));
        Assert.True(script.TryTakeDue(2.0, out var second));
        Assert.True(script.TryTakeDue(2.0, out var third));
        Assert.Equal((10f, 30f), (second.X, third.X));
        Assert.False(script.TryTakeDue(100.0, out _));
    }

    [Theory]
    [InlineData("1.0 20", "taps.txt:3")]
    [InlineData("soon 1 2", "taps.txt:3")]
    [InlineData("-1 1 2", "taps.txt:3")]
    [InlineData("1 2 3 4", "taps.txt:3")]
    [InlineData("1 NaN 3", "taps.txt:3")]
    public void A_malformed_line_is_refused_with_its_line_number(string line, string where)
    {
        // The bad line comes third after a comment, so the expected 3 shows that comments count in
        // the numbering.
        var error = Assert.Throws<FormatException>(() => PressScript.Parse(["# taps", "0.5 1 2", line], "taps.txt"));

        Assert.StartsWith(where + ": ", error.Message);
        Assert.Contains(line.Trim(), error.Message);
    }

    [Fact]
    public void The_program_exits_with_code_2_on_a_bad_script_before_opening_a_window()
    {
        var file = Path.Combine(Path.GetTempPath(), "sortie-bad-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(file, ["0.5 100 200", "1.0 one 200"]);
        try
        {
            var output = new StringWriter();

            var code = SortieCommand.Run(["--script", file], output);

            Assert.Equal(2, code);
            Assert.StartsWith(file + ":2: '1.0 one 200' is not", output.ToString().Trim());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
