using System.Globalization;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// Timed taps read from a file, one per line as <c>&lt;seconds&gt; &lt;x&gt; &lt;y&gt;</c> (window pixels from the
/// top left); blank lines and anything after <c>#</c> are ignored. Taps play in time order.
/// </summary>
public sealed class PressScript
{
    private readonly ScriptedPress[] _presses;
    private int _next;

    public PressScript(IEnumerable<ScriptedPress> presses)
    {
        ArgumentNullException.ThrowIfNull(presses);

        // Stable, so taps given the same time keep the order they were written in.
        _presses = [.. presses.OrderBy(p => p.Seconds)];
    }

    public IReadOnlyList<ScriptedPress> Presses => _presses;

    /// <summary>Reads a script file; a line that is not three numbers fails with its line number.</summary>
    public static PressScript Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot be read: {ex.Message}", ex);
        }

        return Parse(lines, path);
    }

    public static PressScript Parse(IReadOnlyList<string> lines, string name)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var presses = new List<ScriptedPress>();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var fields = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 0)
            {
                continue;
            }

            if (fields.Length != 3
                || !TryNumber(fields[0], out var seconds) || seconds < 0
                || !TryNumber(fields[1], out var x)
                || !TryNumber(fields[2], out var y))
            {
                throw new FormatException($"{name}:{i + 1}: '{lines[i].Trim()}' is not '<seconds> <x> <y>' (seconds at least 0, x and y in window pixels from the top left).");
            }

            presses.Add(new ScriptedPress(seconds, (float)x, (float)y));
        }

        return new PressScript(presses);
    }

    /// <summary>Hands out, in order, every tap whose time has come by <paramref name="seconds"/>.</summary>
    public bool TryTakeDue(double seconds, out ScriptedPress press)
    {
        if (_next < _presses.Length && _presses[_next].Seconds <= seconds)
        {
            press = _presses[_next++];
            return true;
        }

        press = default;
        return false;
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
