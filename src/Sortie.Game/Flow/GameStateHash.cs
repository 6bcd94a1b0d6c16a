using System.Numerics;
using Quarn.Resources;
using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// A 64-bit hash of what a player would call the game's state: the clocks and the game state, coins and lives,
/// which panels are open, and of the level in play its board (every tray's soldiers and selection), its units
/// (soldiers in battle and enemies, where they are and their health), its wall, deal charges, waves and timer.
/// Positions go in bit for bit: a replay that drifts by a hair is a replay that differs.
/// </summary>
public static class GameStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var h = Offset;
        Mix(ref h, world.Time.FrameCount);
        Mix(ref h, BitConverter.DoubleToInt64Bits(world.Time.Time));
        Mix(ref h, (int)Game.state);
        if (Game.Instance is { IsDestroyed: false } game)
        {
            Mix(ref h, game.Coins);
            Mix(ref h, game.currentLevelIndex);
            Mix(ref h, game.currentSubLevelIndex);
        }

        Mix(ref h, LivesManager.current is { IsDestroyed: false } lives ? lives.totalLives : -1);
        Mix(ref h, Open(MenuManager.PanelCompleted) | (Open(MenuManager.PanelFailed) << 1) | (Open(MenuManager.PanelSettings) << 2)
            | (Open(MenuManager.PanelTimesUp) << 3) | (Open(MenuManager.PanelRefillLives) << 4));
        if (Game.currentLevel is { IsDestroyed: false } level)
        {
            MixLevel(ref h, level);
        }

        return h;
    }

    private static void MixLevel(ref ulong h, Level level)
    {
        Mix(ref h, level.wallHealth);
        Mix(ref h, level.dealAmount);
        Mix(ref h, level.currentWaveIndex);
        Mix(ref h, level.currentForcedMove);
        Mix(ref h, level.completed ? 1 : 0);
        Mix(ref h, level.selectedTray is null ? -1 : level.trays.IndexOf(level.selectedTray));
        foreach (var tray in level.trays)
        {
            Mix(ref h, tray.isCompleted ? -2 : -3);
            foreach (var soldier in tray.soldiers)
            {
                Mix(ref h, soldier.index);
            }
        }

        foreach (var soldier in level.soldiersInBattle)
        {
            if (soldier.IsDestroyed)
            {
                continue;
            }

            Mix(ref h, soldier.index);
            Mix(ref h, (int)soldier.state);
            Mix(ref h, soldier.Transform.Position);
        }

        foreach (var enemy in level.enemies)
        {
            if (enemy.IsDestroyed)
            {
                continue;
            }

            Mix(ref h, enemy.currentHealth);
            Mix(ref h, enemy.inBattleField ? 1 : 0);
            Mix(ref h, enemy.Transform.Position);
        }

        if (level.GetComponentInChildren<GameTimer>(includeInactive: true) is { } timer)
        {
            Mix(ref h, BitConverter.SingleToInt32Bits(timer.timer));
        }
    }

    private static int Open(BasePanel? panel) => panel is { IsDestroyed: false } p && p.IsEnabled() ? 1 : 0;

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Z));
    }

    private static void Mix(ref ulong h, long value)
    {
        for (var i = 0; i < 8; i++)
        {
            h = (h ^ (byte)(value >> (8 * i))) * Prime;
        }
    }
}
