/*
 * Checks the two quantities that skill controls, reaction time and the share of poor moves, first
 * directly on constructed bots and then by their effect on played levels. The played comparison
 * uses totals over four seeds, since a single run could go either way.
 */
using Quarn;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Simulation;

/// <summary>The bot's skill: a weaker bot reacts later and makes careless moves; the plain one makes none.</summary>
public class SimulationBot_Skill
{
    private static GameContent Content => ShippedContent.Content;

    [Fact]
    public void A_weaker_bot_reacts_later_and_now_and_then_moves_carelessly()
    {
        // Full skill must match the plain think time exactly and have no poor moves; below that,
        // only the order between skills is fixed.
        Assert.Equal(SimulationBot.ThinkSeconds, new SimulationBot(new HeadlessHost(), 1f).ReactionSeconds);
        Assert.True(new SimulationBot(new HeadlessHost(), 0f).ReactionSeconds > new SimulationBot(new HeadlessHost(), 0.5f).ReactionSeconds);
        Assert.Equal(0f, new SimulationBot(new HeadlessHost(), 1f).PoorShare);
        Assert.True(new SimulationBot(new HeadlessHost(), 0f).PoorShare > new SimulationBot(new HeadlessHost(), 0.5f).PoorShare);
    }

    [Fact]
    public void Over_seeds_a_weaker_bot_wins_less_and_keeps_less_of_the_wall_than_a_stronger_one()
    {
        // Skill is the outer loop, so jobs 0 to 3 are the weak bot and 4 to 7 the strong one. The
        // split below relies on this and on results coming back in job order.
        var jobs = new List<SimulationJob>();
        foreach (var skill in new[] { 0f, 1f })
        {
            for (var seed = 1; seed <= 4; seed++)
            {
                jobs.Add(new SimulationJob("L5_2", seed, skill));
            }
        }

        var runs = SimulationPool.Play(Content.Directory, jobs, 4);
        var weak = runs.Take(4).ToList();
        var strong = runs.Skip(4).ToList();

        // The comparison is strict, so the level must be hard enough for the weak bot to lose at
        // least one seed.
        Assert.True(weak.Count(r => r.Won) < strong.Count(r => r.Won), string.Join(Environment.NewLine, runs));
        Assert.True(weak.Sum(r => r.WallHealth) < strong.Sum(r => r.WallHealth), string.Join(Environment.NewLine, runs));
    }

    /// <summary>
    /// NaN needs its own row because it compares false with both bounds, so a plain test for below
    /// 0 or above 1 would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void A_skill_outside_0_to_1_is_refused(float skill) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SimulationBot(new HeadlessHost(), skill));
}
