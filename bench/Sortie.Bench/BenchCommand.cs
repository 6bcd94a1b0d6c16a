/*
 * Turns the command line into one benchmark or fingerprint run and an exit code: 0 when the
 * scenario ran, 2 when its name is unknown. The first argument chooses the scenario, engine when
 * there is none, and options are then looked up by name in the whole array. Results go to standard
 * output, and the unknown-scenario message to standard error.
 */
namespace Sortie.Bench;

/// <summary>Picks a scenario by name and prints its one-line result.</summary>
public static class BenchCommand
{
    public static int Run(string[] args)
    {
        var scenario = args.Length > 0 ? args[0] : "engine";
        var frames = ReadInt(args, "--frames", 2000);
        switch (scenario)
        {
            case "engine":
                var only = Array.IndexOf(args, "--only") is var k and >= 0 && k + 1 < args.Length ? args[k + 1] : "all";
                Console.WriteLine(EngineScene.Measure(frames, only).ToLine("engine"));
                return 0;
            case "battle":
                // The busy battle first; the quiet one shows what is left of it without anything being made or removed.
                var units = ReadInt(args, "--units", BattleScene.DefaultUnits);
                var modes = Array.IndexOf(args, "--only") is var m and >= 0 && m + 1 < args.Length ? [args[m + 1]] : new[] { "busy", "quiet" };
                foreach (var mode in modes)
                {
                    // Hashing replaces timing: exactly the requested frames are played from the
                    // start, and --warm-up has no part in it.
                    if (Array.IndexOf(args, "--hash") >= 0)
                    {
                        Console.WriteLine(BattleScene.Fingerprint(frames, mode, units));
                        continue;
                    }

                    // Measure times at least 1000 frames, so --frames 200 still gives 1000.
                    var stats = BattleScene.Measure(frames, mode, out var churn, units, ReadInt(args, "--warm-up", BattleScene.DefaultWarmUp));
                    Console.WriteLine(stats.ToLine(mode == "busy" ? "battle" : "battle_" + mode) + $" units={units} " + churn);
                }

                return 0;
            case "fingerprint":
                return Fingerprint.Run([1, 2, 3], Console.Out);
            case "simulation":
                Console.WriteLine(SimulationSpeed.Measure(ReadInt(args, "--seeds", 2)));
                return 0;
            default:
                Console.Error.WriteLine($"Unknown scenario '{scenario}'. Known: engine, battle, simulation, fingerprint.");
                return 2;
        }
    }

    /// <summary>
    /// Falls back without a message when the option is missing, has no value after it, or its value
    /// is not a whole number above zero: "--units 0" gives the default.
    /// </summary>
    private static int ReadInt(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
