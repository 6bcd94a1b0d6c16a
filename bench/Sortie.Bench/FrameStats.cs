using System.Globalization;

namespace Sortie.Bench;

/// <summary>
/// Median frame time and steady-state allocation of a measured run; also the process's processor time a frame
/// over the run, which a machine shared with other work disturbs less than the clock on the wall does, and how many
/// frames allocated at all (a few that grow a pool read differently from every frame making a little).
/// </summary>
public readonly record struct FrameStats(double MedianMicroseconds, double P95Microseconds, long AllocatedBytesPerFrame, int Frames, double CpuMicroseconds, int AllocatingFrames)
{
    public string ToLine(string name) => string.Create(CultureInfo.InvariantCulture,
        $"{name} frame_us={MedianMicroseconds:F1} alloc_bytes_per_frame={AllocatedBytesPerFrame} p95_us={P95Microseconds:F1} frames={Frames} cpu_us={CpuMicroseconds:F1} alloc_frames={AllocatingFrames}");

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
        var cpuBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var allocating = 0;
        for (var i = 0; i < frames; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            step();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            allocating += GC.GetAllocatedBytesForCurrentThread() != bytes ? 1 : 0;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMicroseconds / frames;
        Array.Sort(times);
        return new FrameStats(times[frames / 2], times[(int)(frames * 0.95)], allocated / frames, frames, cpu, allocating);
    }
}
