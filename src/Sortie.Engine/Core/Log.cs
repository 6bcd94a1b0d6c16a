namespace Sortie.Engine.Core;

public enum LogLevel
{
    Info = 0,
    Warn = 1,
    Error = 2,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>Where log lines go: the console, a file, or memory for tests.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>The World's debug log. Lines are kept in memory too (bounded), so tests can read them.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private readonly List<LogEntry> _recent = [];

    /// <summary>How many lines <see cref="Entries"/> keeps before dropping the oldest.</summary>
    public int MemoryCapacity { get; set; } = 10_000;

    public IReadOnlyList<LogEntry> Entries => _recent;

    public void AddSink(ILogSink sink) => _sinks.Add(sink ?? throw new ArgumentNullException(nameof(sink)));

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warn, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public bool Contains(string message)
    {
        foreach (var e in _recent)
        {
            if (e.Message == message)
            {
                return true;
            }
        }

        return false;
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? string.Empty);
        if (_recent.Count >= MemoryCapacity)
        {
            _recent.RemoveRange(0, Math.Max(1, MemoryCapacity / 10));
        }

        _recent.Add(entry);
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A full disk, a read-only file or a closed console must not take the game down with it.
            }
        }
    }
}

/// <summary>Writes log lines to standard error, so that standard output stays clean for commands.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry) => Console.Error.WriteLine($"[{entry.Level}] {entry.Message}");
}

/// <summary>
/// Appends log lines to a file; the file is opened per line so a crash never leaves it unflushed. A file that
/// cannot be written (no folder, a read-only one, a full disk) sends its lines to the fallback instead, says
/// so there once, and is tried again every so many lines.
/// </summary>
public sealed class FileLogSink : ILogSink
{
    // Lines between tries of a file that failed: a full disk costs a failing open now and then, not per line.
    private const int RetryEveryLines = 50;

    private readonly string _path;
    private readonly ILogSink? _fallback;
    private int _linesSinceFailure;

    public FileLogSink(string path, ILogSink? fallback = null)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _fallback = fallback;
    }

    /// <summary>True while the file cannot be written and lines go to the fallback only.</summary>
    public bool IsFailing { get; private set; }

    public void Write(LogEntry entry)
    {
        if (IsFailing && ++_linesSinceFailure < RetryEveryLines)
        {
            _fallback?.Write(entry);
            return;
        }

        try
        {
            // Made at the first line rather than up front, so a folder that cannot be made costs the game nothing.
            var dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            File.AppendAllText(_path, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ} [{entry.Level}] {entry.Message}\n");
            IsFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            _linesSinceFailure = 0;
            if (!IsFailing)
            {
                IsFailing = true;
                _fallback?.Write(new LogEntry(LogLevel.Warn, $"The log file {_path} cannot be written ({ex.Message}); log lines go to the console only."));
            }

            _fallback?.Write(entry);
        }
    }
}
