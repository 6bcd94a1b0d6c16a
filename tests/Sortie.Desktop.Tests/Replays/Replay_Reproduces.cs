using Quarn;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Replays;

public class Replay_Reproduces
{
    // Long enough for the bot to move, attack and deal on every board; short enough to play 84 runs twice in CI.
    private const double Seconds = 20;

    public static TheoryData<string, int> SubLevelsAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var level in Simulation.SubLevels(BotRecording.Shipped, null))
        {
            for (var seed = 1; seed <= 3; seed++)
            {
                data.Add(level, seed);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SubLevelsAndSeeds))]
    public void A_bot_run_replays_to_the_same_state_every_second(string level, int seed)
    {
        var file = BotRecording.Record(BotRecording.Shipped, level, seed, Seconds, out _);

        var player = BotRecording.Play(file, BotRecording.Shipped);

        Assert.Null(player.Mismatch);
        Assert.True(player.ChecksMatched >= 10, $"only {player.ChecksMatched} checks were made");
    }
}
