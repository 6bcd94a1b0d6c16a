namespace Quarn;

/// <summary>The attribution service: for the game, only the device's advertising identifier.</summary>
public interface IAttribution
{
    /// <summary>Asks for the identifier; <paramref name="answer"/> is called once, on the main thread, on a later frame.</summary>
    void RequestAdvertisingId(Action<string> answer);
}
