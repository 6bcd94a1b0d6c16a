using Quarn;

namespace Sortie.Game.Tests.Tutorial;

/// <summary>The simulation bot plays the first catalogue level too, following its tutorial to the buttons it brings in.</summary>
public class SimulationBot_TutorialLevels
{
    private static readonly GameContent Content = GameContent.Load();

    public static TheoryData<string> TutorialSubLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in Content.Levels.Levels[0].subLevels)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TutorialSubLevels))]
    public void The_bot_wins_a_tutorial_sub_level_with_each_of_the_first_three_seeds(string subLevel)
    {
        Assert.NotNull(Content.FindLevel(subLevel)!.Tutorial);

        var runs = new[] { 1, 2, 3 }.Select(seed => Quarn.Simulation.Play(Content, subLevel, seed)).ToList();

        Assert.All(runs, r => Assert.True(r.Won && r.Errors == 0 && r.Attacks > 0, r.ToString()));
    }
}
