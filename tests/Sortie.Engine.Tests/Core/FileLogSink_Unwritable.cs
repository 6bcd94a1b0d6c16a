/*
 * Checks that logging survives a path that cannot be created, by putting an ordinary file where a
 * directory would have to be. One test drives the sink directly with an in-memory fallback, and
 * the other builds a whole world on such a path. xUnit makes a new instance per test and disposes
 * it afterwards, so the tests never share a scratch directory.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Core;

public sealed class FileLogSink_Unwritable : IDisposable
{
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "sortie-log-" + Guid.NewGuid().ToString("N"));

    public FileLogSink_Unwritable() => Directory.CreateDirectory(_scratch);

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [Fact]
    public void A_log_file_that_cannot_be_written_sends_its_lines_to_the_fallback_and_says_so_once()
    {
        var file = Path.Combine(_scratch, "a-file");
        File.WriteAllText(file, "x");
        var fallback = new MemorySink();
        // The parent of sortie.log is a regular file, so opening the log fails whatever the user's
        // permissions.
        var sink = new FileLogSink(Path.Combine(file, "sortie.log"), fallback);
        var log = new Log();
        log.AddSink(sink);

        log.Info("one");
        log.Warn("two");

        Assert.True(sink.IsFailing);
        // The fallback also holds the sink's own notice, so the filter leaves just the two
        // messages, in order.
        Assert.Equal(["one", "two"], fallback.Lines.Where(l => l is "one" or "two"));
        Assert.Single(fallback.Lines, l => l.Contains("cannot be written", StringComparison.Ordinal) && l.Contains(file, StringComparison.Ordinal));
    }

    [Fact]
    public void A_world_whose_data_folder_cannot_be_made_starts_and_logs_in_memory()
    {
        var file = Path.Combine(_scratch, "a-file");
        File.WriteAllText(file, "x");

        var world = new World(new WorldOptions { DataDirectory = Path.Combine(file, "sortie"), FirstLogLine = "sortie test" });
        world.Log.Info("still here");
        world.Step(1 / 60.0);

        Assert.True(world.Log.Contains("still here"));
        Assert.True(world.Preferences.CannotSave);
    }

    private sealed class MemorySink : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(LogEntry entry) => Lines.Add(entry.Message);
    }
}
