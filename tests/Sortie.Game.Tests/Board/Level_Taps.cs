using System.Numerics;
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Board;

public class Level_Taps
{
    private const int Nowhere = -1;

    /// <summary>
    /// Four trays of three places. A board is written tray by tray, separated by "|", each bottom colour
    /// first; <c>first</c> is a tap made before (−2 for none), <c>tap</c> the tap under test (−1 misses
    /// every tray). Afterwards the board, the selected tray (−1 for none) and how many of its soldiers are lifted.
    /// </summary>
    [Theory]
    [InlineData("0,0,0|1|2|", -2, 0, "0,0,0|1|2|", -1, 0)] // completed: cannot be selected
    [InlineData("1,2,2|1|2|", -2, 0, "1,2,2|1|2|", 0, 2)] // selects the top run
    [InlineData("1|||", -2, 1, "1|||", 1, 0)] // an empty tray may be selected
    [InlineData("1,2,2|1|2|", -2, Nowhere, "1,2,2|1|2|", -1, 0)] // a miss selects nothing
    [InlineData("1,2,2|1|2|", 0, 0, "1,2,2|1|2|", -1, 0)] // the selected tray again drops the selection
    [InlineData("1,2,2|||", 0, 1, "1|2,2||", -1, 0)] // into an empty tray
    [InlineData("1,2,2|2||", 0, 1, "1|2,2,2||", -1, 0)] // onto the same colour, completing it
    [InlineData("1,2,2|2,2||", 0, 1, "1,2|2,2,2||", -1, 0)] // only what fits moves; the rest is lowered
    [InlineData("1,2,2|0,0,0||", 0, 1, "1,2,2|0,0,0||", 0, 2)] // onto a completed tray: nothing, the run stays lifted
    [InlineData("1,2,2|0,1,0||", 0, 1, "1,2,2|0,1,0||", 1, 1)] // onto a full tray: switches the selection
    [InlineData("1,2,2|1||", 0, 1, "1,2,2|1||", 1, 1)] // onto another colour: switches the selection
    [InlineData("|1||", 0, 1, "|1||", 1, 1)] // from an empty selection: switches
    [InlineData("1,2,2|1|2|", 0, Nowhere, "1,2,2|1|2|", 0, 2)] // a miss keeps the selection
    public void A_tap_follows_the_decision_table(string board, int first, int tap, string expectedBoard, int expectedSelected, int expectedLifted)
    {
        var f = new BoardFixture(BoardFixture.WithContents(3, Parse(board)));
        f.StartAndSettle();
        if (first >= 0)
        {
            f.Tap(first);
        }

        TapOrMiss(f, tap);
        f.Settle();

        Assert.Equal(board.Split('|').Length, f.Level.trays.Count);
        Assert.Equal(expectedBoard, Write(f));
        Assert.Equal(expectedSelected, f.Selected);
        for (var i = 0; i < f.Level.trays.Count; i++)
        {
            Assert.Equal(i == expectedSelected ? expectedLifted : 0, f.Lifted(i));
        }
    }

    [Theory]
    [InlineData("2", "1|1|0|2,2", -1)] // the colours allow it: the move is made
    [InlineData("0", "1,2|1|0|0", 3)] // they do not: tray 3 is selected instead
    [InlineData("0,0,0", "1,2|1|0|0,0,0", 0)] // tray 3 is completed: tray 0 stays selected
    public void Forced_moves_allow_only_their_two_taps_and_advance_the_tutorial_on_each(string tray3, string expectedBoard, int expectedSelected)
    {
        var level = BoardFixture.Define(BoardFixture.Grid(4, 3), tutorial: Parse("1,2|1|0|" + tray3), forcedMoves: [(0, 3)]);
        var f = new BoardFixture(level, savedLevelIndex: 0);

        // A chain of the two steps the forced move's taps perform, one each.
        var tutorial = TutorialBuilder.Build(f.World, new TutorialDefinition
        {
            Steps =
            [
                new TutorialStepDefinition { Target = TutorialTargetDefinition.ForTray(0), Speech = "Pick", DontPause = true },
                new TutorialStepDefinition { Target = TutorialTargetDefinition.ForTray(3), Speech = "Drop", DontPause = true },
            ],
        }, f.Level.Transform);
        var step = new Performed(tutorial);
        f.StartAndSettle();
        Assert.False(f.Hud.attackButton!.SceneObject.ActiveSelf);
        Assert.False(f.Hud.dealButton!.SceneObject.ActiveSelf);

        f.Tap(1);
        Assert.Equal((-1, 0), (f.Selected, step.PerformedCount));

        f.Tap(0);
        Assert.Equal((0, 1), (f.Selected, step.PerformedCount));

        f.Tap(2);
        f.Tap(0);
        Assert.Equal((0, 1, 0), (f.Selected, step.PerformedCount, f.Level.currentForcedMove));

        Assert.Same(tutorial.steps[1], tutorial.activeStep);

        f.Tap(3);
        f.Settle();
        Assert.Equal((1, 2), (f.Level.currentForcedMove, step.PerformedCount));
        Assert.Null(tutorial.activeStep);
        Assert.True(f.Hud.attackButton.SceneObject.ActiveSelf);
        Assert.False(f.Hud.dealButton.SceneObject.ActiveSelf);
        Assert.Equal(expectedBoard, Write(f));
        Assert.Equal(expectedSelected, f.Selected);

        // With the forced moves made, taps are free and no longer perform the step.
        f.Level.ClearSelectedTray();
        f.Tap(1);
        f.Tap(1);
        f.Tap(2);
        Assert.Equal((2, 2), (f.Selected, step.PerformedCount));
    }

    [Fact]
    public void A_run_moved_into_an_empty_tray_jumps_a_soldier_every_0_15_seconds_and_the_top_one_lands_lowest()
    {
        var f = new BoardFixture(BoardFixture.WithContents(4, [0, 1, 1, 1], []));
        f.StartAndSettle();
        f.Tap(0);
        var run = f.Level.trays[0].selectedSoldiers.ToArray();
        var lifted = run.Select(s => s.Transform.Position).ToArray();

        f.Host.PressWorld(f.Level.trays[1].Transform.Position);
        f.Host.Step();
        var tapTime = f.World.Time.Time;
        var started = new double?[run.Length];
        while (f.World.Time.Time - tapTime < 1.0)
        {
            for (var i = 0; i < run.Length; i++)
            {
                if (started[i] is null && Vector3.Distance(run[i].Transform.Position, lifted[i]) > 1e-4f)
                {
                    started[i] = f.World.Time.Time - tapTime;
                }
            }

            f.Host.Step();
        }

        for (var i = 0; i < run.Length; i++)
        {
            Assert.InRange(started[i]!.Value, (0.15 * i) - f.Host.FixedDelta - 1e-6, (0.15 * i) + f.Host.FixedDelta + 1e-6);
        }

        var target = f.Level.trays[1];
        Assert.Equal(run, target.soldiers);
        Assert.Equal(target.soldierPositions.Take(3), target.soldiers.Select(s => s.Transform.LocalPosition));
        Assert.Equal([0], f.Colours(0));
    }

    [Fact]
    public void A_run_of_three_onto_one_free_place_moves_only_its_top_soldier_and_lowers_the_other_two()
    {
        var f = new BoardFixture(BoardFixture.WithContents(4, [0, 2, 2, 2], [1, 1, 2]));
        f.StartAndSettle();
        var source = f.Level.trays[0];
        var top = source.soldiers[^1];
        f.Tap(0);

        f.Tap(1);
        f.Settle();

        Assert.Equal([0, 2, 2], f.Colours(0));
        Assert.Equal([1, 1, 2, 2], f.Colours(1));
        Assert.Same(top, f.Level.trays[1].soldiers[^1]);
        Assert.Equal((-1, 0, 0), (f.Selected, f.Lifted(0), f.Lifted(1)));
    }

    [Fact]
    public void A_tap_buzzes_once_whether_it_hits_a_tray_or_misses()
    {
        var device = new LocalHaptics();
        var previous = LocalHaptics.Device;
        LocalHaptics.Device = device;
        try
        {
            var f = new BoardFixture(BoardFixture.WithContents(3, [1], []));
            f.StartAndSettle();
            var atStart = device.CountOf(HapticTypes.LightImpact);

            f.Tap(0);
            Assert.Equal(atStart + 1, device.CountOf(HapticTypes.LightImpact));

            f.Host.StepSeconds(0.5);
            TapOrMiss(f, Nowhere);
            Assert.Equal(atStart + 2, device.CountOf(HapticTypes.LightImpact));
        }
        finally
        {
            LocalHaptics.Device = previous;
        }
    }

    internal static int[][] Parse(string board) =>
        [.. board.Split('|').Select(t => t.Length == 0 ? [] : t.Split(',').Select(int.Parse).ToArray())];

    private static string Write(BoardFixture f) =>
        string.Join("|", f.Level.trays.Select(t => string.Join(",", t.soldiers.Select(s => s.index))));

    private static void TapOrMiss(BoardFixture f, int tray)
    {
        if (tray == Nowhere)
        {
            // Out on the battlefield, far from every tray.
            f.Host.PressWorld(new Vector3(0f, 0f, 12f));
            f.Host.Step();
            return;
        }

        f.Tap(tray);
    }

    /// <summary>How often the steps of a chain were performed, all together.</summary>
    private sealed class Performed(TutorialHandler tutorial)
    {
        public int PerformedCount => tutorial.steps.Sum(s => s.PerformedCount);
    }
}
