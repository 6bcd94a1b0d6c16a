using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Sortie.Desktop.Tests.Support;

/// <summary>
/// A replay file opened frame by frame, edited as a tamperer would and signed again (its checksums made to
/// fit), so that what is tested is how the game answers a well-formed file that plays otherwise.
/// </summary>
internal sealed class ReplayEdit
{
    private readonly List<string> _header = [];

    // Each frame: the lines queued before it (p, u, k, s, w, r and its own length, d) and the hash line after it, if any.
    private readonly List<(List<string> Before, string? Check)> _frames = [];

    public ReplayEdit(byte[] file)
    {
        var lines = Encoding.UTF8.GetString(file).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var i = 0;
        while (lines[i] != "frames")
        {
            _header.Add(lines[i++]);
        }

        _header.Add(lines[i++]);
        var pending = new List<string>();
        for (; i < lines.Length; i++)
        {
            var fields = lines[i].Split(' ');
            switch (fields[0])
            {
                case "f":
                    for (var n = int.Parse(fields[1], CultureInfo.InvariantCulture); n > 0; n--)
                    {
                        _frames.Add((pending, null));
                        pending = [];
                    }

                    break;
                case "d":
                    pending.Add(lines[i]);
                    _frames.Add((pending, null));
                    pending = [];
                    break;
                case "h":
                    _frames[^1] = (_frames[^1].Before, lines[i]);
                    break;
                case "end":
                    break;
                default:
                    pending.Add(lines[i]);
                    break;
            }
        }
    }

    /// <summary>Moves the pointer input queued before frame <paramref name="frame"/> (1-based) to the frame after it.</summary>
    public void MovePointerInputOneFrameLater(long frame)
    {
        var from = _frames[(int)frame - 1].Before;
        var to = _frames[(int)frame].Before;
        var moved = from.FindAll(l => l.StartsWith("p ", StringComparison.Ordinal) || l.StartsWith("u ", StringComparison.Ordinal));
        Assert.NotEmpty(moved);
        from.RemoveAll(moved.Contains);
        to.InsertRange(0, moved);
    }

    public void ReplaceHeader(string key, string line) => _header[_header.FindIndex(l => l.StartsWith(key + " ", StringComparison.Ordinal))] = line;

    /// <summary>The frame of the first hash line at or after <paramref name="frame"/>.</summary>
    public long FirstCheckFrom(long frame)
    {
        for (var i = (int)frame - 1; i < _frames.Count; i++)
        {
            if (_frames[i].Check is not null)
            {
                return i + 1;
            }
        }

        return -1;
    }

    /// <summary>The file again, one line a frame, every checksum made to fit.</summary>
    public byte[] Signed()
    {
        var text = new StringBuilder();
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Line(string line)
        {
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            sha.AppendData(bytes);
            text.Append(line).Append('\n');
        }

        string Sum() => Convert.ToHexStringLower(sha.GetCurrentHash()[..8]);

        _header.ForEach(Line);
        foreach (var (before, check) in _frames)
        {
            before.ForEach(Line);
            if (!before.Exists(l => l.StartsWith("d ", StringComparison.Ordinal)))
            {
                Line("f 1");
            }
            if (check is not null)
            {
                var f = check.Split(' ');
                Line($"h {f[1]} {f[2]} {Sum()}");
            }
        }

        Line($"end {_frames.Count} {Sum()}");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
