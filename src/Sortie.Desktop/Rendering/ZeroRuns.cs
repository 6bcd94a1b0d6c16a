using System.Runtime.InteropServices;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// Bytes kept with their long runs of zero left out, to be read back in order. A font atlas waiting for the frame
/// that first draws with it is mostly nothing: the space between and around its glyphs, and the rows below them.
/// </summary>
internal sealed unsafe class ZeroRuns : IDisposable
{
    // Shorter runs are kept as they are: each run left out costs two numbers.
    private const int ShortestRun = 16;

    // Pairs: how many zeros, then how many bytes kept as they are.
    private readonly int[] _runs;
    private byte* _kept;

    private ZeroRuns(int[] runs, byte* kept, long length)
    {
        _runs = runs;
        _kept = kept;
        Length = length;
    }

    /// <summary>How many bytes these stand for.</summary>
    public long Length { get; }

    /// <summary>The bytes of <paramref name="bytes"/>, their runs of zero left out.</summary>
    public static ZeroRuns Pack(ReadOnlySpan<byte> bytes)
    {
        var runs = new List<int>();
        var kept = 0L;
        var zeros = 0;
        for (var at = 0; at < bytes.Length;)
        {
            var (start, end) = NextRun(bytes, at);
            runs.Add(zeros);
            runs.Add(start - at);
            kept += start - at;
            zeros = end - start;
            at = end;
        }

        if (zeros > 0)
        {
            runs.Add(zeros);
            runs.Add(0);
        }

        var packed = (byte*)NativeMemory.Alloc((nuint)Math.Max(1L, kept));
        var to = packed;
        var from = 0;
        for (var i = 0; i < runs.Count; i += 2)
        {
            from += runs[i];
            bytes.Slice(from, runs[i + 1]).CopyTo(new Span<byte>(to, runs[i + 1]));
            to += runs[i + 1];
            from += runs[i + 1];
        }

        return new ZeroRuns([.. runs], packed, bytes.Length);
    }

    /// <summary>Fills <paramref name="into"/> with the next bytes, from where <paramref name="at"/> stopped (a new cursor is the start).</summary>
    public void Unpack(ref Cursor at, Span<byte> into)
    {
        for (var done = 0; done < into.Length;)
        {
            var zeros = _runs[2 * at.Pair];
            var kept = _runs[(2 * at.Pair) + 1];
            if (at.Within < zeros)
            {
                var n = Math.Min(zeros - at.Within, into.Length - done);
                into.Slice(done, n).Clear();
                (done, at.Within) = (done + n, at.Within + n);
            }
            else if (at.Within < zeros + kept)
            {
                var n = Math.Min(zeros + kept - at.Within, into.Length - done);
                new ReadOnlySpan<byte>(_kept + at.Kept, n).CopyTo(into.Slice(done, n));
                (done, at.Within, at.Kept) = (done + n, at.Within + n, at.Kept + n);
            }
            else
            {
                (at.Pair, at.Within) = (at.Pair + 1, 0);
            }
        }
    }

    public void Dispose()
    {
        NativeMemory.Free(_kept);
        _kept = null;
    }

    /// <summary>The next run of zeros at least <see cref="ShortestRun"/> long from <paramref name="at"/>, as its start and end; the end of the bytes when there is none.</summary>
    private static (int Start, int End) NextRun(ReadOnlySpan<byte> bytes, int at)
    {
        while (at < bytes.Length)
        {
            var zero = bytes[at..].IndexOf((byte)0);
            if (zero < 0)
            {
                break;
            }

            var start = at + zero;
            var other = bytes[start..].IndexOfAnyExcept((byte)0);
            var end = other < 0 ? bytes.Length : start + other;
            if (end - start >= ShortestRun || end == bytes.Length)
            {
                return (start, end);
            }

            at = end;
        }

        return (bytes.Length, bytes.Length);
    }

    /// <summary>Where reading stopped: the pair of runs, how far into it, and how many kept bytes are behind.</summary>
    public struct Cursor
    {
        public int Pair;
        public int Within;
        public long Kept;
    }
}
