/*
 * Checks when the manager reacts to the three level events it listens to. The tests raise events
 * on the rig while enabling, disabling, deactivating or duplicating managers, then count publisher
 * records and the listeners left on each event. A report must be sent once per event by an enabled
 * manager, and an event must keep no listener after the manager is switched off.
 */
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Analytics;

public sealed class AnalyticsManager_Listeners
{
    [Theory]
    [InlineData("started")]
    [InlineData("completed")]
    [InlineData("failed")]
    public void A_level_event_sends_its_report_only_while_the_manager_is_enabled(string word)
    {
        using var rig = new AnalyticsRig();
        var levelEvent = rig.EventFor(word);

        // Of the three triggers the middle one falls while the manager is disabled, so two reports
        // are expected. The third also shows that enabling registers the listener again.
        levelEvent.TriggerEvent();
        rig.Manager.Enabled = false;
        levelEvent.TriggerEvent();
        rig.Manager.Enabled = true;
        levelEvent.TriggerEvent();

        Assert.Equal(["mission_" + word, "mission_" + word], rig.PublisherReports().Select(r => r.GetProperty("kind").GetString()));
    }

    [Fact]
    public void Each_level_event_sends_only_its_own_report_and_disabling_unregisters_all_three()
    {
        using var rig = new AnalyticsRig();

        rig.LevelStarted.TriggerEvent();
        rig.LevelCompleted.TriggerEvent();
        rig.LevelFailed.TriggerEvent();
        // This switches off the whole object instead of the component, and the listeners must be
        // gone in that case too.
        rig.Manager.SceneObject.SetActive(false);

        Assert.Equal(["mission_started", "mission_completed", "mission_failed"], rig.PublisherReports().Select(r => r.GetProperty("kind").GetString()));
        Assert.Empty(rig.LevelStarted.listeners);
        Assert.Empty(rig.LevelCompleted.listeners);
        Assert.Empty(rig.LevelFailed.listeners);
    }

    [Fact]
    public void A_duplicate_manager_neither_becomes_the_instance_nor_reports_the_level_twice()
    {
        using var rig = new AnalyticsRig();
        // The duplicate is wired to the same events as the first manager, so if it stayed
        // registered the start would be reported twice.
        var duplicate = rig.AddManager();

        rig.LevelStarted.TriggerEvent();
        rig.Host.Step();

        Assert.Same(rig.Manager, Singleton<AnalyticsManager>.Instance);
        Assert.True(duplicate.IsDestroyed);
        Assert.Single(rig.PublisherReports());
        Assert.Single(rig.LevelStarted.listeners);
    }

    [Fact]
    public void A_manager_without_listeners_still_reports_when_called()
    {
        using var rig = new AnalyticsRig(withListeners: false);
        var bare = rig.AddManager(withListeners: false);
        // This listener exists but has no event, while the rig assigns no listeners at all to its
        // own manager. The toggles below take both through disabling and enabling, which must log
        // no error.
        bare.onLevelStart = new GameEventListener(gameEvent: null);

        bare.Enabled = false;
        bare.Enabled = true;
        rig.Manager.SceneObject.SetActive(false);
        rig.Manager.SceneObject.SetActive(true);
        rig.Manager.SendLevelStarted();

        Assert.Single(rig.PublisherReports());
        Assert.DoesNotContain(rig.World.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
