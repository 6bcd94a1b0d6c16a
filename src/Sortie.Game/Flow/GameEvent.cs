namespace Quarn;

/// <summary>
/// An event asset: raisers and listeners both hold the asset, never each other.
/// Listeners run newest first, so one that removes itself mid-run disturbs nobody still to come.
/// </summary>
public sealed class GameEvent
{
    public GameEvent(string name = "GameEvent") => Name = name;

    public string Name { get; }

    public List<GameEventListener> listeners { get; } = [];

    public void TriggerEvent()
    {
        for (var i = listeners.Count - 1; i >= 0; i--)
        {
            if (i < listeners.Count)
            {
                listeners[i].OnTriggered();
            }
        }
    }

    public void AddListener(GameEventListener listener) => listeners.Add(listener);

    public void RemoveListener(GameEventListener listener) => listeners.Remove(listener);
}
