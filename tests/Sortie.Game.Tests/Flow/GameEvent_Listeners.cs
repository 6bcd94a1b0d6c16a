/*
 * Pins down how GameEvent calls its listeners: the order, removal during a run, double
 * registration and the empty cases. Each callback appends a name to _ran, so the list shows both
 * order and count.
 */
using Quarn;

namespace Sortie.Game.Tests.Flow;

public class GameEvent_Listeners
{
    private readonly GameEvent _event = new();
    private readonly List<string> _ran = [];

    /// <summary>
    /// The listener returned is not yet registered; the test calls AddSelf, and the order of those
    /// calls is what counts.
    /// </summary>
    private GameEventListener Listener(string name)
    {
        var l = new GameEventListener(_event);
        l.AddListener(() => _ran.Add(name));
        return l;
    }

    [Fact]
    public void Listeners_run_newest_first()
    {
        Listener("A").AddSelf();
        Listener("B").AddSelf();
        _event.TriggerEvent();
        Assert.Equal(["B", "A"], _ran);
    }

    [Fact]
    public void A_listener_removing_itself_mid_run_leaves_the_others_running_once()
    {
        Listener("A").AddSelf();
        var self = new GameEventListener(_event);
        self.AddListener(() =>
        {
            _ran.Add("self");
            self.RemoveSelf();
        });
        self.AddSelf();
        // Registered last, C runs first; "self" then drops out while the event is still running,
        // and A, still to come, must be neither skipped nor repeated.
        Listener("C").AddSelf();

        _event.TriggerEvent();
        Assert.Equal(["C", "self", "A"], _ran);
        Assert.Equal(2, _event.listeners.Count);
    }

    [Fact]
    public void A_listener_registered_twice_runs_twice_until_one_registration_is_removed()
    {
        var a = Listener("A");
        a.AddSelf();
        a.AddSelf();
        _event.TriggerEvent();
        Assert.Equal(["A", "A"], _ran);

        _ran.Clear();
        a.RemoveSelf();
        _event.TriggerEvent();
        Assert.Equal(["A"], _ran);
    }

    [Fact]
    public void Raising_without_listeners_or_callbacks_does_nothing()
    {
        new GameEventListener(_event).AddSelf();
        _event.TriggerEvent();
        new GameEvent().TriggerEvent();
        Assert.Empty(_ran);
    }
}
