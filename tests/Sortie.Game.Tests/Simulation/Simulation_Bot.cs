using Quarn;

namespace Sortie.Game.Tests.Simulation;

public class Simulation_Bot
{
    private static readonly GameContent Content = GameContent.Load();

    /// <summary>The shipped sub-levels past the first catalogue level, whose tutorial brings the buttons in.</summary>
    public static TheoryData<string> PlayableSubLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in Content.Levels.Levels.Skip(1).SelectMany(l => l.subLevels).Distinct())
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(PlayableSubLevels))]
    public void The_bot_wins_with_one_of_the_first_three_seeds(string subLevel)
    {
        var runs = new[] { 1, 2, 3 }.Select(seed => Quarn.Simulation.Play(Content, subLevel, seed)).ToList();

        Assert.True(runs.Any(r => r.Won), string.Join(Environment.NewLine, runs));
        Assert.All(runs, r => Assert.Equal(0, r.Errors));
        Assert.All(runs, r => Assert.True(r.Moves > 0 && r.Attacks > 0, $"{r}: {r.Moves} moves, {r.Attacks} attacks"));
    }

    [Theory]
    [MemberData(nameof(PlayableSubLevels))]
    public void A_player_who_never_taps_loses_when_the_wall_falls(string subLevel)
    {
        var run = Quarn.Simulation.Play(Content, subLevel, seed: 1, withBot: false);

        Assert.False(run.Won, run.ToString());
        Assert.False(run.TimedOut, run.ToString());
        Assert.Equal(0, run.WallHealth);
        Assert.Equal(Content.Properties.wallHealth, run.WallMax);
    }
}
