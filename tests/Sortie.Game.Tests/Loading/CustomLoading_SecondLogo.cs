/*
 * Checks when CustomLoading stops awaiting its logos, with LoadingRig running the loading scene
 * one frame at a time.
 */
using Quarn;

namespace Sortie.Game.Tests.Loading;

public class CustomLoading_SecondLogo
{
    [Fact]
    public void With_the_second_logo_off_the_logos_are_done_at_once()
    {
        var rig = new LoadingRig(new SplashSettings { UseSecondLogo = false, SecondLogoLength = 2f });
        rig.Step();
        rig.Loading.StartSecondLogo();
        Assert.False(rig.Loading.IsAwaiting(CustomLoading.Awaitables.Logos));
    }

    [Theory]
    [InlineData(0.25f, 8)]
    [InlineData(0.5f, 4)]
    [InlineData(0.4f, 5)]
    public void A_two_second_logo_is_done_on_the_first_frame_whose_durations_reach_two_seconds(float frame, int frames)
    {
        var rig = new LoadingRig(new SplashSettings { UseSecondLogo = true, SecondLogoLength = 2f }, frameSeconds: frame);
        rig.Step();

        // Called during a frame, as the splash does: that frame's duration counts.
        var counted = 0;
        // The frame is opened by hand so that StartSecondLogo runs inside it and the frame counts
        // as the first: at 0.4 s, five frames make 2.0 s.
        rig.Host.World.BeginFrame(frame);
        rig.Loading.StartSecondLogo();
        rig.Host.World.EndFrame();
        counted++;
        // The cap of 100 turns a logo that does not end into a failed count instead of a hang.
        while (rig.Loading.IsAwaiting(CustomLoading.Awaitables.Logos) && counted < 100)
        {
            rig.Step();
            counted++;
        }

        Assert.Equal(frames, counted);
    }
}
