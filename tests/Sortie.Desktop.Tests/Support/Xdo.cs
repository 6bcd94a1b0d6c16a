using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Sortie.Desktop.Tests.Support;

/// <summary>Real X input through xdotool, into a running sortie window.</summary>
internal static class Xdo
{
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo(Display.Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish in 30 s");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result;
    }

    /// <summary>Waits until the game shows its first frame and polls input (it then writes its press report), and returns its window.</summary>
    public static string WaitForWindow(Process game, string report, StringBuilder output)
    {
        var ready = Stopwatch.StartNew();
        while (!File.Exists(report) || File.ReadAllText(report).Trim().Length == 0)
        {
            Assert.False(game.HasExited, $"sortie ended before its first frame:\n{SortieProgram.Text(output)}");
            Assert.True(ready.Elapsed < TimeSpan.FromSeconds(60), "sortie showed no frame within a minute");
            Thread.Sleep(20);
        }

        return Run("search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
    }

    /// <summary>A click as a finger makes it: the button held for 80 ms, then a pause for the game to answer.</summary>
    public static void Click(string window, (int X, int Y) at, double pauseAfter = 0.6) =>
        Run("mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture),
            "sleep", "0.2", "mousedown", "1", "sleep", "0.08", "mouseup", "1",
            "sleep", pauseAfter.ToString(CultureInfo.InvariantCulture));
}
