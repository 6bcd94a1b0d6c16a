using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Sortie.Engine.Core;
using Sortie.Engine.Routines;

namespace Quarn;

/// <summary>
/// Keeps the splash up until the ads mediation service and the publisher's core have started and the
/// logos have been shown, then brings in the game scene; the forced timeout brings it in regardless.
/// It starts no service itself, it only listens.
/// </summary>
public sealed class CustomLoading : Component
{
    public const int FirstSceneIndex = 1;

    private const float AsyncLoadDelay = 0.1f;

    public bool forcedTimeout;
    public float forvedTimeoutSeconds;
    public SceneLoadOperation? asyncLoading;

    private readonly HashSet<Awaitables> _awaitables = [Awaitables.Max, Awaitables.Norv, Awaitables.Logos];
    private readonly Action _onNorvCoreInitialized;
    private readonly Action<AdsConfiguration> _onMaxLoaded;
    private RoutineHandle? _loadAfterTimeOutCoroutine;
    private SplashSettings _NVSplashSetting = SplashSettings.Default;
    private IPublisherServices? _publisher;
    private IAdsMediation? _ads;
    private bool _sceneRequested;

    public CustomLoading()
    {
        _onNorvCoreInitialized = OnNorvCoreInitialized;
        _onMaxLoaded = OnMaxLoaded;
    }

    public enum Awaitables
    {
        Max = 0,
        Norv = 1,
        Logos = 2,
    }

    /// <summary>The publisher's services listened to; the World's unless set before the component wakes.</summary>
    [AllowNull]
    public IPublisherServices Publisher
    {
        get => _publisher ??= PlatformServices.Of(World).Publisher;
        set => _publisher = value;
    }

    /// <summary>The ads mediation service listened to; the World's unless set before the component wakes.</summary>
    [AllowNull]
    public IAdsMediation Ads
    {
        get => _ads ??= PlatformServices.Of(World).Ads;
        set => _ads = value;
    }

    /// <summary>The splash settings read when the component first ran (the defaults before that).</summary>
    public SplashSettings SplashSettings => _NVSplashSetting;

    /// <summary>How many of the three events are still awaited.</summary>
    public int AwaitedCount => _awaitables.Count;

    /// <summary>True once the game scene has been asked for, by the last awaited event or by the timeout.</summary>
    public bool SceneRequested => _sceneRequested;

    public bool IsAwaiting(Awaitables awaitable) => _awaitables.Contains(awaitable);

    public void OnNorvCoreInitialized()
    {
        _awaitables.Remove(Awaitables.Norv);
        TryLoadScene();
        Publisher.CoreInitialized -= _onNorvCoreInitialized;
    }

    public void OnMaxLoaded(AdsConfiguration? configuration)
    {
        World.Log.Info("OnMaxSdkInitialized");
        _awaitables.Remove(Awaitables.Max);
        TryLoadScene();
        Ads.Initialized -= _onMaxLoaded;
    }

    /// <summary>Called by the splash once the game's own logo has been shown.</summary>
    public void StartSecondLogo()
    {
        if (_NVSplashSetting.UseSecondLogo)
        {
            StartRoutine(PlaySecondLogoAnimation());
            return;
        }

        _awaitables.Remove(Awaitables.Logos);
        TryLoadScene();
    }

    public IEnumerator PlaySecondLogoAnimation()
    {
        var elapsed = 0f;
        while (true)
        {
            if (elapsed >= _NVSplashSetting.SecondLogoLength)
            {
                _awaitables.Remove(Awaitables.Logos);
                TryLoadScene();
                yield break;
            }

            elapsed += World.Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
    }

    protected override void Awake()
    {
        // A service that started before this scene did would never raise its notice again: ask first.
        if (Publisher.IsCoreInitialized)
        {
            OnNorvCoreInitialized();
        }
        else
        {
            Publisher.CoreInitialized += _onNorvCoreInitialized;
        }

        if (Ads.IsInitialized)
        {
            OnMaxLoaded(null);
        }
        else
        {
            Ads.Initialized += _onMaxLoaded;
        }
    }

    protected override void Start() => StartRoutine(FirstRun());

    protected override void OnDestroy()
    {
        Publisher.CoreInitialized -= _onNorvCoreInitialized;
        Ads.Initialized -= _onMaxLoaded;
    }

    private IEnumerator FirstRun()
    {
        _NVSplashSetting = Publisher.GetSplashSettings();
        if (forcedTimeout)
        {
            _loadAfterTimeOutCoroutine = StartRoutine(LoadAfterTimeOut());
        }

        if (!_NVSplashSetting.UseAsyncLoading)
        {
            yield break;
        }

        yield return Wait.Seconds(AsyncLoadDelay);
        StartLoadSceneAsync();
    }

    private void StartLoadSceneAsync()
    {
        if (asyncLoading is not null)
        {
            return;
        }

        asyncLoading = World.Scenes.LoadAsync(FirstSceneIndex);
        asyncLoading.AllowSceneActivation = false;
    }

    private void TryLoadScene()
    {
        if (_awaitables.Count != 0)
        {
            return;
        }

        StopRoutine(_loadAfterTimeOutCoroutine);
        _loadAfterTimeOutCoroutine = null;
        ActualLoadScene();
    }

    private void ActualLoadScene()
    {
        // The timeout and the last event, or two notices in one frame, must not bring the game in twice.
        if (_sceneRequested)
        {
            return;
        }

        _sceneRequested = true;
        World.Log.Info("LOADING NEXT SCENE");
        if (_NVSplashSetting.UseAsyncLoading)
        {
            // Asked for before the background load began: begin it now, and let it in as soon as it is ready.
            StartLoadSceneAsync();
            asyncLoading!.AllowSceneActivation = true;
        }
        else
        {
            World.Scenes.Load(FirstSceneIndex);
        }
    }

    private IEnumerator LoadAfterTimeOut()
    {
        yield return Wait.Seconds(forvedTimeoutSeconds);
        _loadAfterTimeOutCoroutine = null;
        ActualLoadScene();
    }
}
