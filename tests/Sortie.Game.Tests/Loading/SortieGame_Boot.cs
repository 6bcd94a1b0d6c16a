/*
 * Boots the whole game headless from its content and watches the splash hand over to the game
 * scene. The tests step frames until the active scene is GameScene.BuildIndex, then compare the
 * world's real time with the range that the splash settings should give. Objects of the splash
 * scene are destroyed at the switch, so what they show has to be sampled during the stepping. The
 * worlds of one test share the data folder in _data, which is how the last test plays two runs of
 * one installation.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Game.Tests.Content;

namespace Sortie.Game.Tests.Loading;

public sealed class SortieGame_Boot : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder name and starts as a fresh installation.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sortie-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only if a run wrote to it, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void A_launch_shows_the_splash_then_the_game_comes_in_by_itself_in_about_a_second_and_a_half()
    {
        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _data });
        SortieGame.Boot(host.World, GameContent.Load());
        host.Step();

        // Nothing of the game is built before the splash's first frame.
        Assert.Equal(LoadingScene.BuildIndex, host.World.Scenes.ActiveSceneIndex);
        Assert.Null(host.World.FindFirst<Quarn.Game>(includeInactive: true));
        var splash = host.World.FindFirst<SplashScreen>()!;
        var fill = splash.progressFill!;

        var last = fill.FillAmount;
        var secondLogoSeen = false;
        // The condition doubles as a sampler: it checks the bar, remembers its last value and
        // notes the second logo before it tests for the scene. Once the fill is destroyed, the
        // last value is kept for the range check below.
        Assert.True(host.StepUntil(
            () =>
            {
                Assert.True(fill.IsDestroyed || fill.FillAmount >= last, "the progress bar went back");
                last = fill.IsDestroyed ? last : fill.FillAmount;
                secondLogoSeen |= splash is { IsDestroyed: false } && splash.secondLogo!.SceneObject.ActiveInHierarchy;
                return host.World.Scenes.ActiveSceneIndex == GameScene.BuildIndex;
            },
            600));
        var arrived = host.World.Time.RealTime;
        Assert.InRange(arrived, 1.3, 1.7);
        Assert.True(secondLogoSeen);
        // The bar need not be full at the switch; it has to have passed the half.
        Assert.InRange(last, 0.5f, 1f);

        host.Step(2);
        Assert.NotNull(Quarn.Game.currentLevel);
        Assert.Equal(GameState.play, Quarn.Game.state);
        // Exactly one entry shows that the switch to the game was requested once, although several
        // conditions lead up to it.
        Assert.Single(host.World.Log.Entries, e => e.Message == "LOADING NEXT SCENE");
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level >= LogLevel.Warn);
    }

    /// <summary>
    /// The time range follows the second logo: about 1 s without it and 1.3 to 1.6 s with it. The
    /// background load alone leaves the range unchanged, as the first and third rows show.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.9, 1.1)]
    [InlineData(false, true, 1.3, 1.6)]
    [InlineData(false, false, 0.9, 1.1)]
    public void The_splash_settings_choose_the_second_logo_and_the_background_load(bool async, bool secondLogo, double from, double to)
    {
        using var folder = new ContentFolder();
        folder.Edit(ContentNames.SplashFile, o =>
        {
            o["useAsyncLoading"] = async;
            o["useSecondLogo"] = secondLogo;
        });
        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _data });
        SortieGame.Boot(host.World, GameContent.Load(folder.Directory));
        host.Step();
        var splash = host.World.FindFirst<SplashScreen>()!;
        var loading = host.World.FindFirst<CustomLoading>()!;
        var secondLogoSeen = false;
        var backgroundLoad = false;
        Assert.True(host.StepUntil(
            () =>
            {
                // Both flags are gathered with |= while the splash lives, because the logo and the
                // load operation can be seen only during part of it.
                if (!splash.IsDestroyed)
                {
                    secondLogoSeen |= splash.secondLogo!.SceneObject.ActiveInHierarchy;
                    backgroundLoad |= loading.asyncLoading is not null;
                }

                return host.World.Scenes.ActiveSceneIndex == GameScene.BuildIndex;
            },
            600));

        Assert.InRange(host.World.Time.RealTime, from, to);
        Assert.Equal(secondLogo, secondLogoSeen);
        Assert.Equal(async, backgroundLoad);
    }

    [Fact]
    public void The_shipped_splash_has_the_forced_timeout_on_and_set_after_the_logos()
    {
        var splash = GameContent.Load().Splash;
        Assert.True(splash.ForcedTimeout);
        var logos = splash.FirstLogoLength + (splash.Settings.UseSecondLogo ? splash.Settings.SecondLogoLength : 0f);
        // The timeout must leave at least one second after the logos, or it could cut in during a
        // normal start. With logos of 1.5 s, for example, it has to lie between 2.5 and 10 s.
        Assert.InRange(splash.ForvedTimeoutSeconds, logos + 1f, 10f);
        Assert.InRange(logos, 1f, 2f);
    }

    [Fact]
    public void Silent_services_hold_the_shipped_splash_no_longer_than_the_timeout()
    {
        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _data });
        var content = GameContent.Load();
        var services = PlatformServices.Of(host.World);
        // Stand-ins that never report.
        services.Ads = new LoadingRig.FakeAds();
        // The fake keeps the shipped splash settings, so the silence of the services is what
        // differs from a normal launch. Both fakes are installed before Boot so that the game
        // starts with them.
        services.Publisher = new LoadingRig.FakePublisher { Settings = content.Splash.Settings };
        SortieGame.Boot(host.World, content);

        // The limit of 1800 frames is there to end the test if the timeout does not fire.
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveSceneIndex == GameScene.BuildIndex, 60 * 30));
        Assert.InRange(host.World.Time.RealTime, content.Splash.ForvedTimeoutSeconds, content.Splash.ForvedTimeoutSeconds + 0.1);
    }

    [Fact]
    public void The_install_identifier_is_made_once_and_reaches_neither_the_log_nor_the_report_log()
    {
        string first;
        {
            var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _data });
            SortieGame.Boot(host.World, GameContent.Load());
            // The identifier arrives some frames after the boot, so the test waits for a non-empty
            // text and runs five more frames to give it time to reach a log.
            host.StepUntil(() => MenuManager.PanelDebug is { } p && p.idfa.Length > 0, 600);
            host.Step(5);
            first = MenuManager.PanelDebug.idfa;
            host.World.Quit();
            Assert.True(Guid.TryParse(first, out _));
            // Case is ignored because the hex digits of a GUID can be written either way.
            Assert.DoesNotContain(host.World.Log.Entries, e => e.Message.Contains(first, StringComparison.OrdinalIgnoreCase));
        }

        var second = new HeadlessHost(new HeadlessOptions { DataDirectory = _data });
        // The second run has nothing but the folder to take the identifier from, so an equal value
        // means that it was stored and read back.
        SortieGame.Start(second.World, GameContent.Load());
        second.Step(2);
        Assert.Equal(first, MenuManager.PanelDebug.idfa);

        // The LocalAttribution file is skipped because the identifier has to be kept somewhere for
        // the next run; the other files in the folder must not contain it.
        foreach (var file in Directory.GetFiles(_data).Where(f => !f.EndsWith(LocalAttribution.FileName, StringComparison.Ordinal)))
        {
            Assert.DoesNotContain(first, File.ReadAllText(file), StringComparison.OrdinalIgnoreCase);
        }
    }
}
