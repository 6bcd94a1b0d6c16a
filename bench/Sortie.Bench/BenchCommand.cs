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
            default:
                Console.Error.WriteLine($"Unknown scenario '{scenario}'. Known: engine.");
                return 2;
        }
    }

    private static int ReadInt(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
