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
        run.Window = Xdo.WaitForWindow(run._process, report, output);
        return run;
    }

    /// <summary>A real click held long enough to be seen, at window pixels from the top left.</summary>
    public void Click(float x, float y) =>
        Xdo.Run("mousemove", "--window", Window, Px(x), Px(y), "sleep", "0.05", "mousedown", "1", "sleep", "0.08", "mouseup", "1", "sleep", "0.2");

    public void Resize(int width, int height) =>
        Xdo.Run("windowsize", Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), "sleep", "0.4");

    public void Key(string key) => Xdo.Run("key", "--window", Window, key, "sleep", "0.4");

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

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
