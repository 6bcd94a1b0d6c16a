using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Sortie.Baselines;

/// <summary>
/// The frame loop the game's window runs, without the game: paced to 60 frames a second by the program
/// itself (raylib's own pacing off), each frame's work timed from its start to the picture handed over, and
/// printed at the end in the same words as <c>sortie --stats</c>, so one script can read both.
/// </summary>
public static class FramePacer
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int WarmUpFrames = 10;

    /// <summary>The file after <c>--screenshot</c>, for looking at what was drawn; none without it.</summary>
    public static string? Screenshot(string[] args) =>
        Array.IndexOf(args, "--screenshot") is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

    /// <summary>Reads <c>--frames N</c> and <c>--size WxH</c>; 300 frames at 540 × 960 without them.</summary>
    public static (int Frames, int Width, int Height) ReadArgs(string[] args)
    {
        var frames = 300;
        var (width, height) = (540, 960);
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var f) && f > 0)
            {
                frames = f;
            }
            else if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h]
                && int.TryParse(w, CultureInfo.InvariantCulture, out var pw) && int.TryParse(h, CultureInfo.InvariantCulture, out var ph))
            {
                (width, height) = (pw, ph);
            }
        }

        return (frames, width, height);
    }

    public static void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(0);
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames of <paramref name="draw"/> (between BeginDrawing and EndDrawing), closes the
    /// window and prints the timings. <paramref name="polled"/>, when given, runs after every poll (between frames and
    /// the one inside EndDrawing), where a window that reacts to input reads it.
    /// </summary>
    public static void Run(int frames, Action draw, string? screenshot = null, Action? polled = null)
    {
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var due = 0.0;
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            while (clock.Elapsed.TotalSeconds < due)
            {
                Raylib.PollInputEvents();
                polled?.Invoke();
                Thread.Sleep(1);
            }

            due = Math.Max(due + FrameSeconds, clock.Elapsed.TotalSeconds);
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            draw();
            if (screenshot is not null && frame == frames - 1)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }

            Raylib.EndDrawing();
            polled?.Invoke();
            if (frame >= WarmUpFrames)
            {
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        Raylib.CloseWindow();
        if (times.Count == 0)
        {
            Console.WriteLine($"frames: {frames} (too few to time)");
            return;
        }

        times.Sort();
        var mean = times.Average();
        var p95 = times[(int)Math.Min(times.Count - 1, Math.Ceiling(times.Count * 0.95) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames: {frames}; frame work ms: mean {mean:F2}, p95 {p95:F2}, max {times[^1]:F2}"));
    }
}
