/*
 * Holds coin amounts in mutable public fields, which the read-only properties return as they
 * currently stand.
 */
namespace Quarn;

/// <summary>Coin prices and rewards.</summary>
public sealed class CoinsStatsScriptable
{
    public int rewindCost = 5;
    public int extra3Cost = 10;
    public int levelReward = 5;

    public int RewindCost => rewindCost;

    public int Extra3Cost => extra3Cost;

    public int LevelReward => levelReward;
}
