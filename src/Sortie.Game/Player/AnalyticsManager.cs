/*
 * Turns level events and direct calls into debug log lines, publisher mission reports and named
 * analytics events. OnEnable ties the three level listeners to their Send methods, and Awake ties
 * the World's quit to SendLevelAbandoned. The level reports read levelID, attemptOnLevel,
 * moveCountOnLevel and constantReward at the moment of sending, so these must be current before an
 * event is raised. The class itself never advances levelID or attemptOnLevel; it only counts moves
 * and resets.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Quarn;

/// <summary>
/// Reports the game's start and the player's way through the levels to the publisher's services and
/// the analytics service, and writes each level report to the debug log. Sends and forgets.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    private const string MissionType = "level";

    public int levelID = 1;
    public int attemptOnLevel = 1;
    public int moveCountOnLevel;
    public int constantReward;

    public GameEventListener? onLevelComplete;
    public GameEventListener? onLevelFailed;
    public GameEventListener? onLevelStart;

    /// <summary>
    /// Each handler's delegate is made once in the constructor, so subscribing and unsubscribing
    /// pass the same object and enabling again allocates nothing.
    /// </summary>
    private readonly Action _sendLevelCompleted;
    private readonly Action _sendLevelFailed;
    private readonly Action _sendLevelStarted;
    private readonly Action _onQuitting;
    private IPublisherServices? _publisher;
    private IAnalyticsService? _analytics;
    private bool _listening;
    private bool _quitSubscribed;

    public AnalyticsManager()
    {
        _sendLevelCompleted = SendLevelCompleted;
        _sendLevelFailed = SendLevelFailed;
        _sendLevelStarted = SendLevelStarted;
        _onQuitting = SendLevelAbandoned;
    }

    /// <summary>Where the structured reports go; the World's publisher (its local report log) unless set.</summary>
    [AllowNull]
    public IPublisherServices Publisher
    {
        // Looked up on first use and then kept; setting null drops the kept service, so the next
        // read asks the World again.
        get => _publisher ??= PlatformServices.Of(World).Publisher;
        set => _publisher = value;
    }

    /// <summary>Where the named events go; the World's analytics service (its local report log) unless set.</summary>
    [AllowNull]
    public IAnalyticsService Analytics
    {
        get => _analytics ??= PlatformServices.Of(World).Analytics;
        set => _analytics = value;
    }

    /// <summary>
    /// Stores the reward that later completion reports carry, so it belongs before the first
    /// completed level; until then constantReward is 0 unless set directly.
    /// </summary>
    public void SendGameStartEvent(int _constantReward)
    {
        constantReward = _constantReward;
        Publisher.GameStarted();
    }

    public void SendLevelStarted()
    {
        // The count is per attempt: each board put in play starts from none.
        moveCountOnLevel = 0;
        // Runs after the reset above, so a started line shows move_count 0.
        LogLevelLine("level_{0:00}_started, attempt: {1}, move_count: {2}");
        Publisher.MissionStarted(false, MissionType, MissionName(), MissionId(), attemptOnLevel);
        // Two events go out: one naming the level, such as level_03_started, and one shared by all
        // levels, so totals need no summing over levels.
        Analytics.LogEvent(PerLevel("level_{0:00}_started"));
        Analytics.LogEvent("level_started");
    }

    public void SendLevelCompleted()
    {
        LogLevelLine("level_{0:00}_completed, attempt: {1}, move_count: {2}");
        Publisher.MissionCompleted(false, MissionType, MissionName(), MissionId(), 0, attemptOnLevel, GetReward());
        Analytics.LogEvent(PerLevel("level_{0:00}_completed"));
        Analytics.LogEvent("level_completed");
    }

    public void SendLevelFailed()
    {
        LogLevelLine("level_{0:00}_failed, attempt: {1}, move_count: {2}");
        Publisher.MissionFailed(false, MissionType, MissionName(), MissionId(), 0, attemptOnLevel);
        Analytics.LogEvent(PerLevel("level_{0:00}_failed"));
        Analytics.LogEvent("level_failed");
    }

    /// <summary>
    /// Runs when the World quits, whatever state the level is in: nothing here checks that one is
    /// still being played.
    /// </summary>
    public void SendLevelAbandoned()
    {
        LogLevelLine("level_{0:00}_abandoned, attempt: {1}, move_count: {2}");
        Publisher.MissionAbandoned(false, MissionType, MissionName(), MissionId(), 0, attemptOnLevel);
        Analytics.LogEvent(PerLevel("level_{0:00}_abandoned"));
        Analytics.LogEvent("level_abandoned");
    }

    public void SendBoosterUsed(string _booster)
    {
        var perLevel = string.Format(CultureInfo.InvariantCulture, "level_{0:00}_booster_{1}_used", levelID, _booster);
        World.Log.Info(perLevel);
        Analytics.LogEvent(perLevel);
        Analytics.LogEvent("booster_" + _booster + "_used");
    }

    /// <summary>
    /// With the level wanted, message "shop" on level 3 logs "shop, level 03" and sends
    /// "level_03_shop", then "shop". Without it, only the plain message is logged and sent. A null
    /// message is treated as empty.
    /// </summary>
    public void SendCustomEvent(string? _message, bool _withLevelID)
    {
        var message = _message ?? string.Empty;
        if (_withLevelID)
        {
            World.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}, level {1:00}", message, levelID));
            Analytics.LogEvent(string.Format(CultureInfo.InvariantCulture, "level_{0:00}_{1}", levelID, message));
        }
        else
        {
            World.Log.Info(message);
        }

        Analytics.LogEvent(message);
    }

    /// <summary>A move on the board was completed (soldiers went over); the level reports carry the count.</summary>
    public void CountMove() => moveCountOnLevel++;

    /// <summary>
    /// Passing false changes nothing; passing true returns the attempt to 1 and the move count to
    /// 0.
    /// </summary>
    public void ResetVariables(bool _resetAttempt)
    {
        if (_resetAttempt)
        {
            attemptOnLevel = 1;
            moveCountOnLevel = 0;
        }
    }

    /// <summary>
    /// Builds a new reward on each call, holding one coin entry of constantReward; only the
    /// completed report uses it.
    /// </summary>
    public Reward GetReward() => new(new Product([new VirtualCurrency("coin", "soft", constantReward)]));

    protected override void Awake()
    {
        base.Awake();

        // Only the one instance reports the quit; a duplicate is on its way out.
        if (ReferenceEquals(Instance, this))
        {
            World.Quitting += _onQuitting;
            _quitSubscribed = true;
        }
    }

    protected override void OnEnable()
    {
        // The flag keeps a repeated enable from adding the listeners twice, and an object already
        // being destroyed takes on none.
        if (SceneObject.IsDestroying || _listening)
        {
            return;
        }

        _listening = true;
        onLevelComplete?.AddSelf();
        onLevelFailed?.AddSelf();
        onLevelStart?.AddSelf();
        onLevelComplete?.AddListener(_sendLevelCompleted);
        onLevelFailed?.AddListener(_sendLevelFailed);
        onLevelStart?.AddListener(_sendLevelStarted);
    }

    protected override void OnDisable()
    {
        // Undoes only what OnEnable did, so a disable without a matching enable removes nothing.
        if (!_listening)
        {
            return;
        }

        _listening = false;
        onLevelComplete?.RemoveSelf();
        onLevelFailed?.RemoveSelf();
        onLevelStart?.RemoveSelf();
        onLevelComplete?.RemoveListener(_sendLevelCompleted);
        onLevelFailed?.RemoveListener(_sendLevelFailed);
        onLevelStart?.RemoveListener(_sendLevelStarted);
    }

    protected override void OnDestroy()
    {
        // Only the instance that subscribed in Awake lets go of the quit event, which would
        // otherwise keep a reference to this destroyed component.
        if (_quitSubscribed)
        {
            World.Quitting -= _onQuitting;
            _quitSubscribed = false;
        }
    }

    /// <summary>
    /// The format takes level, attempt and moves in that order: level 3, attempt 2, 5 moves gives
    /// "level_03_completed, attempt: 2, move_count: 5".
    /// </summary>
    private void LogLevelLine(string format) =>
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, format, levelID, attemptOnLevel, moveCountOnLevel));

    private string PerLevel(string format) => string.Format(CultureInfo.InvariantCulture, format, levelID);

    /// <summary>
    /// Not padded, unlike the event names: level 7 is "level_7" here but "level_07" in PerLevel.
    /// </summary>
    private string MissionName() => "level_" + levelID.ToString(CultureInfo.InvariantCulture);

    private string MissionId() => levelID.ToString(CultureInfo.InvariantCulture);
}
