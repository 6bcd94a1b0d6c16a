/*
 * Checks the deal button and its charges on boards run in a headless fixture: when a deal is
 * accepted, how its soldiers are spaced, how charges come back and what a deal does to the
 * selection. Each test sets its tuning and board first, starts the level, then presses through
 * PressDeal, which also runs a frame so the outcome can be read straight after. Times are
 * simulated time, so the tolerances are fractions of a frame or period.
 */
using System.Numerics;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Board;

public class Level_Dealing
{
    /// <summary>
    /// A deal here brings five soldiers, so five and three more make eight: nine free places are
    /// more than that and pass, eight are not and fail.
    /// </summary>
    [Theory]
    [InlineData("||", true)] // nine free places
    [InlineData("1||", false)] // eight
    public void A_deal_needs_more_free_places_than_its_soldiers_and_three_more(string board, bool accepted)
    {
        var f = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(3, 3), tutorial: Level_Taps.Parse(board), startDealCount: 3));
        f.StartAndSettle();
        // The tutorial soldier of the second case is already in the list, so counting starts after
        // it.
        var before = f.Level.soldiersAll.Count;

        PressDeal(f);
        var dealTime = f.World.Time.Time;
        var times = new List<double>();
        // The list is read before each step, because the first soldier is already there after the
        // frame that PressDeal ran.
        for (var seen = before; f.World.Time.Time - dealTime < 0.5; f.Host.Step())
        {
            for (; seen < f.Level.soldiersAll.Count; seen++)
            {
                times.Add(f.World.Time.Time - dealTime);
            }
        }

        Assert.Equal(accepted ? 2 : 3, f.Level.dealAmount);
        Assert.Equal(accepted ? "2 / 10" : "3 / 10", f.Hud.dealButtonText!.Value);
        Assert.Equal(accepted ? [] : ["Not Enough Space!"], f.Messages());
        Assert.Equal(accepted ? 5 : 0, times.Count);
        for (var i = 0; i < times.Count; i++)
        {
            // Soldier i is due 0.05 × i seconds after the deal and may show up to one frame late:
            // the fifth between 0.2 and 0.2 plus a frame.
            Assert.InRange(times[i], (0.05 * i) - 1e-6, (0.05 * i) + f.Host.FixedDelta + 1e-6);
        }
    }

    [Fact]
    public void Charges_come_back_one_per_period_up_to_the_maximum_and_a_deal_does_not_restart_a_running_period()
    {
        var tuning = BoardFixture.DefaultTuning();
        tuning.maxDealAmount = 3;
        tuning.dealGenerateDuration = 1f;
        var f = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(6, 4), startDealCount: 3), tuning);
        var fill = f.Hud.dealButtonFillImage!;
        f.StartLevel();

        // A level that starts at the maximum still runs one period, then stops.
        Assert.True(f.Level.dealGenerateCoroutine!.IsRunning);
        f.Host.StepSeconds(1.1);
        Assert.Equal(3, f.Level.dealAmount);
        Assert.Null(f.Level.dealGenerateCoroutine);
        Assert.Equal(1f, fill.FillAmount, 3);

        // No period is running at the maximum, so this deal begins one and the bar drops to empty.
        PressDeal(f);
        Assert.Equal(2, f.Level.dealAmount);
        Assert.InRange(fill.FillAmount, 0f, 0.05f);

        f.Host.StepSeconds(0.5);
        PressDeal(f);
        Assert.Equal(1, f.Level.dealAmount);
        // Half of the one-second period has passed. A deal that restarted it would show a bar near
        // zero here.
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f);

        // The period begun by the first deal ends on time, and the next one starts from empty.
        f.Host.StepSeconds(0.5);
        Assert.Equal(2, f.Level.dealAmount);
        Assert.InRange(fill.FillAmount, 0f, 0.05f);

        // One more full period brings the third charge, and reaching the maximum ends the
        // coroutine.
        f.Host.StepSeconds(1.0);
        Assert.Equal(3, f.Level.dealAmount);
        Assert.Null(f.Level.dealGenerateCoroutine);

        // Three periods' worth of waiting adds nothing once the maximum is reached.
        f.Host.StepSeconds(3.0);
        Assert.Equal(3, f.Level.dealAmount);
        Assert.Equal("3 / 3", f.Hud.dealButtonText!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_above_the_maximum_is_shown_until_the_first_regeneration_or_deal_clamps_it(bool byDeal)
    {
        var tuning = BoardFixture.DefaultTuning();
        tuning.dealGenerateDuration = 1f;
        var f = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(6, 4), startDealCount: 12), tuning);
        f.StartLevel();
        Assert.Equal("12 / 10", f.Hud.dealButtonText!.Value);

        // Both ways must end at 10. A deal takes one from 12, which leaves 11, so only a clamp
        // explains the 10.
        if (byDeal)
        {
            PressDeal(f);
        }
        else
        {
            f.Host.StepSeconds(1.1);
        }

        Assert.Equal(10, f.Level.dealAmount);
        Assert.Equal("10 / 10", f.Hud.dealButtonText.Value);
    }

    [Fact]
    public void A_deal_drops_the_selection_and_its_press_is_not_also_a_tap_on_the_tray_behind_the_button()
    {
        var f = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(3, 4), tutorial: [[1], [], []], startDealCount: 3));
        f.StartAndSettle();
        f.Tap(0);
        Assert.Equal((0, 1), (f.Selected, f.Lifted(0)));

        // Put tray 1 right behind the deal button, where a tap through the camera would find it.
        var button = ScreenCentre(f.Hud.dealButton!);
        var ray = f.Level.mainCamera!.ScreenPointToRay(button);
        // Solves the ray for height 0.25: from a height of 10 with a direction Y of -0.5, the
        // distance is 19.5. The tray then goes under that point at ground level.
        var behind = ray.GetPoint((0.25f - ray.Origin.Y) / ray.Direction.Y);
        f.Level.trays[1].Transform.Position = behind with { Y = 0f };
        // Proves the setup: unless the ray really meets tray 1, the final check could pass with
        // nothing behind the button.
        Assert.True(f.World.Physics.Raycast(ray, out var hit, 1000f, f.Tuning.trayLayerMask));
        Assert.Same(f.Level.trays[1].SceneObject, hit.SceneObject);

        PressDeal(f);

        Assert.Equal(2, f.Level.dealAmount);
        // With the selection dropped, a tap that also reached tray 1 would select it and give 1
        // instead of -1.
        Assert.Equal((-1, 0), (f.Selected, f.Lifted(0)));
    }

    [Fact]
    public void Once_warm_charges_come_back_without_allocating_and_the_bar_still_fills_over_each_period()
    {
        var tuning = BoardFixture.DefaultTuning();
        tuning.maxDealAmount = 10;
        tuning.dealGenerateDuration = 0.5f;
        var f = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(6, 4), startDealCount: 0), tuning);
        var fill = f.Hud.dealButtonFillImage!;
        f.StartAndSettle();
        // Two periods run before measuring, so that first-time allocations are over.
        f.Host.StepSeconds(1.0);

        // The counter's texts are made once for the whole process; here they must not count against the level.
        for (var i = 0; i <= tuning.maxDealAmount; i++)
        {
            _ = Quarn.NumberText.Fraction(i, tuning.maxDealAmount);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var amount = f.Level.dealAmount;
        f.Host.StepSeconds(1.5);
        // Read before the assertions, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 1.5 seconds at 0.5 a period is three charges.
        Assert.Equal(amount + 3, f.Level.dealAmount);
        Assert.True(f.Level.dealGenerateCoroutine!.IsRunning);
        f.Host.StepSeconds(0.25);
        Assert.InRange(fill.FillAmount, 0.4f, 0.6f);
    }

    /// <summary>
    /// The frame run here counts towards any timing the caller measures before or after it.
    /// </summary>
    private static void PressDeal(BoardFixture f)
    {
        f.Host.Press(ScreenCentre(f.Hud.dealButton!));
        f.Host.Step();
    }

    private static Vector2 ScreenCentre(Button button) => button.SceneObject.GetComponent<RectTransform>()!.GetScreenRect().Center;
}
