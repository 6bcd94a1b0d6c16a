/*
 * Builds a tutorial rig with a welcome notice and drives the notice through its active state, its
 * close button and its enter, stay and exit steps. Whether it shows depends on the saved level
 * index matching the displayed one. While it shows, the tests watch the game-wide state, which the
 * notice sets to pause and its closing returns to play.
 */
using Quarn;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Tutorial;

/// <summary>The welcome notice: shown only the first time through the catalogue, holding play paused until it is closed.</summary>
public class PanelBlockerWelcome_Gate
{
    private static readonly WelcomeNoticeDefinition Welcome = new("Hello", "icon:swords", "Sort the soldiers.");

    [Fact]
    public void When_the_displayed_level_differs_from_the_saved_one_the_notice_hides_itself_at_once_and_never_pauses()
    {
        // Saved catalogue level 1, displayed level 0: play has looped round.
        var rig = new TutorialRig([TutorialRig.Define(0, dontPause: true)], savedLevelIndex: 1, welcome: Welcome);
        var notice = Notice(rig);

        // The notice must already be inactive when the rig is ready, and the state must still be
        // play.
        Assert.False(notice.SceneObject.ActiveSelf);
        Assert.False(notice.entered);
        Assert.Equal(GameState.play, Quarn.Game.state);
        Assert.Contains(rig.World.Log.Entries, e => e.Message == "The welcome notice is not shown: this board was met before (play looped round or went back).");
    }

    [Fact]
    public void The_first_time_through_it_holds_play_paused_and_its_close_button_works_after_half_a_second()
    {
        var rig = new TutorialRig([TutorialRig.Define(0, dontPause: true)], savedLevelIndex: 0, welcome: Welcome);
        var notice = Notice(rig);
        Assert.True(notice.entered);
        Assert.Equal(("Hello", "icon:swords", "Sort the soldiers."), (notice.blockerTitleText!.Value, notice.blockerIcon!.Sprite, notice.blockerDescriptionText!.Value));

        // The rig has played a second already: shown again, the notice locks its button from that moment.
        notice.SceneObject.SetActive(false);
        // Switching it off and on restarts the button's lock, so the waits below are measured from
        // here.
        notice.SceneObject.SetActive(true);
        var close = notice.closeButton!;
        // Play is forced on to show that the open notice puts the game back on pause by itself as
        // frames pass.
        Quarn.Game.state = GameState.play;
        // 0.45 s falls just short of the half second, so the press below must leave the notice
        // open; the further 0.1 s passes it.
        rig.Host.StepSeconds(0.45);
        Assert.Equal(GameState.pause, Quarn.Game.state);
        Assert.False(close.IsInteractable());
        rig.Press(close);
        Assert.True(notice.SceneObject.ActiveSelf);

        rig.Host.StepSeconds(0.1);
        Assert.True(close.IsInteractable());
        rig.Press(close);

        Assert.False(notice.SceneObject.ActiveSelf);
        Assert.False(notice.entered);
        Assert.Equal(GameState.play, Quarn.Game.state);
    }

    [Fact]
    public void Leaving_a_notice_while_play_already_runs_changes_nothing()
    {
        var rig = new TutorialRig([TutorialRig.Define(0, dontPause: true)], savedLevelIndex: 0, welcome: Welcome);
        var notice = Notice(rig);
        Quarn.Game.state = GameState.play;

        // With the state already at play, the exit has nothing to resume and must leave the
        // entered flag set.
        notice.OnExit();

        Assert.True(notice.entered);
        // Because the notice still counts as entered, its next stay step pauses play again.
        notice.OnStay();
        Assert.Equal(GameState.pause, Quarn.Game.state);
    }

    /// <summary>
    /// Inactive objects are included because a notice that has hidden itself would otherwise not be
    /// found.
    /// </summary>
    private static PanelBlockerWelcome Notice(TutorialRig rig) =>
        rig.Board.Level.GetComponentInChildren<PanelBlockerWelcome>(includeInactive: true)!;
}
