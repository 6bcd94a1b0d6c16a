using Quarn;
using Sortie.Desktop.Hosting;
using Sortie.Engine.Hosting;

namespace Sortie.Desktop.Tests.Support;

/// <summary>A sub-level played headless by the simulation's bot, as <c>sortie simulate</c> plays it, and recorded.</summary>
internal static class BotRecording
{
    private static readonly Lazy<GameContent> ShippedContent = new(() => GameContent.Load());

    public static GameContent Shipped => ShippedContent.Value;

    /// <summary>Records <paramref name="seconds"/> of game time (or to the level's end); <paramref name="firstAttackFrame"/> is the frame the bot's first attack press went into, or -1.</summary>
    public static byte[] Record(GameContent content, string level, int seed, double seconds, out long firstAttackFrame)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, ThrowOnComponentError = false });
        var world = host.World;
        world.Preferences.SetInt("levelIndex", CatalogueLevelOf(content, level));
        using var file = new MemoryStream();
        var recorder = new ReplayRecorder(world, ContentHash.Of(content.Directory), RunStart.Describe(level, splash: false), GameStateHash.Of, [file]);
        RunStart.Launch(world, content, RunStart.Describe(level, splash: false));
        var bot = new SimulationBot(host, 1f, seed);
        firstAttackFrame = -1;
        host.Step();
        while (world.Time.Time < seconds && !Ended())
        {
            var attacks = bot.Attacks;
            bot.Tick();
            if (firstAttackFrame < 0 && bot.Attacks > attacks)
            {
                firstAttackFrame = world.Time.FrameCount + 1;
            }

            host.Step();
        }

        recorder.Finish();
        return file.ToArray();
    }

    /// <summary>Plays a replay headless to its end or its first difference.</summary>
    public static ReplayPlayer Play(byte[] replay, GameContent content)
    {
        var player = ReplayRun.Begin(Replay.Parse(replay, "bot.sortie-replay"), content, out _);
        player.PlayToEnd();
        return player;
    }

    private static bool Ended() =>
        (MenuManager.PanelCompleted is { IsDestroyed: false } c && c.IsEnabled()) || (MenuManager.PanelFailed is { IsDestroyed: false } f && f.IsEnabled());

    private static int CatalogueLevelOf(GameContent content, string level)
    {
        var levels = content.Levels.Levels;
        for (var i = 0; i < levels.Length; i++)
        {
            if (Array.IndexOf(levels[i].subLevels, level) >= 0)
            {
                return i;
            }
        }

        return 1;
    }
}
