namespace Quarn;

/// <summary>What the ads mediation service hands over when it has started; the game reads none of it.</summary>
public sealed record AdsConfiguration(bool IsSuccessfullyInitialized);
