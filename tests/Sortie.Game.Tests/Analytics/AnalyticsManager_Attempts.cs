/*
 * Checks that the attempt and move counters held by the manager reach its level reports. Each test
 * sets the counters directly, sends reports by raising a level event or calling the manager, and
 * reads the outcome back through the rig.
 */
namespace Sortie.Game.Tests.Analytics;

public sealed class AnalyticsManager_Attempts
{
    [Fact]
    public void A_retry_after_a_failure_starts_the_same_level_with_the_next_attempt()
    {
        using var rig = new AnalyticsRig();
        rig.Manager.levelID = 4;

        rig.LevelFailed.TriggerEvent();
        // A report carries the counter as it stands when sent, so the failure goes out with 1 and
        // the start after this increment with 2.
        rig.Manager.attemptOnLevel++; // what the failed panel's retry does before restarting
        rig.LevelStarted.TriggerEvent();

        var missions = rig.PublisherReports();
        Assert.Equal(["mission_failed", "mission_started"], missions.Select(r => r.GetProperty("kind").GetString()));
        Assert.Equal([1, 2], missions.Select(r => r.GetProperty("missionAttempt").GetInt32()));
        Assert.All(missions, r => Assert.Equal("4", r.GetProperty("missionId").GetString()));
        Assert.Equal(["level_04_failed, attempt: 1, move_count: 0", "level_04_started, attempt: 2, move_count: 0"], rig.InfoLines());
    }

    [Theory]
    [InlineData(true, "level_04_started, attempt: 1, move_count: 0")]
    [InlineData(false, "level_04_started, attempt: 3, move_count: 0")]
    public void Resetting_with_the_attempt_flag_starts_counting_again_and_every_start_counts_its_moves_from_none(bool resetAttempt, string nextStartLine)
    {
        using var rig = new AnalyticsRig();
        rig.Manager.levelID = 4;
        rig.Manager.attemptOnLevel = 3;
        rig.Manager.moveCountOnLevel = 5;

        // True takes the count of 3 back to 1 and false leaves it at 3, while the 5 moves are
        // logged as 0 either way.
        rig.Manager.ResetVariables(resetAttempt);
        rig.Manager.SendLevelStarted();

        Assert.Equal([nextStartLine], rig.InfoLines());
    }
}
