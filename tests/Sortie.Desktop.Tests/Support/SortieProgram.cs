using System.Diagnostics;
using System.Text;

namespace Sortie.Desktop.Tests.Support;

/// <summary>Runs the built <c>sortie</c> program as a player would, with a time limit, and keeps what it printed.</summary>
internal static class SortieProgram
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(2);

    /// <summary>The program beside this test assembly: the project reference builds and copies it here, with the content.</summary>
    public static string Path
    {
        get
        {
            var folder = AppContext.BaseDirectory;
            var native = System.IO.Path.Combine(folder, OperatingSystem.IsWindows() ? "sortie.exe" : "sortie");
            if (!File.Exists(native))
            {
                throw new FileNotFoundException($"The sortie program is not beside the tests at {native}; build the solution first.");
            }

            return native;
        }
    }

    /// <summary>Starts <paramref name="program"/> (default: the one beside the tests); <paramref name="prepare"/> may change its environment.</summary>
    public static Process Start(IEnumerable<string> args, StringBuilder output, string? program = null, Action<ProcessStartInfo>? prepare = null)
    {
        var info = new ProcessStartInfo(program ?? Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = System.IO.Path.GetTempPath(),
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        prepare?.Invoke(info);
        var process = Process.Start(info) ?? throw new InvalidOperationException("The sortie program did not start.");
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Runs the program to its end; a run that overstays <paramref name="timeout"/> is killed and fails the test.</summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, TimeSpan? timeout = null, string? program = null, Action<ProcessStartInfo>? prepare = null)
    {
        var output = new StringBuilder();
        using var process = Start(args, output, program, prepare);
        return (WaitForExit(process, output, timeout ?? DefaultTimeout), Text(output));
    }

    public static int WaitForExit(Process process, StringBuilder output, TimeSpan? timeout = null)
    {
        if (!process.WaitForExit(timeout ?? DefaultTimeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"sortie did not finish within {(timeout ?? DefaultTimeout).TotalSeconds} s. It printed:\n{Text(output)}");
        }

        // The parameterless wait lets the redirected output drain.
        process.WaitForExit();
        return process.ExitCode;
    }

    public static string Text(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
