namespace Quarn;

/// <summary>
/// The listening half of a <see cref="GameEvent"/>, embedded in the component that listens.
/// Callbacks wired by a builder and callbacks added at run time both run when the event fires.
/// </summary>
public sealed class GameEventListener
{
    private readonly List<Action> _wired = [];
    private readonly List<Action> _added = [];

    public GameEventListener(GameEvent? gameEvent = null) => this.gameEvent = gameEvent;

    public GameEvent? gameEvent { get; set; }

    /// <summary>True when at least one callback is bound.</summary>
    public bool onTriggered => _wired.Count + _added.Count > 0;

    public void AddSelf() => gameEvent?.AddListener(this);

    public void RemoveSelf() => gameEvent?.RemoveListener(this);

    /// <summary>Binds a callback the way the scene's builder does; run-time removal leaves it.</summary>
    public void Wire(Action callback) => _wired.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    public void AddListener(Action callback) => _added.Add(callback ?? throw new ArgumentNullException(nameof(callback)));

    public void RemoveListener(Action callback) => _added.Remove(callback);

    public void OnTriggered()
    {
        if (!onTriggered)
        {
            return;
        }

        // A copy, so a callback that adds or removes callbacks does not change this run.
        foreach (var a in _wired.ToArray())
        {
            a();
        }

        foreach (var a in _added.ToArray())
        {
            a();
        }
    }
}
