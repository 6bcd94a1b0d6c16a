namespace Quarn;

/// <summary>
/// What the publisher's services say about the splash: whether the game scene loads in the background,
/// and whether a second logo follows the game's own and for how long.
/// </summary>
public sealed record SplashSettings
{
    /// <summary>The settings a publisher that says nothing gives: a plain load, no second logo.</summary>
    public static SplashSettings Default { get; } = new();

    public bool UseAsyncLoading { get; init; }

    public bool UseSecondLogo { get; init; }

    /// <summary>Seconds the second logo stays up.</summary>
    public float SecondLogoLength { get; init; }
}
