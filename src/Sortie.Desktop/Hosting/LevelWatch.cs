using System.Diagnostics;
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// <c>--level NAME --watch</c>: a few times a second, looks whether the sub-level's file or one of the waves it
/// uses was saved. A save that validates is built and played at once; one that does not is not loaded, and its
/// faults stay on screen (the board before it plays on) until a save fixes them.
/// </summary>
internal sealed class LevelWatch
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(0.25);

    private readonly World _world;
    private readonly string _directory;
    private readonly string _level;
    private readonly ContentFaultsOverlay _overlay;
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private readonly List<string> _files = [];
    private string _signature;

    public LevelWatch(World world, GameContent content, string level)
    {
        _world = world;
        _directory = content.Directory;
        _level = level;
        _overlay = ContentFaultsOverlay.Build(world);
        Follow(content);
        _signature = Signature();
    }

    /// <summary>Between frames: reloads or shows faults when a watched file changed since the last look.</summary>
    public void Poll()
    {
        if (_since.Elapsed < Interval)
        {
            return;
        }

        _since.Restart();
        var now = Signature();
        if (now == _signature)
        {
            return;
        }

        _signature = now;
        var report = ContentValidator.Validate(_directory);
        if (!report.IsValid)
        {
            _world.Log.Warn($"{_level}: a save does not validate ({report.Faults.Count} fault(s)); the last good version plays on.");
            _overlay.Show(report.Faults);
            return;
        }

        GameContent content;
        try
        {
            content = GameContent.Load(_directory);
        }
        catch (ContentException ex)
        {
            _overlay.Show(ex.Report.Faults);
            return;
        }

        _overlay.Hide();
        Follow(content);
        _signature = Signature();
        _world.Guard(() => LevelReload.Apply(_world, content, _level), "the level's reload");
    }

    /// <summary>The files to watch: the level's own and those of the waves it now uses.</summary>
    private void Follow(GameContent content)
    {
        _files.Clear();
        _files.Add(Path.Combine(_directory, ContentNames.LevelsFolder, _level + ".json"));
        if (content.FindLevel(_level) is { } definition)
        {
            foreach (var wave in definition.LevelWaves)
            {
                var file = Path.Combine(_directory, ContentNames.WavesFolder, wave.WavePrefab + ".json");
                if (!_files.Contains(file))
                {
                    _files.Add(file);
                }
            }
        }
    }

    private string Signature()
    {
        var parts = new System.Text.StringBuilder();
        foreach (var file in _files)
        {
            try
            {
                var info = new FileInfo(file);
                parts.Append(info.Exists ? $"{info.LastWriteTimeUtc.Ticks}:{info.Length};" : "missing;");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                parts.Append("unreadable;");
            }
        }

        return parts.ToString();
    }
}
