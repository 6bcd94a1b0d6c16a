using System.Globalization;

namespace Sortie.Bench;

/// <summary>Median frame time and steady-state allocation of a measured run.</summary>
public readonly record struct FrameStats(double MedianMicroseconds, double P95Microseconds, long AllocatedBytesPerFrame, int Frames)
{
    public string ToLine(string name) => string.Create(CultureInfo.InvariantCulture,
        $"{name} frame_us={MedianMicroseconds:F1} alloc_bytes_per_frame={AllocatedBytesPerFrame} p95_us={P95Microseconds:F1} frames={Frames}");

    /// <summary>Steps a frame <paramref name="frames"/> times after a warm-up and measures each step.</summary>
    public static FrameStats Measure(Action step, int warmUp, int frames)
    {
        for (var i = 0; i < warmUp; i++)
        {
            step();
        }

        var times = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            step();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new FrameStats(times[frames / 2], times[(int)(frames * 0.95)], allocated / frames, frames);
    }
}
