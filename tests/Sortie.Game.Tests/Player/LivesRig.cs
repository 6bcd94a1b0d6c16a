using Quarn;
using Quarn.Resources;
using Sortie.Game.Tests.Interface;

namespace Sortie.Game.Tests.Player;

/// <summary>The game scene of <see cref="ResultFixture"/> with the lives system on: five lives, one back every half hour.</summary>
internal static class LivesRig
{
    public const int Max = 5;
    public const int Duration = 30 * 60;

    /// <summary>Noon on a winter's day, a local time.</summary>
    public static readonly DateTime Noon = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public static ResultFixture Start(int coins = 0, int refillCost = 50, string? dataDirectory = null, DateTime? at = null, ResourceScriptable? lives = null) =>
        new(
            properties: new Properties { constantReward = ResultFixture.Reward, useLivesSystem = true, refillCost = refillCost, startingCoin = coins },
            lives: lives ?? new ResourceScriptable { max = Max, restoreDuration = Duration },
            dataDirectory: dataDirectory,
            wallClockStart: at ?? Noon);

    public static LivesManager Lives => LivesManager.current!;

    /// <summary>Spends lives as lost levels would, until <paramref name="left"/> remain.</summary>
    public static void SpendTo(int left)
    {
        while (Lives.totalLives > left)
        {
            Assert.True(Lives.Use());
        }
    }

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "sortie-lives-" + Guid.NewGuid().ToString("N"));

    /// <summary>A data folder holding a saved game: the given lives keys (and coins), as an earlier run left them.</summary>
    public static string SavedGame(int lives, DateTime? nextLivesTime = null, DateTime? lastAddedTime = null, int coins = 0)
    {
        var folder = NewFolder();
        Directory.CreateDirectory(folder);
        var strings = new Dictionary<string, string>();
        if (nextLivesTime is { } next)
        {
            strings["nextLivesTime"] = DateTimeText.Write(next);
        }

        if (lastAddedTime is { } added)
        {
            strings["lastAddedTime"] = DateTimeText.Write(added);
        }

        var prefs = new { version = 1, ints = new Dictionary<string, int> { ["totalLives"] = lives, ["coins"] = coins }, strings };
        File.WriteAllText(Path.Combine(folder, "prefs.json"), System.Text.Json.JsonSerializer.Serialize(prefs));
        return folder;
    }

    /// <summary>Sets the wall clock so that the next frame lands exactly on <paramref name="at"/>, and runs that frame.</summary>
    public static void StepTo(ResultFixture f, DateTime at)
    {
        f.Host.WallClock.Set(at - TimeSpan.FromSeconds(f.Host.FixedDelta));
        f.Host.Step();
    }
}
