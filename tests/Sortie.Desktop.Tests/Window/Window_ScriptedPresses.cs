/*
 * Plays two scripted taps and compares the resulting picture with that of the shared untouched
 * run. Tray positions measured headless become the script's coordinates, the program runs with the
 * same argument builder plus the script, and the reported press count is checked before the
 * pictures are compared around the trays.
 */
using System.Globalization;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class Window_ScriptedPresses(UntouchedRun untouched)
{
    [WindowFact]
    public void Two_taps_on_trays_move_a_soldier_and_change_the_board()
    {
        Display.Require();
        var level = BoardLayout.Measure(UntouchedRun.Width, UntouchedRun.Height, UntouchedRun.Frames);
        Assert.True(level.Trays.Length >= 2, "the first level has at least two trays");

        // The first level's tutorial asks for the second tray's top soldier to go onto the first tray.
        var (from, to) = (level.Trays[1], level.Trays[0]);
        // The invariant culture keeps the decimal point in the coordinates, so 123.4 is not
        // written as 123,4 on a machine with a comma locale.
        var script = Path.Combine(untouched.Folder, "two-trays.txt");
        File.WriteAllLines(script,
        [
            "# seconds x y (window pixels from the top left)",
            string.Create(CultureInfo.InvariantCulture, $"0.5 {from.X:F1} {from.Y:F1}"),
            string.Create(CultureInfo.InvariantCulture, $"1.0 {to.X:F1} {to.Y:F1}   # onto the first tray"),
        ]);
        var screenshot = Path.Combine(untouched.Folder, "two-trays.png");
        var presses = Path.Combine(untouched.Folder, "two-trays-presses.txt");
        var args = UntouchedRun.Arguments(Path.Combine(untouched.Folder, "two-trays-data"), screenshot);
        args.AddRange(["--script", script, "--report-presses", presses]);

        var (code, output) = SortieProgram.Run(args);

        Assert.True(code == 0, $"sortie exited with {code}:\n{output}");
        Assert.Equal("2", File.ReadAllText(presses).Trim());
        // The untouched picture is the baseline, so its run must have succeeded before a
        // difference means anything.
        Assert.True(untouched.ExitCode == 0, $"the untouched run exited with {untouched.ExitCode}:\n{untouched.Output}");
        var before = Png.Load(untouched.Screenshot);
        var after = Png.Load(screenshot);
        // The box spans the outermost trays with a margin of 60 pixels, but 120 above: trays at y
        // 500 and 700 give 380 to 760. It is clamped to the picture when counted.
        var left = (int)level.Trays.Min(t => t.X) - 60;
        var right = (int)level.Trays.Max(t => t.X) + 60;
        var top = (int)level.Trays.Min(t => t.Y) - 120;
        var bottom = (int)level.Trays.Max(t => t.Y) + 60;
        var changed = after.CountDifferent(before, Math.Max(0, left), Math.Max(0, top), Math.Min(after.Width, right), Math.Min(after.Height, bottom));
        Assert.True(changed > 150, $"only {changed} pixels of the board changed after the two taps");
    }
}
