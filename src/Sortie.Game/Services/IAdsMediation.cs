namespace Quarn;

/// <summary>The ads mediation service: for the game, only the notice that it has started.</summary>
public interface IAdsMediation
{
    /// <summary>True once <see cref="Initialized"/> has been raised; a late listener asks this first.</summary>
    bool IsInitialized { get; }

    /// <summary>Raised once, on the main thread, when the service has started.</summary>
    event Action<AdsConfiguration>? Initialized;
}
