/*
 * Sends haptic requests at chosen real times and counts those that HapticController passes on to
 * the device. The controller measures its cooldown in game time, so the time scale changes how far
 * apart two requests are for it.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Player;

public class HapticController_Cooldown
{
    /// <summary>Requests at the given real times after the first frame; returns how many reached the device.</summary>
    private static int Played(float timeScale, params float[] at)
    {
        var host = new HeadlessHost(new HeadlessOptions { FixedDelta = 0.05f });
        var device = new LocalHaptics();
        var controller = new SceneObject(host.World, "Game").AddComponent<HapticController>();
        controller.Device = device;
        host.World.Time.TimeScale = timeScale;
        host.Step();

        var start = host.World.Time.UnscaledTime;
        foreach (var t in at)
        {
            // Steps on unscaled time; the 1e-6 absorbs rounding, which could otherwise cost an
            // extra 0.05 s frame.
            while (host.World.Time.UnscaledTime - start < t - 1e-6)
            {
                host.Step();
            }

            controller.PlayHapticFeedback(HapticTypes.LightImpact);
        }

        Assert.Equal(device.Total, device.CountOf(HapticTypes.LightImpact));
        return device.Total;
    }

    /// <summary>
    /// The rows place the cooldown above 0.05 and at most 0.1 game seconds. At scale 2, a real gap
    /// of 0.05 s is 0.1 and plays; at scale 0.5, a gap of 0.1 s is 0.05 and is dropped.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0f }, 1)]
    [InlineData(1f, new[] { 0f, 0.05f }, 1)]
    [InlineData(1f, new[] { 0f, 0.05f, 0.1f }, 2)]
    [InlineData(1f, new[] { 0f, 0f, 0f }, 1)]
    [InlineData(2f, new[] { 0f, 0.05f }, 2)]
    [InlineData(0.5f, new[] { 0f, 0.1f, 0.2f }, 2)]
    public void Requests_closer_than_the_cooldown_in_game_time_are_dropped_and_the_first_plays_at_once(float timeScale, float[] at, int expected) =>
        Assert.Equal(expected, Played(timeScale, at));
}
