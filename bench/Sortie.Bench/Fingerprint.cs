using System.Globalization;
using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Bench;

/// <summary>
/// Plays every shipped sub-level with the bot for a few seeds, as <c>sortie simulate</c> does, and folds
/// every active object's name and world position of every frame into one hash per run. A speed-up that
/// changes what the game does, even by one bit of one position in one frame, changes the hash.
/// </summary>
public static class Fingerprint
{
    public static int Run(int[] seeds, TextWriter output)
    {
        var content = GameContent.Load();
        foreach (var level in Simulation.SubLevels(content, null))
        {
            foreach (var seed in seeds)
            {
                output.WriteLine(Play(content, level, seed));
            }
        }

        return 0;
    }

    private static string Play(GameContent content, string level, int seed)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, ThrowOnComponentError = false });
        var world = host.World;
        world.Preferences.SetInt("levelIndex", Simulation.CatalogueLevelOf(content, level));
        SortieGame.Start(world, content);
        LevelTester.Place(world, level);
        host.Step();
        var bot = new SimulationBot(host);
        var hash = 14695981039346656037UL;
        var frames = 0;
        var start = world.Time.Time;
        string outcome = "timeout";
        while (world.Time.Time - start < Simulation.TimeLimitSeconds)
        {
            if (MenuManager.PanelCompleted is { IsDestroyed: false } completed && completed.IsEnabled())
            {
                outcome = "won";
                break;
            }

            if (MenuManager.PanelFailed is { IsDestroyed: false } failed && failed.IsEnabled())
            {
                outcome = "lost";
                break;
            }

            bot.Tick();
            host.Step();
            hash = Mix(hash, FrameHash(world));
            frames++;
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"{level} seed={seed} {outcome} frames={frames} wall={Game.currentLevel?.wallHealth ?? 0} moves={bot.Moves} attacks={bot.Attacks} deals={bot.Deals} hash={hash:x16}");
    }

    /// <summary>Independent of the order objects sit in, so pooling or re-parenting alone does not show.</summary>
    internal static ulong FrameHash(World world)
    {
        ulong sum = 0;
        var count = 0UL;
        foreach (var root in world.Roots)
        {
            Walk(root.Transform, ref sum, ref count);
        }

        return sum ^ (count * 0x9E3779B97F4A7C15UL);
    }

    private static void Walk(Transform t, ref ulong sum, ref ulong count)
    {
        if (!t.SceneObject.ActiveInHierarchy || t.SceneObject.IsDestroyed)
        {
            return;
        }

        var p = t.Position;
        var h = 14695981039346656037UL;
        foreach (var c in t.SceneObject.Name)
        {
            h = Mix(h, c);
        }

        h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.Z));
        sum += h;
        count++;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i), ref sum, ref count);
        }
    }

    internal static ulong Mix(ulong h, ulong v)
    {
        h ^= v;
        h *= 1099511628211UL;
        return h ^ (h >> 29);
    }
}
