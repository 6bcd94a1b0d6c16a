/*
 * Checks when the splash scene lets the game in. CustomLoading waits for up to three notices, Max,
 * Norv and Logos, and asks for the game scene when the last arrives or when an optional timeout
 * ends, whichever comes first. LoadingRig raises the notices, steps frames of 0.25 seconds unless
 * told otherwise, and counts how often the game scene is built. Most rules are tested with and
 * without background loading, because a background load is started early and then held back until
 * it may activate.
 */
using Quarn;
using static Quarn.CustomLoading.Awaitables;

namespace Sortie.Game.Tests.Loading;

public class CustomLoading_Awaiting
{
    private static readonly SplashSettings Plain = new() { UseAsyncLoading = false };
    private static readonly SplashSettings Background = new() { UseAsyncLoading = true };

    /// <summary>
    /// Six orders times two loading modes make twelve cases.
    /// </summary>
    public static TheoryData<CustomLoading.Awaitables[], bool> Orders()
    {
        var data = new TheoryData<CustomLoading.Awaitables[], bool>();
        CustomLoading.Awaitables[][] orders =
        [
            [Max, Norv, Logos], [Max, Logos, Norv], [Norv, Max, Logos],
            [Norv, Logos, Max], [Logos, Max, Norv], [Logos, Norv, Max],
        ];
        foreach (var order in orders)
        {
            data.Add(order, false);
            data.Add(order, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_three_events_in_any_order_load_the_game_once_on_the_last_and_stop_the_timeout(CustomLoading.Awaitables[] order, bool async)
    {
        var rig = new LoadingRig(async ? Background : Plain, forcedTimeout: true, timeoutSeconds: 5f);
        rig.Step(2);
        for (var i = 0; i < order.Length; i++)
        {
            rig.Raise(order[i]);
            rig.Step(2);
            // Only the last of the three notices may bring the game in; after the first and second
            // the splash must still be up.
            Assert.Equal(i == order.Length - 1, rig.InGame);
        }

        // Well past the timeout: it was stopped, so nothing loads the scene a second time.
        rig.Step(40);
        Assert.Equal(1, rig.GameBuilds);
        Assert.Single(rig.World.Log.Entries, e => e.Message == "LOADING NEXT SCENE");
    }

    [Fact]
    public void Notices_before_the_logos_are_done_do_not_load_the_game()
    {
        var rig = new LoadingRig(Background);
        rig.Step();
        rig.Raise(Max);
        rig.Raise(Norv);
        rig.Step(40);

        Assert.False(rig.InGame);
        // The load has gone as far as it can without activation and waits at 0.9, so the missing
        // logos are all that holds the game back.
        Assert.Equal(0.9f, rig.Loading.asyncLoading!.Progress, 3);
        Assert.Contains(rig.World.Log.Entries, e => e.Message == "OnMaxSdkInitialized");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_silent_publisher_holds_the_splash_until_a_five_second_timeout_brings_the_game_in(bool async)
    {
        var rig = new LoadingRig(async ? Background : Plain, forcedTimeout: true, timeoutSeconds: 5f);
        rig.Step();
        rig.Raise(Max);
        rig.Raise(Logos);
        // Norv is the notice left out, so only the timeout can end the wait; the limit of 100
        // frames stops the test after 25 seconds if it never does.
        rig.Host.StepUntil(() => rig.InGame, 100);

        // The first run is the first frame's (at 0.25 s); 5 s later the scene is asked for and replaces the
        // loading scene at the end of that frame (the background load has long been waiting at 0.9).
        Assert.Equal(5.25, rig.GameBuiltAt, 3);
        Assert.Equal(1, rig.GameBuilds);
    }

    [Fact]
    public void Without_the_timeout_a_silent_service_keeps_the_splash_up()
    {
        var rig = new LoadingRig(Plain);
        rig.Step();
        rig.Raise(Max);
        rig.Raise(Logos);
        // 400 frames are 100 seconds, long enough to expose a timeout running although none was
        // requested.
        rig.Step(400);
        Assert.False(rig.InGame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_timeout_and_the_last_notice_in_one_frame_bring_the_game_in_once(bool async)
    {
        var rig = new LoadingRig(async ? Background : Plain, forcedTimeout: true, timeoutSeconds: 1f);
        rig.Step();
        rig.Raise(Max);
        rig.Raise(Logos);
        // Four frames put the clock at 1 second. The timeout counts from the first run at 0.25, so
        // it ends in the next frame, at 1.25.
        rig.Step(3);

        // The frame in which the timeout ends (1 s after the first run): the publisher reports in it too, twice.
        rig.World.BeginFrame(0.25);
        Assert.True(rig.Loading.SceneRequested);
        // Splitting the frame lets the notices arrive after the scene was requested but before the
        // end of the frame replaces it, when the handlers could still ask for a second load.
        rig.Publisher.Raise();
        rig.Publisher.Raise();
        rig.World.EndFrame();
        rig.Step(10);

        Assert.Equal(1, rig.GameBuilds);
        Assert.Single(rig.World.Log.Entries, e => e.Message == "LOADING NEXT SCENE");
    }

    [Fact]
    public void Services_that_started_before_the_loading_scene_are_not_awaited()
    {
        // The flags are set before the loading scene exists, so it finds both services ready,
        // subscribes to neither and awaits the logos alone.
        var rig = new LoadingRig(Plain, before: r =>
        {
            r.Publisher.IsCoreInitialized = true;
            r.Ads.IsInitialized = true;
        });
        rig.Step();
        Assert.Equal(1, rig.Loading.AwaitedCount);
        Assert.Equal(0, rig.Publisher.Listeners);
        Assert.Equal(0, rig.Ads.Listeners);

        rig.Raise(Logos);
        rig.Step();
        Assert.True(rig.InGame);
    }

    [Fact]
    public void Each_handler_leaves_after_its_notice_and_both_leave_with_the_scene()
    {
        var rig = new LoadingRig(Plain);
        rig.Step();
        Assert.Equal((1, 1), (rig.Publisher.Listeners, rig.Ads.Listeners));
        rig.Raise(Norv);
        // Norv comes from the publisher, so its handler goes at once while the one on the ads
        // service stays.
        Assert.Equal((0, 1), (rig.Publisher.Listeners, rig.Ads.Listeners));

        rig.Loading.forcedTimeout = false;
        // Leaving the scene with the ads notice still outstanding must remove that handler, or the
        // service would keep calling into a destroyed scene.
        rig.World.Scenes.Load(1);
        rig.Step();
        Assert.Equal((0, 0), (rig.Publisher.Listeners, rig.Ads.Listeners));
    }

    [Fact]
    public void A_load_asked_for_before_the_background_load_began_begins_it_and_lets_it_in()
    {
        // Everything arrives in the first frame, before the background load's 0.1 s delay is up.
        var rig = new LoadingRig(Background, frameSeconds: 1f / 60f);
        rig.Raise(Max);
        rig.Raise(Norv);
        rig.Step();
        rig.Raise(Logos);
        // The last notice must start the load itself, already allowed to activate, without waiting
        // for the delay.
        Assert.NotNull(rig.Loading.asyncLoading);
        Assert.True(rig.Loading.asyncLoading!.AllowSceneActivation);

        rig.Host.StepUntil(() => rig.InGame, 20);
        // These extra frames outlast the delay, so a delayed start that ignored the load already
        // begun would show up as a second build.
        rig.Step(20);
        Assert.True(rig.InGame);
        Assert.Equal(1, rig.GameBuilds);
    }
}
