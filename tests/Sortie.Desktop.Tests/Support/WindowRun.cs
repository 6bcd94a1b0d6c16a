using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Sortie.Desktop.Tests.Support;

/// <summary>
/// One run of the real window that a test drives from outside: started, waited on until its first frame is
/// shown and input is polled, found on the X display, then played with xdotool (or a close request).
/// </summary>
internal sealed class WindowRun : IDisposable
{
    private readonly StringBuilder _output;
    private readonly Process _process;

    private WindowRun(Process process, StringBuilder output, string folder)
    {
        _process = process;
        _output = output;
        Folder = folder;
    }

    /// <summary>The run's data folder (preferences, report log, window placement).</summary>
    public string Folder { get; }

    public string Window { get; private set; } = string.Empty;

    public int Pid => _process.Id;

    public bool HasExited => _process.HasExited;

    public string Output => SortieProgram.Text(_output);

    /// <summary>Starts the program with its own data folder under <paramref name="folder"/> and waits for its first frame.</summary>
    public static WindowRun Start(string folder, IEnumerable<string> args)
    {
        Directory.CreateDirectory(folder);
        var report = Path.Combine(folder, "ready.txt");
        var all = new List<string>(args) { "--data-dir", Path.Combine(folder, "data"), "--report-presses", report };
        var output = new StringBuilder();
        var run = new WindowRun(SortieProgram.Start(all, output), output, Path.Combine(folder, "data"));
        var ready = Stopwatch.StartNew();
        while (!File.Exists(report) || File.ReadAllText(report).Trim().Length == 0)
        {
            Assert.False(run._process.HasExited, $"sortie ended before its first frame:\n{SortieProgram.Text(output)}");
            Assert.True(ready.Elapsed < TimeSpan.FromSeconds(60), "sortie showed no frame within a minute");
            Thread.Sleep(10);
        }

        run.Window = Xdotool("search", "--sync", "--pid", run.Pid.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        return run;
    }

    /// <summary>A real click held long enough to be seen, at window pixels from the top left.</summary>
    public void Click(float x, float y) =>
        Xdotool("mousemove", "--window", Window, Px(x), Px(y), "sleep", "0.05", "mousedown", "1", "sleep", "0.08", "mouseup", "1", "sleep", "0.2");

    public void Resize(int width, int height) =>
        Xdotool("windowsize", Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), "sleep", "0.4");

    public void Key(string key) => Xdotool("key", "--window", Window, key, "sleep", "0.4");

    /// <summary>Waits for the program to end; the time it took, and its exit code.</summary>
    public (TimeSpan Took, int ExitCode) WaitForExit(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        if (!_process.WaitForExit(timeout))
        {
            return (clock.Elapsed, int.MinValue);
        }

        var took = clock.Elapsed;
        _process.WaitForExit();
        return (took, _process.ExitCode);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    public static string Xdotool(params string[] args)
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

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
