using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Time;

namespace Sortie.Desktop.Hosting;

/// <summary>A replay played headless (<c>sortie replay FILE</c>): the same World the window would step, as fast as it goes.</summary>
public static class ReplayRun
{
    /// <summary>Exit code of a replay whose game came out otherwise than recorded.</summary>
    public const int Differs = 1;

    /// <summary>
    /// Reads and checks a replay for <paramref name="content"/>; null with the reason in <paramref name="refusal"/>
    /// when the file is damaged, not a replay, or of other content.
    /// </summary>
    public static Replay? Open(string path, GameContent content, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(content);
        refusal = null;
        Replay replay;
        try
        {
            replay = Replay.Load(path);
        }
        catch (ReplayFormatException ex)
        {
            refusal = ex.Message;
            return null;
        }

        var here = ContentHash.Of(content.Directory);
        if (!string.Equals(here, replay.ContentHash, StringComparison.Ordinal))
        {
            refusal = $"{path}: this replay was recorded on other content (version {Short(replay.ContentHash)}); the content in {content.Directory} is version {Short(here)}. Play it with the content it was recorded on.";
            return null;
        }

        return replay;
    }

    /// <summary>Makes the World a replay plays in, puts the game in it as the recording did, and returns its player.</summary>
    public static ReplayPlayer Begin(Replay replay, GameContent content, out World world, bool throwOnComponentError = false)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var wall = new ManualWallClock(replay.WallStart);
        world = new World(ReplayPlayer.WorldOptionsFor(replay, wall, throwOnComponentError));
        return Launch(replay, content, world, wall);
    }

    /// <summary>
    /// Puts the game in a World made for <paramref name="replay"/> as the recording did: the saved values the run
    /// began with first, since the game reads them as it starts. Returns the replay's player.
    /// </summary>
    public static ReplayPlayer Launch(Replay replay, GameContent content, World world, ManualWallClock wall)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(world);
        replay.RestorePreferences(world.Preferences);
        RunStart.Launch(world, content, replay.Start);
        return new ReplayPlayer(replay, world, wall, GameStateHash.Of);
    }

    /// <summary>Plays a replay headless and says whether it came out as recorded: 0 identical, 1 differs, 2 refused.</summary>
    public static int Run(string path, string? contentDirectory, TextWriter output, TextWriter error)
    {
        GameContent content;
        try
        {
            content = GameContent.Load(contentDirectory);
        }
        catch (ContentException ex)
        {
            foreach (var fault in ex.Report.Faults)
            {
                output.WriteLine(fault.ToString());
            }

            error.WriteLine($"sortie: the content in {ex.Report.Directory} does not validate, so no replay plays on it.");
            return SortieCommand.BadInput;
        }

        var replay = Open(path, content, out var refusal);
        if (replay is null)
        {
            error.WriteLine(refusal);
            return SortieCommand.BadInput;
        }

        ReplayPlayer player;
        World world;
        try
        {
            player = Begin(replay, content, out world);
        }
        catch (ArgumentException ex)
        {
            error.WriteLine($"{path}: {ex.Message}");
            return SortieCommand.BadInput;
        }

        player.PlayToEnd();
        world.Quit();
        return Report(path, replay, player, output);
    }

    /// <summary>Prints how a replay came out and returns its exit code.</summary>
    public static int Report(string path, Replay replay, ReplayPlayer player, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(output);
        if (player.Mismatch is { } m)
        {
            output.WriteLine($"{path}: differs at frame {m.Frame}: recorded {m.Recorded:x16}, replayed {m.Replayed:x16} (the last check that matched was at frame {m.LastMatchedFrame}).");
            return Differs;
        }

        var note = replay.CutShort ? " The recording was cut short (the run did not end cleanly); it played up to its last whole second." : string.Empty;
        output.WriteLine($"{path}: identical: {player.FramesPlayed} frames, {player.ChecksMatched} state checks matched.{note}");
        return 0;
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;
}
