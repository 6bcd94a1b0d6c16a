using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// The replay a window run writes: to the file <c>--record</c> names, and always to <c>last-run.sortie-replay</c>
/// in the data folder (the one before it kept as <c>previous-run.sortie-replay</c>), so a player who meets a bug
/// has the run to attach. A file that cannot be opened is logged and the game plays on unrecorded.
/// </summary>
internal sealed class RunRecording : IDisposable
{
    public const string LastRunFile = "last-run.sortie-replay";
    public const string PreviousRunFile = "previous-run.sortie-replay";

    // Some six hours of play at about 12 bytes a frame; past it the rolling file stops growing (on a whole second).
    private const long RollingLimit = 16L * 1024 * 1024;

    private readonly List<FileStream> _files = [];
    private readonly ReplayRecorder? _recorder;

    private RunRecording(World world, GameContent content, string start, string? recordPath, string? dataDirectory)
    {
        if (dataDirectory is not null)
        {
            var last = Path.Combine(dataDirectory, LastRunFile);
            try
            {
                if (File.Exists(last))
                {
                    File.Move(last, Path.Combine(dataDirectory, PreviousRunFile), overwrite: true);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                world.Log.Warn($"The last run's replay cannot be kept as {PreviousRunFile} ({ex.Message}); it is replaced.");
            }

            Open(world, last);
        }

        if (recordPath is not null)
        {
            Open(world, recordPath);
        }

        if (_files.Count > 0)
        {
            _recorder = new ReplayRecorder(world, ContentHash.Of(content.Directory), start, GameStateHash.Of, _files, recordPath is null ? RollingLimit : long.MaxValue);
        }
    }

    /// <summary>Starts recording a fresh World; call it before the game is put in it.</summary>
    public static RunRecording Begin(World world, GameContent content, string start, string? recordPath, string? dataDirectory) =>
        new(world, content, start, recordPath, dataDirectory);

    public void Dispose()
    {
        _recorder?.Finish();
        foreach (var f in _files)
        {
            try
            {
                f.Dispose();
            }
            catch (IOException)
            {
            }
        }

        _files.Clear();
    }

    private void Open(World world, string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            _files.Add(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Warn($"The replay cannot be written to {path} ({ex.GetType().Name}: {ex.Message}); this run is not recorded there.");
        }
    }
}
