namespace Quarn;

/// <summary>The loading scene as its content file sets it: the publisher's splash settings, the first logo's length and the forced timeout.</summary>
public sealed record SplashDefinition
{
    /// <summary>What a missing file would have meant to a phone build: the values that ship.</summary>
    public static SplashDefinition Shipped { get; } = new()
    {
        Settings = new SplashSettings { UseAsyncLoading = true, UseSecondLogo = true, SecondLogoLength = 0.5f },
        FirstLogoLength = 0.9f,
        ForcedTimeout = true,
        ForvedTimeoutSeconds = 4f,
    };

    public SplashSettings Settings { get; init; } = SplashSettings.Default;

    /// <summary>Seconds the game's own logo stays up before the second logo (or the game) follows.</summary>
    public float FirstLogoLength { get; init; }

    public bool ForcedTimeout { get; init; }

    public float ForvedTimeoutSeconds { get; init; }
}
