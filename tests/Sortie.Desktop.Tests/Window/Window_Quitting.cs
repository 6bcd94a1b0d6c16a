/*
 * Starts the game repeatedly, asks it to quit in one of four ways, and checks what each run leaves
 * behind. Each theory row names a way and a run count; the test picks the request by that name,
 * waits for the exit, then inspects the exit code, the time taken, the output and the files in the
 * run's folder. Failures are gathered over the whole loop, so the final assertion can show every
 * bad run of that way at once.
 */
using System.Diagnostics;
using System.Globalization;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// Every way out of a running game saves and reports the level left unfinished, as quitting does: the
/// window manager's close request, SIGTERM and SIGINT, and the window destroyed under the game.
/// </summary>
[Collection(WindowCollection.Name)]
public class Window_Quitting(UntouchedRun scratch)
{
    private const int Runs = 10;
    private static readonly TimeSpan Promptly = TimeSpan.FromSeconds(1);

    public static TheoryData<string, int> Ways => new()
    {
        { "close", Runs },
        { "SIGTERM", Runs },
        { "SIGINT", 2 },
        { "destroyed", 5 },
    };

    [WindowTheory(NeedsXdotool = true)]
    [MemberData(nameof(Ways))]
    public void Each_run_quits_promptly_saved_with_the_level_reported_abandoned(string way, int runs)
    {
        Display.Require(xdotool: true);
        var quit = 0;
        var failures = new List<string>();
        for (var i = 0; i < runs; i++)
        {
            // The index in the folder name keeps the files of an earlier run from passing for
            // those of this one.
            using var run = WindowRun.Start(Path.Combine(scratch.Folder, $"quit-{way}-{i}"), ["--size", "540x960", "--no-splash"]);
            // The clock starts once the run is up, so startup does not count against the one
            // second limit. The wait below allows 20 seconds, so an exit after 3 seconds is still
            // recorded as a failure with its time.
            var asked = Stopwatch.StartNew();
            switch (way)
            {
                case "close":
                    XClient.RequestClose(ulong.Parse(run.Window, CultureInfo.InvariantCulture));
                    break;
                case "destroyed":
                    Xdo.Run("windowclose", run.Window);
                    break;
                default:
                    Signal(run.Pid, way);
                    break;
            }

            var (_, code) = run.WaitForExit(TimeSpan.FromSeconds(20));
            var took = asked.Elapsed;
            var report = Path.Combine(run.Folder, "analytics.jsonl");
            var prefs = Path.Combine(run.Folder, "prefs.json");
            var abandoned = File.Exists(report) && File.ReadAllText(report).Contains("level_abandoned", StringComparison.Ordinal);
            if (code == 0 && took < Promptly && abandoned && File.Exists(prefs) && File.Exists(Path.Combine(run.Folder, "window.json"))
                && !run.Output.Contains("X Error", StringComparison.Ordinal))
            {
                quit++;
            }
            else
            {
                failures.Add($"run {i}: exit {code} after {took.TotalMilliseconds:F0} ms, abandoned reported: {abandoned}, prefs written: {File.Exists(prefs)}\n{run.Output}");
            }
        }

        Assert.True(quit == runs, $"{way}: {quit} of {runs} runs quit saved within {Promptly.TotalSeconds} s\n{string.Join('\n', failures)}");
    }

    /// <summary>
    /// Drops the SIG prefix for kill, so SIGTERM is sent as TERM; the assertion fails the test if
    /// kill could not deliver it.
    /// </summary>
    private static void Signal(int pid, string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-s", name[3..], pid.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
