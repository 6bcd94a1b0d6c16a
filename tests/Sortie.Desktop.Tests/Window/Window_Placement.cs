using System.Globalization;
using System.Text.Json;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>The window comes back as it was left: its size, and full screen, until F11 takes it back to that size.</summary>
[Collection(WindowCollection.Name)]
public class Window_Placement(UntouchedRun scratch)
{
    [WindowFact(NeedsXdotool = true)]
    public void The_next_run_opens_at_the_size_and_in_the_full_screen_state_the_last_one_was_left()
    {
        Display.Require(xdotool: true);
        var folder = Path.Combine(scratch.Folder, "placement");
        var layout = Path.Combine(folder, "layout.json");

        // Left resized, then full screen.
        Close(folder, [], run =>
        {
            run.Resize(700, 800);
            run.Key("F11");
        });

        // Comes back full screen; F11 returns it to the size it had.
        var saved = File.ReadAllText(Path.Combine(folder, "data", "window.json"));
        var full = Close(folder, ["--report-layout", layout], Settle);
        var (fullWidth, fullHeight) = Size(layout);
        Assert.True(fullWidth > 700 && fullHeight > 800, $"the second run did not open full screen but at {fullWidth} x {fullHeight} from {saved}:\n{full}");

        Close(folder, ["--report-layout", layout], run =>
        {
            Settle(run);
            run.Key("F11");
        });
        Assert.Equal((700, 800), Size(layout));

        // An explicit size wins over the saved one.
        Close(folder, ["--report-layout", layout, "--size", "540x960"], Settle);
        Assert.Equal((540, 960), Size(layout));
    }

    // The display takes a moment to carry out a change of size asked for at start.
    private static void Settle(WindowRun run) => Thread.Sleep(1500);

    private static string Close(string folder, string[] args, Action<WindowRun> play)
    {
        using var run = WindowRun.Start(folder, [.. args, "--no-splash"]);
        play(run);
        XClient.RequestClose(ulong.Parse(run.Window, CultureInfo.InvariantCulture));
        var (_, code) = run.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.True(code == 0, $"sortie exited with {code}:\n{run.Output}");
        return run.Output;
    }

    private static (int, int) Size(string layout)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(layout));
        return (json.RootElement.GetProperty("width").GetInt32(), json.RootElement.GetProperty("height").GetInt32());
    }
}
