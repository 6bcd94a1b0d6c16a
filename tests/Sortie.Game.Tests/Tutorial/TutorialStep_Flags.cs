using Quarn;

namespace Sortie.Game.Tests.Tutorial;

/// <summary>What a shown step does with the game state, the tap catcher, a tap anywhere and its event, by its flags.</summary>
public class TutorialStep_Flags
{
    [Theory]
    // dontPause, dontForce, manualForce: state held (null: left alone), catcher shown, a tap anywhere performs, event on perform
    [InlineData(false, false, false, GameState.pause, true, false, true)] // waits for the catcher
    [InlineData(false, false, true, GameState.pause, true, true, true)] // any tap advances
    [InlineData(false, true, false, GameState.play, true, true, false)] // free: play runs, the first tap advances
    [InlineData(false, true, true, GameState.play, true, true, false)]
    [InlineData(true, false, true, null, false, false, true)] // only the board or the HUD ends it
    [InlineData(true, true, false, null, false, true, false)]
    public void A_shown_step_holds_the_state_its_flags_ask_for_and_is_performed_as_they_say(
        bool dontPause, bool dontForce, bool manualForce, GameState? held, bool catcher, bool tapPerforms, bool fires)
    {
        var rig = new TutorialRig([TutorialRig.Define(1, dontPause, dontForce, manualForce), TutorialRig.Define(2, dontPause: true)]);
        var events = rig.CountEvents(0);

        // Whatever the state was, a step that holds one has set it again by the next frame.
        var before = held == GameState.pause ? GameState.play : GameState.pause;
        Quarn.Game.state = before;
        rig.Host.Step();
        Assert.Equal(held ?? before, Quarn.Game.state);
        Assert.Equal(catcher, rig.CatcherShown);
        Assert.True(Singleton<Quarn.Game>.Instance.isTutorialActive);

        rig.TapAnywhere();
        Assert.Equal(tapPerforms ? 1 : 0, rig.Shown);
        if (!tapPerforms && catcher)
        {
            rig.Press(rig.Handler.forcedButton!);
            Assert.Equal(1, rig.Shown);
        }

        // A step the board or the HUD must end is still waiting; the others were performed once.
        var performed = tapPerforms || catcher;
        Assert.Equal(performed ? 1 : 0, rig.Step(0).PerformedCount);
        Assert.Equal(performed && fires ? 1 : 0, events());
    }
}
