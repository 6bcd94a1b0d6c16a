using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// A plain player for headless runs. Every <see cref="ThinkSeconds"/> of game time it does one thing: the
/// tutorial's forced move, the attack when a tray is complete, the move that most improves the board
/// (completing a tray first of all), or a deal when no move helps. It plays through the pointer like a
/// person: trays are pressed where the camera shows them, buttons where they stand on the screen.
/// On a tutorial level it reads the notice away and does what the shown step asks: taps the dimmed
/// screen's opening, the attack or the deal button, or plays on where the board moves the step on.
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
    private Level? _noticeLevel;
    private PanelBlockerWelcome? _notice;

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
        if (Game.currentLevel is not { IsDestroyed: false, ready: true } level)
        {
            return;
        }

        if (_secondTap is { } target)
        {
            _secondTap = null;
            if (level.selectedTray is not null && !target.IsDestroyed && Game.state == GameState.play)
            {
                Tap(target);
            }

            return;
        }

        // The tutorial holds the game paused while it explains, so it comes before the state.
        if (FollowTutorial(level) || Game.state != GameState.play)
        {
            return;
        }

        if (Think())
        {
            Decide(level);
        }
    }

    /// <summary>True when the decision time has come, which it then takes up.</summary>
    private bool Think()
    {
        var now = _host.World.Time.Time;
        if (now < _nextThink)
        {
            return false;
        }

        _nextThink = now + ThinkSeconds;
        return true;
    }

    /// <summary>
    /// Does what the tutorial asks, if anything: true while the tutorial has the bot's attention (a notice,
    /// a dimmed screen, a gap between steps, a button to press), false when the board is to be played.
    /// </summary>
    private bool FollowTutorial(Level level)
    {
        if (!ReferenceEquals(level, _noticeLevel))
        {
            _noticeLevel = level;
            _notice = level.GetComponentInChildren<PanelBlockerWelcome>(includeInactive: true);
        }

        if (_notice is { IsDestroyed: false } notice && notice.SceneObject.ActiveInHierarchy)
        {
            if (notice.closeButton is { } close && close.IsInteractable() && Think())
            {
                Press(close);
            }

            return true;
        }

        if (TutorialHandler.current is not { IsDestroyed: false, activeStep: { } step } handler || !handler.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        // Between two steps: a press now would be lost on the step just left.
        if (!step.SceneObject.ActiveInHierarchy)
        {
            return true;
        }

        if (!step.dontPause)
        {
            // A dimmed screen: the opening over the target performs the step whatever its kind.
            if (handler.forcedButton is { } opening && opening.SceneObject.ActiveInHierarchy && Think())
            {
                Press(opening);
            }

            return true;
        }

        var hud = MenuManager.PanelGame;
        if (step.dontForce)
        {
            // Any tap performs it; one on the battlefield reaches no tray.
            if (Think())
            {
                _host.PressWorld(new System.Numerics.Vector3(0f, 0f, 12f));
            }

            return true;
        }

        var target = step.bubble?.effector;
        if (hud is null || target is null)
        {
            return false;
        }

        if (ReferenceEquals(target, hud.attackButton?.Transform))
        {
            // Until a tray is complete the board is played to complete one.
            if (!AnyCompleted(level) || Usable(hud.attackButton) is not { } attack)
            {
                return false;
            }

            if (Think())
            {
                Press(attack);
                Attacks++;
            }

            return true;
        }

        if (ReferenceEquals(target, hud.dealButton?.Transform))
        {
            if (level.dealAmount <= 0 || Usable(hud.dealButton) is not { } deal)
            {
                return false;
            }

            if (Think())
            {
                Press(deal);
                Deals++;
            }

            return true;
        }

        // A tray: the forced moves move the step on.
        return false;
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
