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

    public static ResultFixture Start(int coins = 0, int refillCost = 50, string? dataDirectory = null, DateTime? at = null, int[]? subLevelCounts = null) =>
        new(
            subLevelCounts: subLevelCounts,
            properties: new Properties { constantReward = ResultFixture.Reward, useLivesSystem = true, refillCost = refillCost, startingCoin = coins },
            lives: new ResourceScriptable { max = Max, restoreDuration = Duration },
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
}
