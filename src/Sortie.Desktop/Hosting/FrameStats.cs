using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// How long the parts of a frame took (the game's step, the scene, the interface, waiting for the GPU, the
/// hand-over to the screen) and what the process allocated in them, over all its threads, for <c>--stats</c>.
/// </summary>
internal sealed class FrameStats
{
    public const int Update = 0;
    public const int Scene = 1;
    public const int Interface = 2;
    public const int Finish = 3;
    public const int Present = 4;

    // The first frames load shaders and warm the JIT; they would swamp the average.
    private const int WarmUpFrames = 10;

    private static readonly string[] Names = ["update", "scene", "interface", "finish", "present"];

    private readonly List<double>[] _parts = [[], [], [], [], []];
    private readonly List<double> _total = [];
    private readonly List<long> _allocated = [];
    private long _allocatedAtStart;
    private readonly double[] _current = new double[5];
    private readonly long[] _currentBytes = new long[5];
    private readonly long[] _bytes = new long[5];
    private long _partBytes;
    private long _frameStart;
    private long _partStart;
    private int _frames;

    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _allocatedAtStart = Allocated();
        Array.Clear(_current);
        Array.Clear(_currentBytes);
    }

    public void Begin()
    {
        _partStart = Stopwatch.GetTimestamp();
        _partBytes = Allocated();
    }

    public void End(int part)
    {
        _current[part] += Stopwatch.GetElapsedTime(_partStart).TotalMilliseconds;
        _currentBytes[part] += Allocated() - _partBytes;
    }

    public void EndFrame()
    {
        var total = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        var allocated = Allocated() - _allocatedAtStart;
        if (++_frames <= WarmUpFrames || _total.Count >= 20_000)
        {
            return;
        }

        _total.Add(total);
        _allocated.Add(allocated);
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
        line.Append(CultureInfo.InvariantCulture, $"; allocated bytes a frame: mean {_allocated.Average():F0}, frames with none {still} of {_allocated.Count}");
        output.WriteLine(line.ToString());
    }

    // Every thread's: the World steps on a thread of its own while this one draws.
    private static long Allocated() => GC.GetTotalAllocatedBytes(precise: true);

    private static (double Mean, double P95, double Max) Summary(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return (sorted.Average(), sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.95) - 1)], sorted[^1]);
    }
}
