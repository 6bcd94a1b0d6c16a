using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Sortie.Engine.Core;
using Sortie.Engine.Time;

namespace Quarn;

/// <summary>
/// The desktop build sends its reports nowhere: both services write one compact JSON object per
/// report to "analytics.jsonl" in the data folder, so a developer can read what a phone build would
/// have sent. Only what the game reports goes in; nothing that names the player or the machine.
/// As the publisher's stand-in it also reports its core started a moment after <see cref="BeginCore"/>,
/// and hands out the splash settings of the content folder.
/// </summary>
public sealed class LocalReportLog : IPublisherServices, IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    public const float DefaultCoreStartupSeconds = 0.5f;

    private const string PublisherSink = "publisher";
    private const string AnalyticsSink = "analytics";

    private readonly World _world;
    private readonly Log _log;
    private readonly IWallClock _clock;
    private readonly List<string> _lines = [];
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _writer;
    private int _memoryCapacity = 10_000;
    private bool _failing;
    private bool _coreBegun;

    /// <summary>Writes into the World's data folder, or keeps the lines in memory when it has none.</summary>
    public LocalReportLog(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        _log = world.Log;
        _clock = world.Time.WallClock;
        FilePath = world.Options.DataDirectory is { } dir ? Path.Combine(dir, FileName) : null;
        _writer = new Utf8JsonWriter(_buffer);
    }

    /// <summary>The file the reports are appended to; null when they stay in memory.</summary>
    public string? FilePath { get; }

    /// <summary>How many recent lines <see cref="Lines"/> keeps before dropping the oldest.</summary>
    public int MemoryCapacity
    {
        get => _memoryCapacity;
        set => _memoryCapacity = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The memory capacity is at least one line.");
    }

    /// <summary>Every line reported so far (the most recent ones), whether or not it reached the file.</summary>
    public IReadOnlyList<string> Lines => _lines;

    public bool IsCoreInitialized { get; private set; }

    public event Action? CoreInitialized;

    /// <summary>The content folder's splash settings, or the defaults when the World has none.</summary>
    public SplashSettings GetSplashSettings() =>
        _world.Resources.Load<SplashSettings>(ContentNames.SplashSettingsResource) ?? SplashSettings.Default;

    /// <summary>Begins the core's start-up, which ends <paramref name="seconds"/> of real time later; asking twice changes nothing.</summary>
    public void BeginCore(float seconds = DefaultCoreStartupSeconds)
    {
        if (_coreBegun || IsCoreInitialized)
        {
            return;
        }

        _coreBegun = true;
        _world.Tweens.DelayedCall(seconds, InitializeCore, realTime: true);
    }

    /// <summary>Reports the core started now, unless it already has.</summary>
    public void InitializeCore()
    {
        if (IsCoreInitialized)
        {
            return;
        }

        IsCoreInitialized = true;
        CoreInitialized?.Invoke();
    }

    public void GameStarted()
    {
        Begin(PublisherSink, "game_start");
        Finish();
    }

    public void MissionStarted(bool isTutorial, string missionType, string missionName, string missionId, int missionAttempt)
    {
        BeginMission("mission_started", isTutorial, missionType, missionName, missionId);
        _writer.WriteNumber("missionAttempt", missionAttempt);
        Finish();
    }

    public void MissionCompleted(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt, Reward? reward)
    {
        BeginMission("mission_completed", isTutorial, missionType, missionName, missionId);
        _writer.WriteNumber("userScore", userScore);
        _writer.WriteNumber("missionAttempt", missionAttempt);
        if (reward is not null)
        {
            WriteReward(reward);
        }

        Finish();
    }

    public void MissionFailed(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt)
    {
        BeginMission("mission_failed", isTutorial, missionType, missionName, missionId);
        _writer.WriteNumber("userScore", userScore);
        _writer.WriteNumber("missionAttempt", missionAttempt);
        Finish();
    }

    public void MissionAbandoned(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt)
    {
        BeginMission("mission_abandoned", isTutorial, missionType, missionName, missionId);
        _writer.WriteNumber("userScore", userScore);
        _writer.WriteNumber("missionAttempt", missionAttempt);
        Finish();
    }

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Begin(AnalyticsSink, "event");
        _writer.WriteString("name", name);
        Finish();
    }

    private void BeginMission(string kind, bool isTutorial, string missionType, string missionName, string missionId)
    {
        ArgumentNullException.ThrowIfNull(missionType);
        ArgumentNullException.ThrowIfNull(missionName);
        ArgumentNullException.ThrowIfNull(missionId);
        Begin(PublisherSink, kind);
        _writer.WriteBoolean("isTutorial", isTutorial);
        _writer.WriteString("missionType", missionType);
        _writer.WriteString("missionName", missionName);
        _writer.WriteString("missionId", missionId);
    }

    private void WriteReward(Reward reward)
    {
        _writer.WriteStartObject("reward");
        _writer.WriteStartObject("product");
        _writer.WriteStartArray("virtualCurrencies");
        foreach (var currency in reward.Product.VirtualCurrencies)
        {
            _writer.WriteStartObject();
            _writer.WriteString("name", currency.Name);
            _writer.WriteString("type", currency.Type);
            _writer.WriteNumber("amount", currency.Amount);
            _writer.WriteEndObject();
        }

        _writer.WriteEndArray();
        _writer.WriteEndObject();
        _writer.WriteEndObject();
    }

    private void Begin(string sink, string kind)
    {
        _buffer.Clear();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteString("sink", sink);
        _writer.WriteString("kind", kind);
    }

    private void Finish()
    {
        _writer.WriteString("time", _clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        _writer.WriteEndObject();
        _writer.Flush();
        Append(Encoding.UTF8.GetString(_buffer.WrittenSpan));
    }

    private void Append(string line)
    {
        if (_lines.Count >= MemoryCapacity)
        {
            _lines.RemoveRange(0, Math.Max(1, MemoryCapacity / 10));
        }

        _lines.Add(line);
        if (FilePath is null)
        {
            return;
        }

        try
        {
            // Opened per line: reports are few, and a crash then never leaves one half-written.
            File.AppendAllText(FilePath, line + "\n");
            _failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // A full disk or a read-only folder must not stop play; one warning per spell of failures is enough.
            if (!_failing)
            {
                _failing = true;
                _log.Warn($"Analytics reports cannot be written to '{FilePath}' ({ex.GetType().Name}: {ex.Message}); they are kept in memory.");
            }
        }
    }
}
