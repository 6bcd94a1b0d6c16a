/*
 * Checks that quitting the world reports the current level as abandoned, and does so once. The
 * tests quit after a completed level, with a duplicate manager present, and after the manager was
 * destroyed, then look for the abandoned record in the report file.
 */
namespace Sortie.Game.Tests.Analytics;

public sealed class AnalyticsManager_Quitting
{
    [Fact]
    public void Quitting_after_a_completion_abandons_that_same_level_once()
    {
        using var rig = new AnalyticsRig();
        rig.Manager.levelID = 5;
        rig.Manager.attemptOnLevel = 2;
        rig.LevelCompleted.TriggerEvent();
        rig.Host.Step();

        rig.World.Quit();
        // The second quit must add nothing, which the exact lists of missions and events below
        // confirm.
        rig.World.Quit();

        var missions = rig.PublisherReports();
        Assert.Equal(["mission_completed", "mission_abandoned"], missions.Select(r => r.GetProperty("kind").GetString()));
        // The completion has not moved the manager on: level 5 and attempt 2, set before it, are
        // what the quit reports.
        Assert.Equal("level_5", missions[1].GetProperty("missionName").GetString());
        Assert.Equal(2, missions[1].GetProperty("missionAttempt").GetInt32());
        Assert.Equal(0, missions[1].GetProperty("userScore").GetInt32());
        Assert.Equal(["level_05_completed", "level_completed", "level_05_abandoned", "level_abandoned"], rig.Events());
        Assert.Contains("level_05_abandoned, attempt: 2, move_count: 0", rig.InfoLines());
    }

    [Fact]
    public void A_duplicate_manager_does_not_report_the_quit_a_second_time()
    {
        using var rig = new AnalyticsRig();
        rig.AddManager();

        // Quitting in the very frame the duplicate woke, before it has left the scene.
        rig.World.Quit();

        Assert.Single(rig.PublisherReports(), r => r.GetProperty("kind").GetString() == "mission_abandoned");
    }

    [Fact]
    public void A_destroyed_manager_no_longer_reports_the_quit()
    {
        using var rig = new AnalyticsRig();
        rig.World.Destroy(rig.Manager.SceneObject);
        // A frame passes so that the destruction has taken effect before the quit.
        rig.Host.Step();

        rig.World.Quit();

        Assert.Empty(rig.Reports());
    }
}
