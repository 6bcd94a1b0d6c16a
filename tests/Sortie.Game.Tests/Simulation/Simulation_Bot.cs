using Quarn;

namespace Sortie.Game.Tests.Simulation;

/// <summary>
/// The shipped catalogue is proven playable: the plain bot wins every sub-level with each of the proof seeds,
/// and a player who never plays loses every one. The runs go through the simulation pool, in parallel.
/// </summary>
public class Simulation_Bot
{
    // Other work shares the machines these tests run on.
    private static readonly int Workers = Math.Clamp(Environment.ProcessorCount, 1, 4);

    private static GameContent Content => ShippedContent.Content;

    [Fact]
    public void Every_shipped_sub_level_is_won_at_skill_1_with_each_proof_seed_and_lost_by_a_player_who_never_taps_unless_a_tutorial_holds_its_waves()
    {
        var names = Quarn.Simulation.SubLevels(Content, null);
        var jobs = new List<SimulationJob>();
        foreach (var name in names)
        {
            for (var seed = 1; seed <= SimulationReport.ProofSeeds; seed++)
            {
                jobs.Add(new SimulationJob(name, seed, 1f));
            }

            jobs.Add(new SimulationJob(name, 1, null));
        }

        var results = SimulationPool.Play(Content.Directory, jobs, Workers);

        var faults = new List<string>();
        for (var i = 0; i < jobs.Count; i++)
        {
            var (job, run) = (jobs[i], results[i]);
            var played = job.Skill is not null;
            if (played && !(run.Won && run.Moves > 0 && run.Attacks > 0))
            {
                faults.Add($"seed {job.Seed}: {run} ({run.Moves} moves, {run.Attacks} attacks)");
            }

            // A tutorial board holds its waves until the tutorial reaches the battle: without taps it is never lost.
            var held = Content.FindLevel(job.Level)?.Tutorial?.Steps.Any(step => step.StartsWaves) == true;
            if (!played && (held ? run.Won || !run.TimedOut : run.Won || run.TimedOut))
            {
                faults.Add($"without taps: {run}");
            }

            if (run.Errors > 0)
            {
                faults.Add($"errors: {run}");
            }
        }

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
        Assert.True(names.Count >= 26, $"only {names.Count} sub-levels");
    }

    [Fact]
    public void The_pool_gives_the_same_result_as_playing_alone()
    {
        var alone = Quarn.Simulation.Play(Content, "L2_2", seed: 4, skill: 0.5f);

        var pooled = SimulationPool.Play(Content.Directory, [new SimulationJob("L2_2", 4, 0.5f), new SimulationJob("L2_2", 4, 0.5f)], 2);

        Assert.All(pooled, r => Assert.Equal(alone, r));
    }
}
