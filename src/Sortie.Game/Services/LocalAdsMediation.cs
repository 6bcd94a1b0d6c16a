using Sortie.Engine.Core;

namespace Quarn;

/// <summary>The desktop shows no ads: the mediation service only reports that it has started, a moment after it is begun.</summary>
public sealed class LocalAdsMediation : IAdsMediation
{
    public const float DefaultStartupSeconds = 0.3f;

    private readonly World _world;
    private bool _begun;

    public LocalAdsMediation(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public bool IsInitialized { get; private set; }

    public event Action<AdsConfiguration>? Initialized;

    /// <summary>Begins the start-up, which ends <paramref name="seconds"/> of real time later; asking twice changes nothing.</summary>
    public void Begin(float seconds = DefaultStartupSeconds)
    {
        if (_begun || IsInitialized)
        {
            return;
        }

        _begun = true;
        _world.Tweens.DelayedCall(seconds, Initialize, realTime: true);
    }

    /// <summary>Reports the service started now, unless it already has.</summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        Initialized?.Invoke(new AdsConfiguration(true));
    }
}
