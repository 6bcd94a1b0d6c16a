using System.Diagnostics;
using System.Globalization;
using Quarn;
using Sortie.Engine.Hosting;

namespace Sortie.Bench;

/// <summary>
/// How fast the headless simulation plays on one core: every shipped sub-level with the plain bot, in game
/// seconds per wall second. Beside it, the same for an empty World, so that a figure from a busy machine
/// can be read as a ratio.
/// </summary>
public static class SimulationSpeed
{
    public static string Measure(int seeds)
    {
        var content = GameContent.Load();
        var names = Simulation.SubLevels(content, null);

        // The first play pays for loading and compiling; it is not counted.
        Simulation.Play(content, names[^1], 1);

        var clock = Stopwatch.StartNew();
        var game = 0.0;
        var runs = 0;
        foreach (var name in names)
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                game += Simulation.Play(content, name, seed).Seconds;
                runs++;
            }
        }

        var wall = clock.Elapsed.TotalSeconds;
        var empty = EmptyWorld(game);
        return string.Create(CultureInfo.InvariantCulture,
            $"simulation: {runs} runs, {game:0} game s in {wall:0.00} s on one core: {game / wall:0} game s per wall s; empty World {empty:0} game s per wall s; ratio {game / wall / empty:0.000}");
    }

    private static double EmptyWorld(double gameSeconds)
    {
        var host = new HeadlessHost();
        var clock = Stopwatch.StartNew();
        var start = host.World.Time.Time;
        while (host.World.Time.Time - start < gameSeconds)
        {
            host.Step();
        }

        return gameSeconds / clock.Elapsed.TotalSeconds;
    }
}
