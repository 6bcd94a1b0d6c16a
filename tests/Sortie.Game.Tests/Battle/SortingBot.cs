using System.Numerics;
using Quarn;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Battle;

/// <summary>
/// A steady, unhurried player: one decision every <see cref="ThinkSeconds"/>. It makes the tutorial's forced
/// moves, sends completed trays out at once, sorts by pouring runs onto stacks of their colour, and deals
/// when nothing useful is left to move.
/// </summary>
internal sealed class SortingBot(HeadlessHost host)
{
    public const float ThinkSeconds = 1.0f;

    public int Moves { get; private set; }

    public int Attacks { get; private set; }

    public int Deals { get; private set; }

    /// <summary>Plays until the level is won or lost, or <paramref name="seconds"/> have passed; true when won.</summary>
    public bool Play(Level level, double seconds)
    {
        var world = host.World;
        var end = world.Time.Time + seconds;

        // Like a person, it looks at the board once the starting soldiers have landed.
        host.StepSeconds(1.0);
        while (world.Time.Time < end)
        {
            if (Won(level))
            {
                return true;
            }

            if (level.wallHealth <= 0)
            {
                return false;
            }

            Act(level);
            host.StepSeconds(ThinkSeconds);
        }

        return Won(level);
    }

    public static bool Won(Level level) =>
        level.currentWaveIndex == level.levelWaves.Count - 1 && level.CheckCurrentWaveCompleted();

    private void Act(Level level)
    {
        if (level.currentForcedMove < level.forcedMoves.Length)
        {
            var forced = level.forcedMoves[level.currentForcedMove];
            Tap(level.trays[forced.fromTray]);
            Tap(level.trays[forced.toTray]);
            Moves++;
            return;
        }

        if (level.trays.Any(t => t.isCompleted))
        {
            level.AttackCompletedTrays();
            Attacks++;
            return;
        }

        if (BestMove(level) is var (from, to))
        {
            Tap(from);
            Tap(to);
            Moves++;
            return;
        }

        var free = level.CheckEmptySoldierPositionsCountInAllTrays();
        if (level.dealAmount > 0 && free > Quarn.Game.properties.dealSoldierCount + 3)
        {
            level.Deal();
            Deals++;
        }
    }

    /// <summary>The first move of the best sequence of up to three moves, or none when no sequence improves the board.</summary>
    private (Tray From, Tray To)? BestMove(Level level)
    {
        var board = new List<List<int>>();
        var capacity = new int[level.trays.Count];
        for (var i = 0; i < level.trays.Count; i++)
        {
            board.Add([.. level.trays[i].soldiers.Select(s => s.index)]);
            capacity[i] = level.trays[i].soldierPositions.Count;
        }

        var now = Score(board, capacity);
        var (best, first) = Search(board, capacity, 3, -1, -1);
        if (first is not var (from, to) || best <= now + 0.01f)
        {
            return null;
        }

        return (level.trays[from], level.trays[to]);
    }

    private static (float Score, (int From, int To)? First) Search(List<List<int>> board, int[] capacity, int depth, int lastFrom, int lastTo)
    {
        var best = Score(board, capacity);
        (int, int)? first = null;
        if (depth == 0)
        {
            return (best, null);
        }

        for (var from = 0; from < board.Count; from++)
        {
            var source = board[from];
            if (source.Count == 0 || Complete(source, capacity[from]))
            {
                continue;
            }

            var colour = source[^1];
            var run = 0;
            for (var i = source.Count - 1; i >= 0 && source[i] == colour; i--)
            {
                run++;
            }

            for (var to = 0; to < board.Count; to++)
            {
                var target = board[to];
                var room = capacity[to] - target.Count;
                if (to == from || room == 0 || (target.Count > 0 && target[^1] != colour) || (from == lastTo && to == lastFrom))
                {
                    continue;
                }

                // Pouring a whole one-colour tray into an empty one changes nothing.
                if (target.Count == 0 && run == source.Count)
                {
                    continue;
                }

                var moved = Math.Min(room, run);
                for (var k = 0; k < moved; k++)
                {
                    target.Add(colour);
                    source.RemoveAt(source.Count - 1);
                }

                var (score, _) = Complete(target, capacity[to]) ? (1000f + Score(board, capacity), ((int, int)?)null) : Search(board, capacity, depth - 1, from, to);
                for (var k = 0; k < moved; k++)
                {
                    source.Add(colour);
                    target.RemoveAt(target.Count - 1);
                }

                // A little less for longer roads to the same board.
                score -= 0.01f * (3 - depth);
                if (score > best)
                {
                    best = score;
                    first = (from, to);
                }
            }
        }

        return (best, first);
    }

    private static bool Complete(List<int> tray, int capacity) => tray.Count == capacity && tray.TrueForAll(c => c == tray[0]);

    /// <summary>Long one-colour runs from the bottom count most; empty trays are room to sort in.</summary>
    private static float Score(List<List<int>> board, int[] capacity)
    {
        var score = 0f;
        for (var t = 0; t < board.Count; t++)
        {
            var tray = board[t];
            if (tray.Count == 0)
            {
                score += 1f;
                continue;
            }

            var bottom = 1;
            while (bottom < tray.Count && tray[bottom] == tray[0])
            {
                bottom++;
            }

            score += bottom == tray.Count ? bottom * bottom : 0.5f * bottom;
            _ = capacity;
        }

        return score;
    }

    private void Tap(Tray tray)
    {
        host.PressWorld(tray.Transform.Position);
        host.Step();
    }
}
