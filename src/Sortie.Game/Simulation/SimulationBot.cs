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
/// A <see cref="Skill"/> below 1 makes a weaker player: slower to react, and now and then it makes any move
/// that fits instead of the best one, or lets a completed tray wait.
/// </summary>
public sealed class SimulationBot
{
    /// <summary>Game seconds between two decisions; a move's second tap follows its first a frame later.</summary>
    public const float ThinkSeconds = 0.5f;

    /// <summary>Extra game seconds between decisions at skill 0; the delay grows evenly as skill falls.</summary>
    public const float SlowestExtraSeconds = 3f;

    /// <summary>The share of decisions that go wrong at skill 0.</summary>
    public const float WorstPoorShare = 0.6f;

    // A move's worth when it completes a tray: above anything a move can do to the runs.
    private const float CompletionBonus = 1000f;

    private readonly HeadlessHost _host;
    private readonly List<int> _from = [];
    private readonly List<int> _to = [];
    private Tray? _secondTap;
    private double _nextThink;
    private Level? _noticeLevel;
    private PanelBlockerWelcome? _notice;

    // The bot's own dice, apart from the World's, so a skilled bot deals the same soldiers as before.
    private readonly Random? _dice;
    private readonly List<(int From, int To)> _fitting = [];

    /// <summary>A bot of the given skill, from 0 (slow and careless) to 1 (the plain player); <paramref name="seed"/> drives its mistakes.</summary>
    public SimulationBot(HeadlessHost host, float skill = 1f, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!(skill is >= 0f and <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(skill), skill, "Skill runs from 0 to 1.");
        }

        _host = host;
        Skill = skill;
        _dice = skill < 1f ? new Random(seed) : null;
    }

    public float Skill { get; }

    /// <summary>Game seconds between two decisions at this skill.</summary>
    public float ReactionSeconds => ThinkSeconds + ((1f - Skill) * SlowestExtraSeconds);

    /// <summary>The share of decisions that go wrong at this skill.</summary>
    public float PoorShare => (1f - Skill) * WorstPoorShare;

    /// <summary>
    /// A player who closes a welcome notice once it can be closed and otherwise never taps: the measure of what
    /// a sub-level does to a player who does not play. (A notice left up holds the game paused for ever.)
    /// </summary>
    public bool ReadsNoticesOnly { get; init; }

    /// <summary>Decisions that went wrong on purpose.</summary>
    public int PoorMoves { get; private set; }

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

        if (ReadsNoticesOnly)
        {
            ReadNotice(level);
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

        // A weaker player's reaction wanders around its mean, never below the plain player's.
        var extra = _dice is null ? 0.0 : (1f - Skill) * SlowestExtraSeconds * 2.0 * _dice.NextDouble();
        _nextThink = now + ThinkSeconds + extra;
        return true;
    }

    /// <summary>
    /// Does what the tutorial asks, if anything: true while the tutorial has the bot's attention (a notice,
    /// a dimmed screen, a gap between steps, a button to press), false when the board is to be played.
    /// </summary>
    private bool FollowTutorial(Level level)
    {
        if (ReadNotice(level))
        {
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

    /// <summary>Presses a shown welcome notice's button once it takes presses; true while a notice is up.</summary>
    private bool ReadNotice(Level level)
    {
        if (!ReferenceEquals(level, _noticeLevel))
        {
            _noticeLevel = level;
            _notice = level.GetComponentInChildren<PanelBlockerWelcome>(includeInactive: true);
        }

        if (_notice is not { IsDestroyed: false } notice || !notice.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        if (notice.closeButton is { } close && close.IsInteractable() && Think())
        {
            Press(close);
        }

        return true;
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
        var poor = Blunders();
        if (AnyCompleted(level) && Usable(hud?.attackButton) is { } attack && !poor)
        {
            Press(attack);
            Attacks++;
            return;
        }

        if (poor && AnyFittingMove(level) is var (anyFrom, anyTo))
        {
            PoorMoves++;
            StartMove(level.trays[anyFrom], level.trays[anyTo]);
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

    private bool Blunders() => _dice is not null && _dice.NextDouble() < PoorShare;

    /// <summary>Any move the trays allow, good or bad, picked at random; none when nothing fits.</summary>
    private (int From, int To)? AnyFittingMove(Level level)
    {
        _fitting.Clear();
        var trays = level.trays;
        for (var f = 0; f < trays.Count; f++)
        {
            var source = trays[f];
            if (source.isCompleted || source.soldiers.Count == 0)
            {
                continue;
            }

            var colour = source.soldiers[^1].index;
            for (var t = 0; t < trays.Count; t++)
            {
                var target = trays[t];
                if (t != f && target.soldiers.Count < target.soldierPositions.Count && (target.soldiers.Count == 0 || target.soldiers[^1].index == colour))
                {
                    _fitting.Add((f, t));
                }
            }
        }

        return _fitting.Count == 0 ? null : _fitting[_dice!.Next(_fitting.Count)];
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
