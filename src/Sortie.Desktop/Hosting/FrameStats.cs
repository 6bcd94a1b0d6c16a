using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// How long the parts of a frame took (the game's step, the scene, the interface, waiting for the GPU, the
/// hand-over to the screen) and what they allocated, for <c>--stats</c>. Bytes are counted on every thread:
/// the window thread's by part, and the rest of the process (the World steps on a thread of its own while
/// this one polls) over the whole frame.
/// </summary>
/// <remarks>
/// With the environment variable <c>SORTIE_ALLOCATIONS</c> set, the runtime's own allocation samples taken
/// after the warm-up (one about every 100 KB, with the type that crossed the mark) are listed at the end,
/// busiest type first: a long run points at whatever still allocates frame after frame. The samples' own
/// payloads (object arrays, boxed numbers) are a hundredth of what they report.
/// </remarks>
internal sealed class FrameStats : IDisposable
{
    public const int Update = 0;
    public const int Scene = 1;
    public const int Interface = 2;
    public const int Finish = 3;
    public const int Present = 4;

    // The first frames load shaders and warm the JIT; they would swamp the average.
    private const int WarmUpFrames = 10;
    private const int MaxFrames = 20_000;

    private static readonly string[] Names = ["update", "scene", "interface", "finish", "present"];

    private readonly List<double>[] _parts = [new(MaxFrames), new(MaxFrames), new(MaxFrames), new(MaxFrames), new(MaxFrames)];
    private readonly List<double> _total = new(MaxFrames);
    private readonly List<long> _allocated = new(MaxFrames);
    private readonly double[] _current = new double[5];
    private readonly long[] _currentBytes = new long[5];
    private readonly long[] _bytes = new long[5];
    private readonly AllocationSamples? _samples = Environment.GetEnvironmentVariable("SORTIE_ALLOCATIONS") is { Length: > 0 } ? new AllocationSamples() : null;
    private long _allocatedAtStart;
    private long _ownAtStart;
    private long _otherThreads;
    private long _partBytes;
    private long _frameStart;
    private long _partStart;
    private int _frames;

    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _ownAtStart = GC.GetAllocatedBytesForCurrentThread();

        // The process-wide count is exact only when asked to be, which takes a lock: twice a frame, not per part.
        _allocatedAtStart = GC.GetTotalAllocatedBytes(precise: true);
        Array.Clear(_current);
        Array.Clear(_currentBytes);
    }

    public void Begin()
    {
        _partStart = Stopwatch.GetTimestamp();
        _partBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void End(int part)
    {
        _current[part] += Stopwatch.GetElapsedTime(_partStart).TotalMilliseconds;
        _currentBytes[part] += GC.GetAllocatedBytesForCurrentThread() - _partBytes;
    }

    public void EndFrame()
    {
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - _allocatedAtStart;
        var own = GC.GetAllocatedBytesForCurrentThread() - _ownAtStart;
        var total = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        if (++_frames <= WarmUpFrames || _total.Count >= MaxFrames)
        {
            if (_frames == WarmUpFrames && _samples is not null)
            {
                _samples.Counting = true;
            }

            return;
        }

        _total.Add(total);
        _allocated.Add(allocated);
        _otherThreads += Math.Max(0, allocated - own);
        for (var i = 0; i < _parts.Length; i++)
        {
            _parts[i].Add(_current[i]);
            _bytes[i] += _currentBytes[i];
        }
    }

    public void Write(TextWriter output)
    {
        if (_total.Count == 0)
        {
            output.WriteLine($"frames: {_frames} (too few to time)");
            return;
        }

        var line = new StringBuilder();
        var (mean, p95, max) = Summary(_total);
        line.Append(CultureInfo.InvariantCulture, $"frames: {_frames}; frame work ms: mean {mean:F2}, p95 {p95:F2}, max {max:F2}");
        for (var i = 0; i < _parts.Length; i++)
        {
            var part = Summary(_parts[i]);
            line.Append(CultureInfo.InvariantCulture, $"; {Names[i]} {part.Mean:F2} (p95 {part.P95:F2}, {_bytes[i] / (double)_total.Count:F0} B)");
        }

        var still = _allocated.Count(a => a == 0);
        line.Append(CultureInfo.InvariantCulture, $"; allocated bytes a frame: mean {_allocated.Average():F0} (other threads than the window's {_otherThreads / (double)_total.Count:F0}), frames with none {still} of {_allocated.Count}");
        output.WriteLine(line.ToString());
        _samples?.Write(output);
    }

    public void Dispose() => _samples?.Dispose();

    private static (double Mean, double P95, double Max) Summary(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return (sorted.Average(), sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.95) - 1)], sorted[^1]);
    }

    /// <summary>The runtime's allocation ticks by type name.</summary>
    private sealed class AllocationSamples : EventListener
    {
        // The garbage collector's keyword; its allocation tick is a verbose event.
        private const EventKeywords GcKeyword = (EventKeywords)0x1;

        private readonly Dictionary<string, (int Samples, long Bytes)> _byType = [];

        /// <summary>Off while the game starts, whose loading would bury what a frame allocates.</summary>
        public volatile bool Counting;

        public void Write(TextWriter output)
        {
            lock (_byType)
            {
                foreach (var (type, (samples, bytes)) in _byType.OrderByDescending(p => p.Value.Bytes))
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocation samples: {samples} x {type} ({bytes / 1024.0:F0} KB)"));
                }
            }
        }

        protected override void OnEventSourceCreated(EventSource eventSource)
        {
            if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs eventData)
        {
            if (!Counting || eventData.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.PayloadNames is not { } names)
            {
                return;
            }

            var type = names.IndexOf("TypeName") is var t and >= 0 ? eventData.Payload?[t] as string ?? "?" : "?";
            var bytes = names.IndexOf("AllocationAmount64") is var b and >= 0 && eventData.Payload?[b] is ulong amount ? (long)amount : 0L;
            lock (_byType)
            {
                var (samples, total) = _byType.GetValueOrDefault(type);
                _byType[type] = (samples + 1, total + bytes);
            }
        }
    }
}
