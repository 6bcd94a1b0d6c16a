/*
 * Pins down what one level report leaves behind: an info line, a publisher record and two
 * analytics events. The theory sets level and attempt on the manager, sends one of four reports by
 * its word, and compares the log and the parsed report file field by field. The second test
 * follows the coin amount from the game start into the reward of a later completion.
 */
using Quarn;

namespace Sortie.Game.Tests.Analytics;

public sealed class AnalyticsManager_LevelReports
{
    /// <summary>
    /// Log lines and event names pad the level to two digits, so 7 gives level_07 and 123 stays
    /// level_123. The mission name and id are not padded: the same 7 gives level_7 and 7.
    /// </summary>
    [Theory]
    [InlineData("started", 7, 1, "level_07_started, attempt: 1, move_count: 0", "level_07_started")]
    [InlineData("completed", 123, 1, "level_123_completed, attempt: 1, move_count: 0", "level_123_completed")]
    [InlineData("failed", 7, 3, "level_07_failed, attempt: 3, move_count: 0", "level_07_failed")]
    [InlineData("abandoned", 10, 2, "level_10_abandoned, attempt: 2, move_count: 0", "level_10_abandoned")]
    public void A_level_report_logs_one_line_reports_the_mission_then_sends_the_per_level_and_general_events(
        string word, int level, int attempt, string logLine, string perLevelEvent)
    {
        using var rig = new AnalyticsRig();
        rig.Manager.levelID = level;
        rig.Manager.attemptOnLevel = attempt;

        rig.SendLevelReport(word);

        Assert.Single(rig.InfoLines(), logLine);
        var reports = rig.Reports();
        Assert.Equal(3, reports.Count);
        // File order is sending order, so index 0 proves the publisher hears of the level before
        // the two analytics events.
        var mission = reports[0];
        Assert.Equal("publisher", mission.GetProperty("sink").GetString());
        Assert.Equal("mission_" + word, mission.GetProperty("kind").GetString());
        Assert.False(mission.GetProperty("isTutorial").GetBoolean());
        Assert.Equal("level", mission.GetProperty("missionType").GetString());
        Assert.Equal("level_" + level, mission.GetProperty("missionName").GetString());
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), mission.GetProperty("missionId").GetString());
        Assert.Equal(attempt, mission.GetProperty("missionAttempt").GetInt32());

        // A start has no score; the other three report 0.
        Assert.Equal(word != "started", mission.TryGetProperty("userScore", out var score));
        // For a start the out value is a default JsonElement, and reading a number from it would
        // throw.
        if (word != "started")
        {
            Assert.Equal(0, score.GetInt32());
        }

        // Only a completion has a reward, and it is there even though no coin amount was given in
        // this test.
        Assert.Equal(word == "completed", mission.TryGetProperty("reward", out _));
        Assert.Equal([perLevelEvent, "level_" + word], rig.Events());
    }

    [Fact]
    public void A_completion_carries_the_coin_reward_given_at_game_start()
    {
        using var rig = new AnalyticsRig();
        // The amount is passed only here, so the manager has to hold on to 25 until the completion
        // is sent.
        rig.Manager.SendGameStartEvent(25);
        rig.Manager.levelID = 123;

        rig.Manager.SendLevelCompleted();

        var publisher = rig.PublisherReports();
        Assert.Equal(["game_start", "mission_completed"], publisher.Select(r => r.GetProperty("kind").GetString()));
        var currencies = publisher[1].GetProperty("reward").GetProperty("product").GetProperty("virtualCurrencies");
        var coin = Assert.Single(currencies.EnumerateArray());
        Assert.Equal("coin", coin.GetProperty("name").GetString());
        Assert.Equal("soft", coin.GetProperty("type").GetString());
        Assert.Equal(25, coin.GetProperty("amount").GetInt32());
        // The expected currency is a new instance, so this comparison goes by its values and not
        // by reference.
        Assert.Equal(new VirtualCurrency("coin", "soft", 25), rig.Manager.GetReward().Product.VirtualCurrencies[0]);
    }
}
