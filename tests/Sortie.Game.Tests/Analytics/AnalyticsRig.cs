using System.Text.Json;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Analytics;

/// <summary>
/// A headless World with its own temporary data folder, an analytics manager listening to three
/// level events, and readers for what ended up in the report file and the log.
/// </summary>
internal sealed class AnalyticsRig : IDisposable
{
    public AnalyticsRig(bool withDataDirectory = true, bool withListeners = true)
    {
        if (withDataDirectory)
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "sortie-analytics-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataDirectory);
        }

        Host = new HeadlessHost(new HeadlessOptions { DataDirectory = DataDirectory });
        Manager = AddManager(withListeners);
    }

    public string? DataDirectory { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public AnalyticsManager Manager { get; }

    public GameEvent LevelStarted { get; } = new("level started");

    public GameEvent LevelCompleted { get; } = new("level completed");

    public GameEvent LevelFailed { get; } = new("level failed");

    public string ReportFile => Path.Combine(DataDirectory ?? throw new InvalidOperationException("This rig has no data folder."), LocalReportLog.FileName);

    /// <summary>A manager on its own object, wired the way the game scene's builder wires it.</summary>
    public AnalyticsManager AddManager(bool withListeners = true)
    {
        AnalyticsManager? manager = null;
        World.Build(() =>
        {
            manager = new SceneObject(World, "AnalyticsManager").AddComponent<AnalyticsManager>();
            if (withListeners)
            {
                manager.onLevelComplete = new GameEventListener(LevelCompleted);
                manager.onLevelFailed = new GameEventListener(LevelFailed);
                manager.onLevelStart = new GameEventListener(LevelStarted);
            }
        });
        return manager!;
    }

    /// <summary>Every line of the report file, parsed; none when nothing was written.</summary>
    public List<JsonElement> Reports()
    {
        var reports = new List<JsonElement>();
        if (!File.Exists(ReportFile))
        {
            return reports;
        }

        foreach (var line in File.ReadAllLines(ReportFile))
        {
            using var doc = JsonDocument.Parse(line);
            reports.Add(doc.RootElement.Clone());
        }

        return reports;
    }

    /// <summary>The names of the analytics events in the file, in order.</summary>
    public List<string> Events() =>
        Reports().Where(r => r.GetProperty("sink").GetString() == "analytics").Select(r => r.GetProperty("name").GetString()!).ToList();

    public List<JsonElement> PublisherReports() =>
        Reports().Where(r => r.GetProperty("sink").GetString() == "publisher").ToList();

    public List<string> InfoLines() =>
        World.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();

    /// <summary>Sends the level report named by its word, as the level flow would.</summary>
    public void SendLevelReport(string word)
    {
        switch (word)
        {
            case "started":
                Manager.SendLevelStarted();
                break;
            case "completed":
                Manager.SendLevelCompleted();
                break;
            case "failed":
                Manager.SendLevelFailed();
                break;
            case "abandoned":
                Manager.SendLevelAbandoned();
                break;
            default:
                throw new ArgumentException($"No level report is called '{word}'.", nameof(word));
        }
    }

    public GameEvent EventFor(string word) => word switch
    {
        "started" => LevelStarted,
        "completed" => LevelCompleted,
        "failed" => LevelFailed,
        _ => throw new ArgumentException($"No level event is called '{word}'.", nameof(word)),
    };

    public void Dispose()
    {
        if (DataDirectory is null)
        {
            return;
        }

        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is not worth failing a test for.
        }
    }
}
