/*
 * Drives whole step chains through TutorialRig and checks what the handler, the game state and the
 * steps hold at each stage. A tap performs the active step; the handler then waits out that step's
 * delay before it shows the next one, or completes the tutorial if there is none. During the wait
 * the old step stays the active one but is hidden, so Shown is -1 while activeStep is not null.
 */
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Tutorial;

/// <summary>The chain as a whole: its ends, the real-time gap between steps, completion and starting over.</summary>
public class TutorialHandler_Chain
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_one_step_chain_is_first_and_last_and_performing_it_completes_the_tutorial_after_its_event(bool free)
    {
        var rig = new TutorialRig([TutorialRig.Define(0, dontForce: free, manualForce: true)]);
        var step = rig.Step(0);
        Assert.True(step.isFirstStep && step.isLastStep);
        Assert.Null(step.nextStep);
        var seenAtEvent = new List<TutorialStep?>();
        // The listener reads activeStep at the moment of firing; read after the tap it would be
        // null. For a free step the listener does not run, so the list stays empty.
        step.StepEvent.AddListener(() => seenAtEvent.Add(rig.Handler.activeStep));

        rig.TapAnywhere();

        // Fired while the step was still the active one, that is before the tutorial completed.
        Assert.Equal(free ? [] : [step], seenAtEvent);
        Assert.True(step.isCompleted);
        Assert.Null(rig.Handler.activeStep);
        Assert.False(rig.Handler.SceneObject.ActiveInHierarchy);
        Assert.False(Singleton<Quarn.Game>.Instance.isTutorialActive);
        Assert.Equal(GameState.play, Quarn.Game.state);
        Assert.Single(rig.World.Log.Entries, e => e.Message.StartsWith("Tutorial Completed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_gap_between_steps_passes_in_real_time_while_paused_and_ignores_calls(float timeScale)
    {
        // The delay belongs to the step being left: step 0's 2 s pass before step 1 shows.
        var rig = new TutorialRig([TutorialRig.Define(0, manualForce: true, delay: 2f), TutorialRig.Define(1, manualForce: true)]);
        var events = rig.CountEvents(0);
        rig.World.Time.TimeScale = timeScale;

        rig.TapAnywhere();
        Assert.Equal((-1, GameState.pause), (rig.Shown, Quarn.Game.state));
        Assert.Same(rig.Step(0), rig.Handler.activeStep);

        // A second tap, the board and the HUD all reach the step left behind, which is no longer shown.
        rig.TapAnywhere();
        // Calling the step directly goes round the tap handling, so the unchanged count of 1 shows
        // that the step itself refuses a second performance.
        rig.Step(0).PerformStep();
        // 1.8 s is still inside the 2 s gap; the further 0.25 s below makes 2.05 s and passes its
        // end. The old step counts as completed only from then on.
        rig.Host.StepSeconds(1.8);
        Assert.Equal((1, 1, -1), (rig.Step(0).PerformedCount, events(), rig.Shown));
        Assert.False(rig.Step(0).isCompleted);

        rig.Host.StepSeconds(0.25);
        Assert.Equal(1, rig.Shown);
        Assert.Same(rig.Step(1), rig.Handler.activeStep);
        Assert.True(rig.Step(0).isCompleted);
    }

    [Fact]
    public void After_completion_play_runs_no_step_is_active_and_the_deal_button_deals_again()
    {
        var rig = new TutorialRig([TutorialRig.Define(0, manualForce: true)], board: "0|1||");
        var charges = rig.Board.Level.dealAmount;

        // While the step (not step 3) is shown the deal button does nothing.
        Quarn.Game.state = GameState.play;
        // Play is set by hand so that the pause cannot be what stops the deal, and the handler is
        // called directly because a frame in between would let the step pause the game again.
        rig.Hud.OnDealButtonPressed();
        Assert.Equal(charges, rig.Board.Level.dealAmount);

        rig.TapAnywhere();
        rig.Press(rig.Hud.dealButton!);

        Assert.Equal(GameState.play, Quarn.Game.state);
        Assert.Null(rig.Handler.activeStep);
        Assert.Equal(charges - 1, rig.Board.Level.dealAmount);
    }

    [Fact]
    public void Enabling_the_handler_again_starts_over_and_a_line_step_once_left_shows_no_line()
    {
        var rig = new TutorialRig([TutorialRig.Define(0, manualForce: true, followLine: true), TutorialRig.Define(1, manualForce: true)]);
        var line = rig.Handler.handAnimationTransform!.SceneObject;
        Assert.True(line.ActiveSelf);

        rig.TapAnywhere();
        Assert.Equal(1, rig.Shown);
        Assert.False(line.ActiveSelf);
        Assert.False(rig.Step(0).followLine);

        // Switching the handler off and on enters step 0 again. That step's followLine was cleared
        // when it was left, so the line stays hidden although the step was defined with one.
        rig.Handler.SceneObject.SetActive(false);
        rig.Handler.SceneObject.SetActive(true);

        Assert.Equal(0, rig.Shown);
        Assert.Same(rig.Step(0), rig.Handler.activeStep);
        Assert.False(line.ActiveSelf);

        // The restarted chain must also advance: step 0 can be performed a second time.
        rig.TapAnywhere();
        Assert.Equal(1, rig.Shown);
    }
}
