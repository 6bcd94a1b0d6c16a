/*
 * Starts a game at a given catalogue level, applies a script of acts to it and then lets it run
 * without input until the attempt is decided. Frames of the script and the play-out go through
 * `Step`, which advances the host and calls `Check`, so a broken rule is reported on the frame
 * where it first shows. `Check` compares the trays, soldiers, enemies and level records with what
 * the world really holds, and also reads the new log entries. The tally belongs to the caller and
 * adds up over many runs; the rest of the state serves one script.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Reliability;

/// <summary>
/// One campaign script played in a fresh World from one catalogue level: the acts in order, the board's
/// rules checked after every frame, then the attempt in play left alone until it ends.
/// </summary>
internal sealed class MonkeyRun
{
    // A shipped level left alone falls within two minutes; ten is a runaway.
    private const double EndWithinSeconds = 600;

    private readonly HeadlessHost _host;
    private readonly World _world;
    private readonly MonkeyTally _tally;
    private readonly SimulationBot _bot;
    /// <summary>
    /// These lists are cleared and refilled on each check to spare allocations, so their contents
    /// mean nothing outside `Check`.
    /// </summary>
    private readonly List<Level> _levels = [];
    private readonly List<Soldier> _soldiers = [];
    private readonly List<Enemy> _enemies = [];
    /// <summary>
    /// Maps each soldier to the tray that lists it, compared by reference so that no equality of
    /// the soldiers' own can merge two of them. Rebuilt on each check.
    /// </summary>
    private readonly Dictionary<Soldier, Tray> _holder = new(ReferenceEqualityComparer.Instance);
    private Level? _seen;
    /// <summary>
    /// Index of the first log entry not yet examined, so that an entry is read once however long
    /// the run.
    /// </summary>
    private int _logChecked;

    public MonkeyRun(GameContent content, int catalogueLevel, MonkeyTally tally)
    {
        _tally = tally;
        _host = new HeadlessHost(new HeadlessOptions { Seed = 11 + catalogueLevel, ThrowOnComponentError = false });
        _world = _host.World;
        // Stored before the start, so that the game finds this level index when it begins.
        _world.Preferences.SetInt("levelIndex", catalogueLevel);
        SortieGame.Start(_world, content);
        _bot = new SimulationBot(_host);
        // These frames bypass `Check`; `Play` checks the board before its first act and needs
        // exactly one level by then.
        _host.Step(2);
    }

    public void Play(MonkeyAct[] acts)
    {
        _tally.Scripts++;
        Check();
        foreach (var act in acts)
        {
            Apply(act);
            // Bot and wait acts last their full frame count, while presses get 1 to 4 frames (7
            // gives 1 + 3 = 4), which keeps them close enough together to interrupt what the last
            // one began.
            var frames = act.Kind is MonkeyKind.Bot or MonkeyKind.Wait ? act.Frames : 1 + (act.Frames % 4);
            for (var f = 0; f < frames; f++)
            {
                if (act.Kind == MonkeyKind.Bot)
                {
                    _bot.Tick();
                }

                Step();
            }
        }

        PlayOut();
    }

    /// <summary>
    /// Advances no frames itself; the loop in `Play` does that afterwards. An act that finds
    /// nothing to press, such as a tray act on a level without trays, changes nothing and its
    /// frames still run.
    /// </summary>
    private void Apply(MonkeyAct act)
    {
        var level = Quarn.Game.currentLevel;
        switch (act.Kind)
        {
            case MonkeyKind.Screen:
                _tally.Presses++;
                _host.Press(new Vector2(act.X * _world.Screen.Width, act.Y * _world.Screen.Height));
                break;
            case MonkeyKind.Tray when level is { trays.Count: > 0 }:
                _tally.Presses++;
                // X may be exactly 1, which would index one past the end: with 5 trays, 5 is
                // brought back to 4, and 0.5 gives tray 2.
                var tray = level.trays[Math.Min(level.trays.Count - 1, (int)(act.X * level.trays.Count))];
                // Presses up to 1.25 units from the tray's centre on each axis, so some may miss
                // it. Y sets the x offset. X already chose the tray, so its fraction after
                // multiplying by 7 sets the z offset: 0.5 gives 3.5, then 0.5, then no offset.
                _host.PressWorld(tray.Transform.Position + new Vector3((act.Y - 0.5f) * 2.5f, 0f, ((act.X * 7f % 1f) - 0.5f) * 2.5f));
                break;
            case MonkeyKind.Escape:
                _tally.Presses++;
                if (MenuManager.PanelSettings is { IsDestroyed: false } settings && settings.IsEnabled())
                {
                    MenuManager.DisableAllMenus();
                }
                else
                {
                    MenuManager.PanelGame?.OnBtnSettingsClicked();
                }

                break;
            case MonkeyKind.Restart:
                _tally.Presses++;
                if (Shown(MenuManager.PanelFailed))
                {
                    MenuManager.PanelFailed.OnRetryClicked();
                }
                else
                {
                    MenuManager.PanelGame?.OnBtnRestartLevelClicked();
                }

                break;
            case MonkeyKind.Next:
                _tally.Presses++;
                if (Shown(MenuManager.PanelCompleted))
                {
                    MenuManager.PanelCompleted.OnNextLevelClicked();
                }
                else
                {
                    Quarn.Game.Instance?.NextLevel();
                }

                break;
        }
    }

    /// <summary>No more input: the attempt in play must come to an end on its own.</summary>
    private void PlayOut()
    {
        var start = _world.Time.Time;
        while (!Ended())
        {
            // A board whose battle has not begun waits for the player, by design: its tutorial's battle step or
            // its welcome notice still showing holds the waves back, and nothing can end it.
            if (Quarn.Game.currentLevel is { WavesWaitForPlayer: true })
            {
                // Such a script counts as neither won nor lost, so the two tallies can add up to
                // less than the number of scripts.
                return;
            }

            Assert.True(_world.Time.Time - start < EndWithinSeconds, $"The attempt at '{Quarn.Game.currentLevel?.Name}' is still going {EndWithinSeconds} s after the last press.");
            Step();
        }

        if (Shown(MenuManager.PanelCompleted))
        {
            _tally.Won++;
        }
        else
        {
            // Everything but the completed panel lands here: the failed panel, the time's up panel
            // and a fallen wall.
            _tally.Lost++;
        }
    }

    // Over when a result panel shows or the wall is down (a pause, such as a tutorial step, holds the panel back until play resumes).
    private static bool Ended() =>
        Shown(MenuManager.PanelCompleted) || Shown(MenuManager.PanelFailed) || Shown(MenuManager.PanelTimesUp) || Quarn.Game.currentLevel is { wallHealth: <= 0 };

    /// <summary>
    /// The pattern rules out null and destroyed panels before `IsEnabled` is called on them.
    /// </summary>
    private static bool Shown(BasePanel? panel) => panel is { IsDestroyed: false } && panel.IsEnabled();

    private void Step()
    {
        _host.Step();
        _tally.Frames++;
        Check();
    }

    private void Check()
    {
        var entries = _world.Log.Entries;
        // Has no initialiser on purpose: it resumes where the previous check stopped, which relies
        // on the log only growing.
        for (; _logChecked < entries.Count; _logChecked++)
        {
            Assert.False(entries[_logChecked].Level == LogLevel.Error, $"An error line: {entries[_logChecked].Message}");
        }

        _levels.Clear();
        _world.FindAll(_levels);
        _levels.RemoveAll(l => l.IsDestroyed || !l.SceneObject.ActiveInHierarchy);
        var level = Assert.Single(_levels);
        Assert.Same(level, Quarn.Game.currentLevel);
        Assert.Same(level, Level.current);
        // A new level object counts as a start, including the first one, since nothing has been
        // seen before it.
        if (!ReferenceEquals(level, _seen))
        {
            _seen = level;
            _tally.LevelStarts++;
        }

        _holder.Clear();
        foreach (var tray in level.trays)
        {
            Assert.True(tray.soldiers.Count <= tray.soldierPositions.Count, $"{tray.Name} holds {tray.soldiers.Count} soldiers on {tray.soldierPositions.Count} places.");
            Assert.Equal(tray.soldiers.Count == tray.soldierPositions.Count, tray.isFull);
            if (tray.isCompleted)
            {
                Assert.True(tray.isFull, $"{tray.Name} is completed but not full.");
                Assert.All(tray.soldiers, s => Assert.Equal(tray.soldiers[0].index, s.index));
            }

            Assert.Equal(tray.isCompleted, tray.flagMeshrenderer.SceneObject.ActiveSelf);
            foreach (var soldier in tray.soldiers)
            {
                Assert.False(soldier.IsDestroyed || soldier.SceneObject.IsDestroying, $"{tray.Name} lists a destroyed soldier.");
                // Also fails when one tray lists the same soldier twice, in which case the message
                // names that tray two times.
                Assert.True(_holder.TryAdd(soldier, tray), $"A soldier is on both {_holder.GetValueOrDefault(soldier)?.Name} and {tray.Name}.");
                Assert.Contains(soldier, level.soldiersAll);
            }

            Assert.All(tray.selectedSoldiers, s => Assert.Contains(s, tray.soldiers));
        }

        // Every soldier and enemy alive belongs to the level in play, on its records, and leaves with it.
        _soldiers.Clear();
        _world.FindAll(_soldiers);
        foreach (var soldier in _soldiers)
        {
            // A soldier on its way out may still be found in the world, so it is passed over here,
            // although a tray must not list it even then.
            if (soldier.IsDestroyed || soldier.SceneObject.IsDestroying)
            {
                continue;
            }

            Assert.True(level.soldiersAll.Contains(soldier), $"A soldier ({soldier.state}) stands outside the records of '{level.Name}'.");
            Assert.True(IsUnder(soldier.Transform, level.Transform), $"A soldier of '{level.Name}' stands outside its scene tree.");
            Assert.False(_holder.ContainsKey(soldier) && level.soldiersInBattle.Contains(soldier), "A soldier is both on a tray and in battle.");
        }

        _enemies.Clear();
        _world.FindAll(_enemies);
        foreach (var enemy in _enemies)
        {
            if (!enemy.IsDestroyed && !enemy.SceneObject.IsDestroying)
            {
                // Enemies found in the world are tested for their place in the scene tree only.
                // The records are tested the other way round below: what they list must be alive.
                Assert.True(IsUnder(enemy.Transform, level.Transform), $"An enemy stands outside the scene tree of '{level.Name}'.");
            }
        }

        Assert.All(level.enemies, e => Assert.False(e.IsDestroyed || e.IsDead, "The level lists a dead enemy."));
        Assert.All(level.enemiesInBattleField, e => Assert.False(e.IsDestroyed || e.IsDead, "The battlefield lists a dead enemy."));
    }

    /// <summary>
    /// Climbs the parents from the given transform, so a transform counts as being under itself.
    /// Running out of parents means it belongs to another tree.
    /// </summary>
    private static bool IsUnder(Sortie.Engine.Core.Transform t, Sortie.Engine.Core.Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        return false;
    }
}
