using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// A plain player for headless runs. Every <see cref="ThinkSeconds"/> of game time it does one thing: the
/// tutorial's forced move, the attack when a tray is complete, the move that most improves the board
/// (completing a tray first of all), or a deal when no move helps. It plays through the pointer like a
/// person: trays are pressed where the camera shows them, buttons where they stand on the screen.
/// </summary>
public sealed class SimulationBot
{
    /// <summary>Game seconds between two decisions; a move's second tap follows its first a frame later.</summary>
    public const float ThinkSeconds = 0.5f;

    // A move's worth when it completes a tray: above anything a move can do to the runs.
    private const float CompletionBonus = 1000f;

    private readonly HeadlessHost _host;
    private readonly List<int> _from = [];
    private readonly List<int> _to = [];
    private Tray? _secondTap;
    private double _nextThink;

    public SimulationBot(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
    }

    public int Moves { get; private set; }

    public int Attacks { get; private set; }

    public int Deals { get; private set; }

    /// <summary>Queues at most one press for the next frame; call it once before each step.</summary>
    public void Tick()
    {
        if (Game.currentLevel is not { IsDestroyed: false, ready: true } level || Game.state != GameState.play)
        {
            return;
        }

        if (_secondTap is { } target)
        {
            _secondTap = null;
            if (level.selectedTray is not null && !target.IsDestroyed)
            {
                Tap(target);
            }

            return;
        }

        var now = _host.World.Time.Time;
        if (now < _nextThink)
        {
            return;
        }

        _nextThink = now + ThinkSeconds;
        Decide(level);
    }

    private void Decide(Level level)
    {
        if (level.selectedTray is { } stray)
        {
            // Something left a selection (a refused move): drop it before anything else.
            Tap(stray);
            return;
        }

        if (level.currentForcedMove < level.forcedMoves.Length)
        {
            var forced = level.forcedMoves[level.currentForcedMove];
            if (forced.fromTray < level.trays.Count && forced.toTray < level.trays.Count && level.trays[forced.fromTray].soldiers.Count > 0)
            {
                StartMove(level.trays[forced.fromTray], level.trays[forced.toTray]);
            }

            return;
        }

        var hud = MenuManager.PanelGame;
        if (AnyCompleted(level) && Usable(hud?.attackButton) is { } attack)
        {
            Press(attack);
            Attacks++;
            return;
        }

        if (BestMove(level) is var (from, to))
        {
            StartMove(level.trays[from], level.trays[to]);
            return;
        }

        var room = level.CheckEmptySoldierPositionsCountInAllTrays();
        if (level.dealAmount > 0 && room > Game.properties.dealSoldierCount + 3 && Usable(hud?.dealButton) is { } deal)
        {
            Press(deal);
            Deals++;
        }
    }

    /// <summary>The move that raises the board's worth most, or none when every move leaves it as it is or worse.</summary>
    private (int From, int To)? BestMove(Level level)
    {
        (int, int)? best = null;
        var bestGain = 0f;
        var trays = level.trays;
        for (var f = 0; f < trays.Count; f++)
        {
            var source = trays[f];
            if (source.isCompleted || source.soldiers.Count == 0)
            {
                continue;
            }

            var colour = source.soldiers[^1].index;
            var run = TopRun(source.soldiers);
            for (var t = 0; t < trays.Count; t++)
            {
                var target = trays[t];
                var room = target.soldierPositions.Count - target.soldiers.Count;
                if (t == f || room <= 0 || (target.soldiers.Count > 0 && target.soldiers[^1].index != colour))
                {
                    continue;
                }

                var moved = Math.Min(room, run);
                Colours(source.soldiers, _from);
                Colours(target.soldiers, _to);
                var before = Worth(_from, source.soldierPositions.Count) + Worth(_to, target.soldierPositions.Count);
                for (var k = 0; k < moved; k++)
                {
                    _from.RemoveAt(_from.Count - 1);
                    _to.Add(colour);
                }

                var gain = Worth(_from, source.soldierPositions.Count) + Worth(_to, target.soldierPositions.Count) - before;
                if (gain > bestGain)
                {
                    bestGain = gain;
                    best = (f, t);
                }
            }
        }

        return best;
    }

    /// <summary>
    /// What a tray is worth: the squares of its one-colour runs, so that joining runs always pays; a tray of
    /// one colour counts double, as it can grow into a complete one; a complete tray is worth most of all.
    /// Every move the bot makes raises the sum, so it never goes round in circles.
    /// </summary>
    private static float Worth(List<int> colours, int capacity)
    {
        if (colours.Count == 0)
        {
            return 0f;
        }

        var sum = 0f;
        var run = 1;
        for (var i = 1; i <= colours.Count; i++)
        {
            if (i < colours.Count && colours[i] == colours[i - 1])
            {
                run++;
                continue;
            }

            sum += run * run;
            run = 1;
        }

        var pure = sum == colours.Count * colours.Count;
        if (!pure)
        {
            return sum;
        }

        return colours.Count == capacity ? CompletionBonus + (2f * sum) : 2f * sum;
    }

    private static int TopRun(List<Soldier> soldiers)
    {
        var colour = soldiers[^1].index;
        var run = 0;
        for (var i = soldiers.Count - 1; i >= 0 && soldiers[i].index == colour; i--)
        {
            run++;
        }

        return run;
    }

    private static void Colours(List<Soldier> soldiers, List<int> into)
    {
        into.Clear();
        foreach (var soldier in soldiers)
        {
            into.Add(soldier.index);
        }
    }

    private static bool AnyCompleted(Level level)
    {
        foreach (var tray in level.trays)
        {
            if (tray.isCompleted)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The button when the player can see and press it; the tutorial hides them on the first level.</summary>
    private static Button? Usable(Button? button) =>
        button is { IsDestroyed: false } && button.SceneObject.ActiveInHierarchy && button.IsInteractable() ? button : null;

    private void StartMove(Tray from, Tray to)
    {
        Tap(from);
        _secondTap = to;
        Moves++;
    }

    private void Tap(Tray tray) => _host.PressWorld(tray.Transform.Position);

    private void Press(Button button)
    {
        _host.Press(button.SceneObject.GetComponent<RectTransform>()!.GetScreenRect().Center);
    }
}
