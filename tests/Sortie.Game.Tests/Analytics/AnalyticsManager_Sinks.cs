/*
 * Checks where the manager sends its reports. When the test assigns its own publisher and
 * analytics sinks, these receive the calls and the report file is not created. When none are
 * assigned, one local log serves as both. The two private recorders turn calls into strings that
 * can be compared in order.
 */
using Quarn;

namespace Sortie.Game.Tests.Analytics;

public sealed class AnalyticsManager_Sinks
{
    [Fact]
    public void Sinks_given_by_the_scene_receive_the_reports_and_no_file_is_written()
    {
        using var rig = new AnalyticsRig();
        var publisher = new RecordingPublisher();
        var analytics = new RecordingAnalytics();
        // Both sinks are set before the first report, because a single report through the local
        // log would create the file that must not exist.
        rig.Manager.Publisher = publisher;
        rig.Manager.Analytics = analytics;
        rig.Manager.levelID = 2;

        rig.LevelStarted.TriggerEvent();
        rig.Manager.SendCustomEvent("x", true);

        // The custom event shows up only in the analytics list. The publisher gets the unpadded
        // level_2, while analytics gets level_02.
        Assert.Equal(["started level_2 #2 attempt 1"], publisher.Calls);
        Assert.Equal(["level_02_started", "level_started", "level_02_x", "x"], analytics.Names);
        Assert.False(File.Exists(rig.ReportFile));
    }

    [Fact]
    public void Without_sinks_both_services_share_one_local_report_log()
    {
        using var rig = new AnalyticsRig();

        // Sharing one instance is what puts publisher and analytics lines in a single file in the
        // order they were sent.
        Assert.Same(rig.Manager.Publisher, rig.Manager.Analytics);
        var local = Assert.IsType<LocalReportLog>(rig.Manager.Publisher);
        Assert.Equal(rig.ReportFile, local.FilePath);
    }

    /// <summary>
    /// Only the text for a started mission keeps the id and attempt, as that is the call the test
    /// compares; the others record just the name.
    /// </summary>
    private sealed class RecordingPublisher : IPublisherServices
    {
        public List<string> Calls { get; } = [];

        public void GameStarted() => Calls.Add("game start");

        public void MissionStarted(bool isTutorial, string missionType, string missionName, string missionId, int missionAttempt) =>
            Calls.Add($"started {missionName} #{missionId} attempt {missionAttempt}");

        public void MissionCompleted(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt, Reward? reward) =>
            Calls.Add($"completed {missionName}");

        public void MissionFailed(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt) =>
            Calls.Add($"failed {missionName}");

        public void MissionAbandoned(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt) =>
            Calls.Add($"abandoned {missionName}");
    }

    /// <summary>
    /// Keeps event names in arrival order, so the test can check that the per-level name comes
    /// before the general one.
    /// </summary>
    private sealed class RecordingAnalytics : IAnalyticsService
    {
        public List<string> Names { get; } = [];

        public void LogEvent(string name) => Names.Add(name);
    }
}
