using System.Globalization;
using System.Text;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class Window_QuickClicks(UntouchedRun scratch)
{
    private const int Clicks = 20;

    /// <summary>
    /// Real X input: twenty clicks of about 5 ms, 30 ms apart, faster than frames. Raylib's own loop polls once
    /// a frame and drops a click whose press and release fall between two polls; the window must see every one.
    /// </summary>
    [WindowFact(NeedsXdotool = true)]
    public void Twenty_quick_clicks_are_all_taken_by_the_pointer()
    {
        Display.Require(xdotool: true);
        var report = Path.Combine(scratch.Folder, "clicks.txt");
        var output = new StringBuilder();
        using var game = SortieProgram.Start(
            ["--frames", "300", "--size", "540x960", "--data-dir", Path.Combine(scratch.Folder, "clicks-data"), "--report-presses", report],
            output);

        // The program writes the report once its first frame is shown and input is being polled.
        var window = Xdo.WaitForWindow(game, report, output);

        // Over the battlefield, away from the buttons; where they land does not matter, only that each is taken.
        var chain = new List<string> { "mousemove", "--window", window, "270", "300", "sleep", "0.2" };
        for (var i = 0; i < Clicks; i++)
        {
            chain.AddRange(["mousedown", "1", "sleep", "0.005", "mouseup", "1", "sleep", "0.03"]);
        }

        Xdo.Run([.. chain]);
        var code = SortieProgram.WaitForExit(game, output);

        Assert.True(code == 0, $"sortie exited with {code}:\n{SortieProgram.Text(output)}");
        Assert.Equal(Clicks.ToString(CultureInfo.InvariantCulture), File.ReadAllText(report).Trim());
    }
}
