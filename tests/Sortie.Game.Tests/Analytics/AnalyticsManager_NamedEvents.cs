/*
 * Checks custom and booster events, which are logged once and sent to the analytics sink but never
 * to the publisher.
 */
namespace Sortie.Game.Tests.Analytics;

public sealed class AnalyticsManager_NamedEvents
{
    /// <summary>
    /// With the level flag a custom event goes out twice, as level_03_x and then x; without it only
    /// the bare name is sent. A null name is logged and sent as an empty string. A booster sends
    /// both forms, though its log line shows just the one with the level.
    /// </summary>
    [Theory]
    [InlineData("custom", "x", true, 3, "x, level 03", new[] { "level_03_x", "x" })]
    [InlineData("custom", "x", true, 123, "x, level 123", new[] { "level_123_x", "x" })]
    [InlineData("custom", "refill_lives_offer_shown", false, 3, "refill_lives_offer_shown", new[] { "refill_lives_offer_shown" })]
    [InlineData("custom", null, false, 3, "", new[] { "" })]
    [InlineData("booster", "hint", false, 3, "level_03_booster_hint_used", new[] { "level_03_booster_hint_used", "booster_hint_used" })]
    public void Named_events_go_to_the_analytics_service_only(string what, string? name, bool withLevel, int level, string logLine, string[] events)
    {
        using var rig = new AnalyticsRig();
        rig.Manager.levelID = level;

        if (what == "booster")
        {
            rig.Manager.SendBoosterUsed(name!);
        }
        else
        {
            rig.Manager.SendCustomEvent(name, withLevel);
        }

        Assert.Equal([logLine], rig.InfoLines());
        Assert.Equal(events, rig.Events());
        Assert.Empty(rig.PublisherReports());
    }
}
