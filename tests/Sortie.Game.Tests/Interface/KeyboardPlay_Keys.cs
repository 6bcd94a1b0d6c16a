/*
 * Plays the game through queued key presses alone, as a check that the keyboard reaches trays,
 * buttons and panels. Start brings up a chosen level, Key queues one press and runs the frame that
 * handles it, and Digit turns a tray index into its key. The two play-through tests loop over the
 * board's state, taking each move from BestMove and letting half a second pass between actions,
 * until a panel opens or game time runs out. The other tests check focus movement and how queued
 * keys and pointer presses interact.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Interface;

/// <summary>A whole sub-level played and won with keys alone, and the panels answered from the keyboard.</summary>
public class KeyboardPlay_Keys
{
    private static (HeadlessHost Host, KeyboardPlay Keys) Start(string level, int seed = 1)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed, ThrowOnComponentError = false });
        // Must be set before the game starts. The tutorial test leaves it out and gets the
        // tutorial level instead.
        host.World.Preferences.SetInt("levelIndex", 1);
        SortieGame.Start(host.World, ShippedContent.Content);
        LevelTester.Place(host.World, level);
        host.Step(2);
        return (host, host.World.FindFirst<KeyboardPlay>()!);
    }

    private static void Key(HeadlessHost host, Key key, bool shift = false)
    {
        host.World.Keyboard.QueuePress(key, shift);
        host.Step();
    }

    /// <summary>
    /// Trays 0 to 8 map to Digit1 to Digit9 and tray 9 to Digit0; tray 2, for example, gives
    /// Digit3. The addition relies on the digit keys having consecutive enum values.
    /// </summary>
    private static Key Digit(int tray) => tray == 9 ? Sortie.Engine.Core.Key.Digit0 : Sortie.Engine.Core.Key.Digit1 + tray;

    [Fact]
    public void A_sub_level_is_won_by_keys_alone_and_Enter_takes_the_completed_panel_on()
    {
        var (host, keys) = Start("L2_1");
        var level = Quarn.Game.currentLevel!;
        var start = host.World.Time.Time;
        // The limit of 400 seconds of game time ends the loop on a board that can be neither won
        // nor lost, so the assertion below reports it instead of the test hanging.
        while (!(MenuManager.PanelCompleted.IsEnabled() || MenuManager.PanelFailed.IsEnabled()) && host.World.Time.Time - start < 400)
        {
            // Completed trays are dealt with before any move is looked for, as BestMove passes
            // over them as sources.
            if (level.trays.Exists(t => t.isCompleted))
            {
                Key(host, Sortie.Engine.Core.Key.Space);
            }
            else if (BestMove(level) is var (from, to))
            {
                Key(host, Digit(from));
                Key(host, Digit(to));
            }
            else if (level.dealAmount > 0 && level.CheckEmptySoldierPositionsCountInAllTrays() > Quarn.Game.properties.dealSoldierCount + 3)
            {
                Key(host, Sortie.Engine.Core.Key.D);
            }

            // Runs even when no key was sent, so time moves on towards the limit while the board
            // is busy.
            host.StepSeconds(0.5);
        }

        Assert.True(MenuManager.PanelCompleted.IsEnabled(), "the level was not won");
        // No pointer press is waiting, in keeping with a level played by keys only.
        Assert.Equal(0, host.World.Pointer.Pending);
        // Passes when nothing has the focus yet; it fails only if a different button holds it.
        Assert.Same(MenuManager.PanelCompleted.btnNextLevel, keys.focused ?? MenuManager.PanelCompleted.btnNextLevel);

        // Taken before Enter, so that a higher balance later shows the next button was really
        // pressed and the panel did not just close.
        var coins = Singleton<Quarn.Game>.Instance.Coins;
        host.StepSeconds(2);
        Key(host, Sortie.Engine.Core.Key.Enter);
        host.StepSeconds(2);

        Assert.False(MenuManager.PanelCompleted.IsEnabled());
        Assert.True(Singleton<Quarn.Game>.Instance.Coins > coins, "Enter did not press the completed panel's next button");
    }

    [Fact]
    public void The_tutorial_level_is_played_through_by_keys_alone()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1, ThrowOnComponentError = false });
        SortieGame.Start(host.World, ShippedContent.Content);
        host.Step(2);
        var level = Quarn.Game.currentLevel!;
        Assert.NotNull(TutorialHandler.current);
        var start = host.World.Time.Time;
        while (!MenuManager.PanelCompleted.IsEnabled() && host.World.Time.Time - start < 300)
        {
            var forcedButton = TutorialHandler.current is { IsDestroyed: false, forcedButton: { } f } && f.SceneObject.ActiveInHierarchy;
            // Enter answers a forced button, or a step that does not force a move. This comes
            // before the forced moves because the tutorial waits for it.
            if (forcedButton || (TutorialHandler.current is { IsDestroyed: false, activeStep: { dontForce: true } s } && s.SceneObject.ActiveInHierarchy))
            {
                Key(host, Sortie.Engine.Core.Key.Enter);
            }
            else if (level.currentForcedMove < level.forcedMoves.Length)
            {
                var move = level.forcedMoves[level.currentForcedMove];
                // One forced move takes two passes of the loop: with no tray selected the source
                // key is sent, and on the next pass the target key.
                Key(host, Digit(level.selectedTray is null ? move.fromTray : move.toTray));
            }
            else if (level.trays.Exists(t => t.isCompleted))
            {
                Key(host, Sortie.Engine.Core.Key.Space);
            }
            else if (BestMove(level) is var (from, to))
            {
                Key(host, Digit(from));
                Key(host, Digit(to));
            }
            else if (level.dealAmount > 0)
            {
                Key(host, Sortie.Engine.Core.Key.D);
            }

            host.StepSeconds(0.5);
        }

        Assert.True(MenuManager.PanelCompleted.IsEnabled(), "the tutorial level was not won");
        // Also passes when the tutorial handler itself is gone.
        Assert.Null(TutorialHandler.current?.activeStep);
    }

    [Fact]
    public void Esc_opens_the_settings_where_Tab_moves_the_focus_and_Enter_presses_it()
    {
        var (host, keys) = Start("L3_2");

        Key(host, Sortie.Engine.Core.Key.Escape);
        Assert.True(MenuManager.PanelSettings.IsEnabled());
        Assert.Same(MenuManager.PanelSettings.btnClose, keys.focused);

        Key(host, Sortie.Engine.Core.Key.Tab);
        var first = keys.focused;
        Key(host, Sortie.Engine.Core.Key.Tab);
        Assert.NotNull(first);
        Assert.NotSame(first, keys.focused);
        // Shift+Tab must undo exactly the last Tab, landing on the button remembered in first.
        Key(host, Sortie.Engine.Core.Key.Tab, shift: true);
        Assert.Same(first, keys.focused);

        // Focus on the close button, however many presses it takes to get there.
        for (var i = 0; i < 8 && !ReferenceEquals(keys.focused, MenuManager.PanelSettings.btnClose); i++)
        {
            Key(host, Sortie.Engine.Core.Key.Tab);
        }

        Key(host, Sortie.Engine.Core.Key.Enter);
        host.StepSeconds(1);
        Assert.False(MenuManager.PanelSettings.IsEnabled());
        Assert.Equal(GameState.play, Quarn.Game.state);
    }

    [Fact]
    public void Keys_and_presses_mix_and_a_burst_of_keys_is_played_out_one_a_frame()
    {
        var (host, keys) = Start("L3_2");
        host.StepSeconds(2);
        var level = Quarn.Game.currentLevel!;
        // Picks a tray that can be selected: one that holds soldiers and is not completed.
        var from = level.trays.FindIndex(t => t.soldiers.Count > 0 && !t.isCompleted);

        // Two keys queued in one go, as between two polls: the first selects, the second drops the selection.
        host.World.Keyboard.QueuePress(Digit(from));
        host.World.Keyboard.QueuePress(Digit(from));
        host.Step();
        // Only the first of the two queued keys has been handled after one step, so the tray is
        // still selected.
        Assert.Same(level.trays[from], level.selectedTray);
        Assert.True(keys.keyboardInUse);
        host.Step();
        Assert.Null(level.selectedTray);

        // A key, then the mouse on the same tray: the press drops what the key selected and puts the rings away.
        Key(host, Digit(from));
        host.PressWorld(level.trays[from].Transform.Position);
        host.Step();
        Assert.Null(level.selectedTray);
        Assert.False(keys.keyboardInUse);
    }

    /// <summary>The move that completes a tray, else one onto the same colour, else one into an empty tray.</summary>
    private static (int From, int To)? BestMove(Level level)
    {
        (int, int)? onto = null;
        (int, int)? empty = null;
        var trays = level.trays;
        for (var f = 0; f < trays.Count; f++)
        {
            var s = trays[f];
            if (s.isCompleted || s.soldiers.Count == 0)
            {
                continue;
            }

            // The end of the list is the side soldiers leave from, so the last one sets the colour
            // to match.
            var colour = s.soldiers[^1].index;
            var run = 0;
            // Counts the equal soldiers at the end. For indices 1, 2, 2 the run is 2, and since 2
            // is less than 3 the source counts as mixed.
            for (var i = s.soldiers.Count - 1; i >= 0 && s.soldiers[i].index == colour; i--)
            {
                run++;
            }

            var sourceMixed = run < s.soldiers.Count;
            for (var t = 0; t < trays.Count; t++)
            {
                var d = trays[t];
                var room = d.soldierPositions.Count - d.soldiers.Count;
                if (t == f || room <= 0)
                {
                    continue;
                }

                if (d.soldiers.Count > 0 && d.soldiers[^1].index == colour)
                {
                    var uniform = d.soldiers.TrueForAll(x => x.index == colour);
                    // With 5 places, 3 soldiers in the target and a run of 2, 3 + min(2, 2) = 5
                    // completes the tray and is returned at once. A run of 1 gives 4 and is only
                    // remembered below.
                    if (uniform && d.soldiers.Count + Math.Min(room, run) == d.soldierPositions.Count)
                    {
                        return (f, t);
                    }

                    // A single-colour source is not moved onto a mixed tray, since that would bury
                    // a sorted group.
                    if (uniform || sourceMixed)
                    {
                        // Keeps the first such move but goes on searching, as a later pair may
                        // complete a tray.
                        onto ??= (f, t);
                    }
                }
                else if (d.soldiers.Count == 0 && sourceMixed)
                {
                    // Only mixed sources go to an empty tray; moving a single-colour one would
                    // gain nothing and could repeat for ever.
                    empty ??= (f, t);
                }
            }
        }

        return onto ?? empty;
    }
}
