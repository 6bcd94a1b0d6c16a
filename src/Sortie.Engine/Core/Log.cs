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
            catch (IOException)
            {
                // A full disk or a closed console must not take the game down with it.
            }
        }
    }
}

/// <summary>Writes log lines to standard error, so that standard output stays clean for commands.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry) => Console.Error.WriteLine($"[{entry.Level}] {entry.Message}");
}

/// <summary>Appends log lines to a file; the file is opened per line so a crash never leaves it unflushed.</summary>
public sealed class FileLogSink : ILogSink
{
    private readonly string _path;

    public FileLogSink(string path)
    {
        _path = path;
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
    }

    public void Write(LogEntry entry) =>
        File.AppendAllText(_path, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ} [{entry.Level}] {entry.Message}\n");
}
