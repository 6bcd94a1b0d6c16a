/*
 * Checks that steps defined with dontPause are performed by the player's moves on the board and
 * the HUD, and not by stray taps. Each test first makes an input that must leave the step waiting
 * or, in the deal case, runs a row where the press is refused. A last step with manualForce
 * follows, so performing the step under test does not complete the tutorial.
 */
using Quarn;

namespace Sortie.Game.Tests.Tutorial;

/// <summary>A step that leaves the game alone is performed by play itself: a forced move's tap, the attack, the deal in step 3.</summary>
public class TutorialStep_PerformedByPlay
{
    [Fact]
    public void Each_tap_of_a_forced_move_performs_the_step_shown_and_no_other_tap_does()
    {
        // One forced move takes two taps, source tray 1 and then destination tray 0, and each tap
        // performs one step; hence the first two targets, 1 and 0.
        var rig = new TutorialRig(
            [TutorialRig.Define(1, dontPause: true), TutorialRig.Define(0, dontPause: true), TutorialRig.Define(0, manualForce: true)],
            forcedMoves: [(1, 0)]);

        rig.TapAnywhere();
        rig.Board.Tap(2);
        Assert.Equal(0, rig.Shown);

        rig.Board.Tap(1);
        Assert.Equal((1, 1), (rig.Step(0).PerformedCount, rig.Shown));

        rig.Board.Tap(0);
        Assert.Equal((1, 2), (rig.Step(1).PerformedCount, rig.Shown));
        Assert.Equal("0,0,0", string.Join(",", rig.Board.Colours(0)));
    }

    [Fact]
    public void The_attack_performs_the_step_once_a_tray_is_complete_and_brings_in_the_deal_button()
    {
        var rig = new TutorialRig([TutorialRig.Define(TutorialTargetDefinition.AttackButton, dontPause: true), TutorialRig.Define(0, manualForce: true)], board: "0,0|1,0|1,1|", savedLevelIndex: 0);
        rig.Hud.SwitchButtons_ForTutorial(true, false);

        rig.TapAnywhere();
        rig.Press(rig.Hud.attackButton!);
        Assert.Equal((0, 0), (rig.Shown, rig.Step(0).PerformedCount));

        // These taps move the 0 from tray 1 onto the two in tray 0, which fills its three places
        // with one colour. Settle lets the move finish before the attack is pressed again.
        rig.Board.Tap(1);
        rig.Board.Tap(0);
        rig.Board.Settle();
        rig.Press(rig.Hud.attackButton!);
        Assert.Equal((1, 1), (rig.Shown, rig.Step(0).PerformedCount));
        Assert.True(rig.Hud.dealButton!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void A_deal_press_performs_the_step_and_deals_only_in_step_3(int index, bool deals)
    {
        // The index is the step's own field, not its place in the chain: in both rows this step
        // stands first, at position 0.
        var rig = new TutorialRig([TutorialRig.Define(TutorialTargetDefinition.DealButton, dontPause: true, index: index), TutorialRig.Define(0, manualForce: true)], board: "0|1||");
        var charges = rig.Board.Level.dealAmount;

        rig.TapAnywhere();
        rig.Press(rig.Hud.dealButton!);

        Assert.Equal(deals ? 1 : 0, rig.Step(0).PerformedCount);
        Assert.Equal(deals ? 1 : 0, rig.Shown);
        Assert.Equal(deals ? charges - 1 : charges, rig.Board.Level.dealAmount);
    }
}
