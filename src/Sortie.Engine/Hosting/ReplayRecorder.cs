using System.Numerics;
using System.Text;
using System.Text.Json;
using Sortie.Engine.Core;
using Sortie.Engine.Storage;

namespace Sortie.Engine.Hosting;

/// <summary>
/// Writes a run as it is played: the header (content, seed, screen, how it started, the wall clock and the
/// saved values it began with), then for every frame its delta and the inputs queued before it, and once a
/// second of play the game-state hash. Attach it right after the World is made and before the game is put
/// in it; <see cref="Finish"/> writes the end line.
/// </summary>
public sealed class ReplayRecorder : IInputSink, IDisposable
{
    // Room for the longest line made in the buffers below (a hash line is some 50 characters), all of them ASCII.
    private const int Buffer = 128;

    private readonly World _world;
    private readonly Func<World, ulong> _stateHash;
    private readonly List<Stream> _outputs;
    private readonly Sha256 _checksum = new();
    private readonly StringBuilder _inputs = new();
    private readonly char[] _chars = new char[Buffer];
    private readonly byte[] _bytes = new byte[Buffer];
    private readonly long _sizeLimit;
    private double _delta = double.NaN;
    private long _quietFrames;
    private long _lastSecond;
    private DateTime _wall;
    private double _realTime;
    private int _width;
    private int _height;
    private long _written;
    private bool _finished;

    /// <param name="world">A fresh World, before the game is started in it.</param>
    /// <param name="contentHash">What the content folder hashes to; a replay only plays on the same.</param>
    /// <param name="start">How the game was put in the World (the host reads it back to do the same).</param>
    /// <param name="stateHash">The game's state, hashed; compared when the run is replayed.</param>
    /// <param name="outputs">Where the file goes; written as the run goes, flushed once a second.</param>
    /// <param name="sizeLimit">Bytes after which recording stops (a long session must not fill the disk).</param>
    public ReplayRecorder(World world, string contentHash, string start, Func<World, ulong> stateHash, IEnumerable<Stream> outputs, long sizeLimit = long.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentHash);
        ArgumentException.ThrowIfNullOrWhiteSpace(start);
        ArgumentNullException.ThrowIfNull(stateHash);
        ArgumentNullException.ThrowIfNull(outputs);
        if (world.InputSink is not null)
        {
            throw new InvalidOperationException("This World is already being recorded.");
        }

        if (world.Time.FrameCount != 0)
        {
            throw new InvalidOperationException("A replay is recorded from a World's first frame.");
        }

        _world = world;
        _stateHash = stateHash;
        _outputs = [.. outputs];
        _sizeLimit = sizeLimit;
        _wall = world.Time.WallClock.Now;
        _realTime = world.Time.RealTime;
        _width = world.Screen.Width;
        _height = world.Screen.Height;

        Line($"{ReplayText.Magic} {ReplayText.FormatVersion}");
        Line("content " + contentHash.Trim());
        Line("seed " + world.Options.Seed.ToString(ReplayText.Culture));
        Line($"size {_width.ToString(ReplayText.Culture)} {_height.ToString(ReplayText.Culture)}");
        Line("start " + start.Trim());
        Line("wall " + _wall.Ticks.ToString(ReplayText.Culture));
        var prefs = world.Preferences;
        foreach (var key in prefs.Keys)
        {
            Line(prefs.HoldsInt(key)
                ? $"pref i {JsonSerializer.Serialize(key)} {prefs.GetInt(key).ToString(ReplayText.Culture)}"
                : $"pref s {JsonSerializer.Serialize(key)} {JsonSerializer.Serialize(prefs.GetString(key))}");
        }

        Line("frames");
        Flush();
        world.SetInputSink(this);
    }

    /// <summary>True once the size limit stopped the recording; the file ends at its last whole second.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Writes the end line and lets go of the World; the outputs stay open (they are the caller's).</summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        if (ReferenceEquals(_world.InputSink, this))
        {
            _world.SetInputSink(null);
        }

        if (!Stopped)
        {
            FlushQuiet();
            Line($"end {_world.Time.FrameCount.ToString(ReplayText.Culture)} {ReplayText.Checksum(_checksum)}");
        }

        Flush();
    }

    public void Dispose() => Finish();

    void IInputSink.PointerQueued(bool down, Vector2 position) =>
        _inputs.Append(down ? "p " : "u ").Append(ReplayText.Culture, $"{position.X:R} {position.Y:R}\n");

    void IInputSink.KeyQueued(Key key, bool shift) =>
        _inputs.Append("k ").Append(key.ToString()).Append(shift ? " shift\n" : "\n");

    void IInputSink.FrameBeginning(double realDelta)
    {
        if (Stopped)
        {
            return;
        }

        var screen = _world.Screen;
        if (screen.Width != _width || screen.Height != _height)
        {
            _width = screen.Width;
            _height = screen.Height;
            _inputs.Append(ReplayText.Culture, $"s {_width} {_height}\n");
        }

        var now = _world.Time.WallClock.Now;
        var moved = (now - _wall).Ticks;
        _wall = now;
        if (moved != TimeSpan.FromSeconds(realDelta).Ticks)
        {
            _inputs.Append(ReplayText.Culture, $"w {moved}\n");
        }

        var realOnly = _world.Time.RealTime - _realTime;
        if (realOnly != 0)
        {
            _inputs.Append(ReplayText.Culture, $"r {realOnly:R}\n");
        }

        _realTime = _world.Time.RealTime + realDelta;

        // Compared bit for bit: a replay must hand the World the very same number.
        var newDelta = BitConverter.DoubleToInt64Bits(realDelta) != BitConverter.DoubleToInt64Bits(_delta);
        if (newDelta || _inputs.Length > 0)
        {
            FlushQuiet();
            if (_inputs.Length > 0)
            {
                WriteInputs();
                _inputs.Clear();
            }
        }

        if (newDelta)
        {
            // A frame of a new length is a line of its own: "d" with the length.
            _delta = realDelta;
            WriteDelta(realDelta);
            return;
        }

        _quietFrames++;
    }

    void IInputSink.FrameEnded()
    {
        if (Stopped)
        {
            return;
        }

        var second = (long)Math.Floor(_world.Time.UnscaledTime);
        if (second <= _lastSecond)
        {
            return;
        }

        _lastSecond = second;
        FlushQuiet();

        // "h", the frame, the state's hash and the checksum of the file so far, made in the kept buffers.
        var line = _chars.AsSpan();
        line[0] = 'h';
        line[1] = ' ';
        var at = 2;
        _world.Time.FrameCount.TryFormat(line[at..], out var written, default, ReplayText.Culture);
        at += written;
        line[at++] = ' ';
        _stateHash(_world).TryFormat(line[at..], out written, "x16", ReplayText.Culture);
        at += written;
        line[at++] = ' ';
        Span<byte> digest = stackalloc byte[Sha256.HashSizeInBytes];
        _checksum.Current(digest);
        Convert.TryToHexStringLower(digest[..8], line[at..], out written);
        at += written;
        line[at++] = '\n';
        WriteChars(line[..at]);
        Flush();
        if (_written >= _sizeLimit)
        {
            // Ends on a hash line, so what is there plays.
            Stopped = true;
            _world.Log.Warn($"The replay of this run reached {_sizeLimit} bytes and stops here; the run goes on unrecorded.");
        }
    }

    private void FlushQuiet()
    {
        if (_quietFrames > 0)
        {
            _chars[0] = 'f';
            _chars[1] = ' ';
            _quietFrames.TryFormat(_chars.AsSpan(2), out var written, default, ReplayText.Culture);
            _chars[2 + written] = '\n';
            WriteChars(_chars.AsSpan(0, 3 + written));
            _quietFrames = 0;
        }
    }

    private void Line(string line) => Write(line + "\n");

    /// <summary>A "d" line, made in buffers kept for it: in the window nearly every frame has a length of its own.</summary>
    private void WriteDelta(double delta)
    {
        _chars[0] = 'd';
        _chars[1] = ' ';
        delta.TryFormat(_chars.AsSpan(2), out var written, "R", ReplayText.Culture);
        _chars[2 + written] = '\n';
        WriteChars(_chars.AsSpan(0, 3 + written));
    }

    /// <summary>The inputs queued for a frame, a piece of the builder at a time.</summary>
    private void WriteInputs()
    {
        foreach (var chunk in _inputs.GetChunks())
        {
            var chars = chunk.Span;
            while (chars.Length > 0)
            {
                // Pieces of whole characters: every one of them is ASCII, a byte each.
                var piece = chars[..Math.Min(chars.Length, Buffer / 4)];
                WriteChars(piece);
                chars = chars[piece.Length..];
            }
        }
    }

    private void WriteChars(ReadOnlySpan<char> chars)
    {
        var count = Encoding.UTF8.GetBytes(chars, _bytes);
        WriteBytes(_bytes.AsSpan(0, count));
    }

    private void Write(string text) => WriteBytes(Encoding.UTF8.GetBytes(text));

    private void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        _checksum.Append(bytes);
        _written += bytes.Length;
        for (var i = _outputs.Count - 1; i >= 0; i--)
        {
            try
            {
                _outputs[i].Write(bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                // A full disk or a lost file ends that copy of the recording, not the game.
                _world.Log.Warn($"A replay file cannot be written any more ({ex.GetType().Name}: {ex.Message}); the run goes on without it.");
                _outputs.RemoveAt(i);
            }
        }
    }

    private void Flush()
    {
        for (var i = _outputs.Count - 1; i >= 0; i--)
        {
            try
            {
                _outputs[i].Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                _world.Log.Warn($"A replay file cannot be written any more ({ex.GetType().Name}: {ex.Message}); the run goes on without it.");
                _outputs.RemoveAt(i);
            }
        }
    }
}
