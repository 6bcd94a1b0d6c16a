using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Sortie.Latency;

/// <summary>
/// Press to picture, as a player meets it: starts a window program, presses the mouse on a point of its window
/// through XTest, reads that spot of the screen back until it changes and keeps the time between. Every press is
/// held 80 ms (a click of no length is lost by design) and the next one comes after a random pause, so presses
/// fall at every point of the program's frame. The program must change the spot on each press (the game's gear
/// opens the settings and a press on the dimmed screen there closes them).
/// </summary>
/// <remarks>
/// Usage: <c>Sortie.Latency [--presses N] [--at X,Y] [--box PX] -- PROGRAM ARGS...</c>; @READY@ among the arguments
/// becomes a file the program writes once it takes input (the game's <c>--report-presses</c>). Needs an X display.
/// </remarks>
internal static unsafe partial class LatencyRun
{
    private const double HoldMs = 80;
    private const double GiveUpMs = 1000;
    private const int SIGTERM = 15;

    public static int Run(string[] args)
    {
        var split = Array.IndexOf(args, "--");
        if (split < 0 || split == args.Length - 1)
        {
            Console.Error.WriteLine("usage: Sortie.Latency [--presses N] [--at X,Y] [--box PX] -- PROGRAM ARGS...");
            return 2;
        }

        var presses = 40;
        var (atX, atY) = (45, 50);
        var box = 16;
        for (var i = 0; i + 1 < split; i++)
        {
            switch (args[i])
            {
                case "--presses":
                    presses = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--at" when args[i + 1].Split(',') is [var x, var y]:
                    (atX, atY) = (int.Parse(x, CultureInfo.InvariantCulture), int.Parse(y, CultureInfo.InvariantCulture));
                    i++;
                    break;
                case "--box":
                    box = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
            }
        }

        var display = X11.XOpenDisplay(null);
        if (display == 0)
        {
            Console.Error.WriteLine("latency: no X display (run it under xvfb-run)");
            return 2;
        }

        var ready = Path.Combine(Path.GetTempPath(), $"sortie-latency-{Environment.ProcessId}.ready");
        File.Delete(ready);
        var output = new StringBuilder();
        using var program = Start(args[(split + 1)..], ready, output);
        try
        {
            var window = WaitForWindow(display, program, ready);
            if (window is not { } w)
            {
                Console.Error.WriteLine($"latency: the program's window never came up:\n{output}");
                return 1;
            }

            var times = Measure(display, w, atX, atY, box, presses, out var lost);
            Report(times, presses, lost);
            return times.Count > 0 ? 0 : 1;
        }
        finally
        {
            Stop(program);
            File.Delete(ready);
            _ = X11.XCloseDisplay(display);
        }
    }

    private static Process Start(string[] command, string ready, StringBuilder output)
    {
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var word in command[1..])
        {
            info.ArgumentList.Add(word.Replace("@READY@", ready, StringComparison.Ordinal));
        }

        var program = Process.Start(info) ?? throw new InvalidOperationException($"{command[0]} did not start");
        program.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        program.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        program.BeginOutputReadLine();
        program.BeginErrorReadLine();
        return program;
    }

    private static ProgramWindow? WaitForWindow(nint display, Process program, string ready)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && !program.HasExited)
        {
            if (File.Exists(ready) && ProgramWindow.Find(display, program.Id) is { } window)
            {
                // A few frames more, so that whatever the first frames set off has settled.
                Thread.Sleep(500);
                return ProgramWindow.Find(display, program.Id) ?? window;
            }

            Thread.Sleep(20);
        }

        return null;
    }

    private static List<double> Measure(nint display, ProgramWindow window, int atX, int atY, int box, int presses, out int lost)
    {
        var (x, y) = (window.X + atX, window.Y + atY);
        var (left, top) = (Math.Max(0, x - box / 2), Math.Max(0, y - box / 2));
        var root = X11.XDefaultRootWindow(display);
        var image = X11.XGetImage(display, root, left, top, (uint)box, (uint)box, X11.AllPlanes, X11.ZPixmap);
        var size = image->BytesPerLine * image->Height;
        var before = new byte[size];
        var random = new Random(14);
        var times = new List<double>(presses);
        lost = 0;

        _ = X11.XTestFakeMotionEvent(display, X11.XDefaultScreen(display), x, y, 0);
        _ = X11.XSync(display, 0);
        Thread.Sleep(200);
        for (var press = 0; press < presses; press++)
        {
            // A random pause puts the press anywhere in the program's frame; then the spot must hold still for two frames.
            Thread.Sleep(random.Next(150, 330));
            Read(display, root, left, top, box, image);
            new Span<byte>(image->Data, size).CopyTo(before);
            Thread.Sleep(35);
            Read(display, root, left, top, box, image);
            if (!new Span<byte>(image->Data, size).SequenceEqual(before))
            {
                press--;
                continue;
            }

            var start = Stopwatch.GetTimestamp();
            _ = X11.XTestFakeButtonEvent(display, 1, 1, 0);
            _ = X11.XFlush(display);
            var changedMs = -1.0;
            while (true)
            {
                Read(display, root, left, top, box, image);
                var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (!new Span<byte>(image->Data, size).SequenceEqual(before))
                {
                    changedMs = elapsed;
                    break;
                }

                if (elapsed > GiveUpMs)
                {
                    break;
                }

                // About four reads a millisecond: fine enough, and the X server is left time for the program's own requests.
                Thread.SpinWait(2000);
            }

            while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < HoldMs)
            {
                Thread.Sleep(1);
            }

            _ = X11.XTestFakeButtonEvent(display, 1, 0, 0);
            _ = X11.XFlush(display);
            if (changedMs < 0)
            {
                lost++;
            }
            else
            {
                times.Add(changedMs);
            }
        }

        _ = X11.XDestroyImage(image);
        return times;
    }

    private static void Read(nint display, nuint root, int left, int top, int box, X11.XImage* image) =>
        _ = X11.XGetSubImage(display, root, left, top, (uint)box, (uint)box, X11.AllPlanes, X11.ZPixmap, image, 0, 0);

    private static void Report(List<double> times, int presses, int lost)
    {
        times.Sort();
        double At(double q) => times.Count == 0 ? 0 : times[(int)Math.Min(times.Count - 1, Math.Round(q * (times.Count - 1)))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"presses: {presses}, no change seen: {lost}; press to change ms: median {At(0.5):F2}, p10 {At(0.1):F2}, p90 {At(0.9):F2}, max {At(1):F2}"));
    }

    private static void Stop(Process program)
    {
        if (program.HasExited)
        {
            return;
        }

        // The game ends on SIGTERM as on its close button, saving as it goes.
        _ = Kill(program.Id, SIGTERM);
        if (!program.WaitForExit(10_000))
        {
            program.Kill(true);
            program.WaitForExit();
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
