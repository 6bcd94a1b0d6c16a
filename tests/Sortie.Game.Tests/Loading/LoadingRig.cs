/*
 * Builds a headless world in which a test decides when the publisher and ads services report, and
 * can see when loading hands over to the game. The constructor installs the two fakes, registers
 * both scenes and loads scene 0, whose builder creates Loading. A test then calls Step to run
 * frames and Raise to complete one awaited thing, and reads InGame, GameBuilds and GameBuiltAt for
 * the outcome.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Loading;

/// <summary>
/// A World whose scene 0 holds only a <see cref="CustomLoading"/> listening to services the test drives
/// by hand, and whose scene 1 counts how often it was built.
/// </summary>
internal sealed class LoadingRig
{
    /// <summary>
    /// The order matters: settings and fakes go in before scene 0 is built, so CustomLoading meets
    /// them from its first frame. The before callback runs between the two, which lets a test mark
    /// a service as initialized in advance; Loading is still null at that point.
    /// </summary>
    public LoadingRig(SplashSettings settings, bool forcedTimeout = false, float timeoutSeconds = 5f, float frameSeconds = 0.25f, Action<LoadingRig>? before = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { FixedDelta = frameSeconds });
        Publisher.Settings = settings;
        var services = PlatformServices.Of(World);
        services.Publisher = Publisher;
        services.Ads = Ads;
        before?.Invoke(this);
        World.Scenes.Register(0, w =>
        {
            Loading = new SceneObject(w, "CustomLoading").AddComponent<CustomLoading>();
            Loading.forcedTimeout = forcedTimeout;
            Loading.forvedTimeoutSeconds = timeoutSeconds;
        });
        World.Scenes.Register(1, w =>
        {
            GameBuilds++;
            GameBuiltAt = w.Time.RealTime;
            _ = new SceneObject(w, "game");
        });
        World.Scenes.LoadNow(0);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public FakePublisher Publisher { get; } = new();

    public FakeAds Ads { get; } = new();

    public CustomLoading Loading { get; private set; } = null!;

    public int GameBuilds { get; private set; }

    /// <summary>Real seconds from the first frame (the loading scene's first run) to the game scene's build.</summary>
    public double GameBuiltAt { get; private set; } = -1;

    public bool InGame => World.Scenes.ActiveSceneIndex == 1;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Max and Norv report at once. Anything else starts the second logo, which is done only after
    /// its length has run, or immediately when the settings turn it off.
    /// </summary>
    public void Raise(CustomLoading.Awaitables awaitable)
    {
        switch (awaitable)
        {
            case CustomLoading.Awaitables.Max:
                Ads.Raise();
                break;
            case CustomLoading.Awaitables.Norv:
                Publisher.Raise();
                break;
            default:
                Loading.StartSecondLogo();
                break;
        }
    }

    internal sealed class FakePublisher : IPublisherServices
    {
        public SplashSettings Settings { get; set; } = SplashSettings.Default;

        public bool IsCoreInitialized { get; set; }

        /// <summary>
        /// Counts the handlers now subscribed, so a test can see whether the loader has let go; an
        /// event without handlers is null and counts as 0.
        /// </summary>
        public int Listeners => CoreInitialized?.GetInvocationList().Length ?? 0;

        public event Action? CoreInitialized;

        public SplashSettings GetSplashSettings() => Settings;

        public void Raise()
        {
            // The flag is set before the event goes out, so a handler that reads it back already
            // sees true.
            IsCoreInitialized = true;
            CoreInitialized?.Invoke();
        }

        public void GameStarted()
        {
        }

        public void MissionStarted(bool isTutorial, string missionType, string missionName, string missionId, int missionAttempt)
        {
        }

        public void MissionCompleted(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt, Reward? reward)
        {
        }

        public void MissionFailed(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt)
        {
        }

        public void MissionAbandoned(bool isTutorial, string missionType, string missionName, string missionId, int userScore, int missionAttempt)
        {
        }
    }

    internal sealed class FakeAds : IAdsMediation
    {
        public bool IsInitialized { get; set; }

        public int Listeners => Initialized?.GetInvocationList().Length ?? 0;

        public event Action<AdsConfiguration>? Initialized;

        public void Raise()
        {
            // Same order as in FakePublisher: the flag first, then the event.
            IsInitialized = true;
            Initialized?.Invoke(new AdsConfiguration(true));
        }
    }
}
