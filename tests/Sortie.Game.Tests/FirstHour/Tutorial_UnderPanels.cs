using System.Numerics;
using Quarn;

namespace Sortie.Game.Tests.FirstHour;

/// <summary>
/// A result panel or the settings panel that opens during a tutorial step owns the screen: nothing of the
/// tutorial is drawn over it or takes a press from it, and the panel's own first press does its job.
/// </summary>
public class Tutorial_UnderPanels
{
    public enum Kind
    {
        Board,
        Free,
        Pausing,
    }

    public enum Panel
    {
        Win,
        Loss,
        Settings,
    }

    public static TheoryData<Panel, Kind> Cases()
    {
        var data = new TheoryData<Panel, Kind>();
        foreach (var panel in Enum.GetValues<Panel>())
        {
            foreach (var kind in Enum.GetValues<Kind>())
            {
                data.Add(panel, kind);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_of_the_tutorial_is_drawn_or_pressed_over_the_panel_and_its_first_press_works(Panel panel, Kind kind)
    {
        var folder = ShippedRun.NewFolder();
        try
        {
            var run = Reach(folder, kind);
            var tutorial = run.Tutorial!;
            var shown = run.ShownStep;
            var step = tutorial.steps[shown];
            var performed = step.PerformedCount;
            var level = Quarn.Game.currentLevel!;
            var board = run.InPlay;

            var opened = Open(run, panel);
            run.Host.Step();
            Assert.True(opened.IsEnabled());
            Assert.False(run.TutorialShown);

            // Presses on the board and on the step's own target are the panel's, not the tutorial's. (The
            // settings panel closes on a press beside its card, so it is given only its own button's press.)
            if (panel != Panel.Settings)
            {
                run.Host.PressWorld(new Vector3(0f, 0f, 12f));
                run.Host.Step();
                if (step.bubble!.effector is { } target)
                {
                    run.Host.PressWorld(target.Position);
                    run.Host.Step();
                }
            }

            run.Host.StepSeconds(2);
            Assert.False(run.TutorialShown);
            Assert.Equal(performed, step.PerformedCount);
            Assert.True(opened.IsEnabled());

            switch (panel)
            {
                case Panel.Win:
                    run.Tap(MenuManager.PanelCompleted.btnNextLevel!);
                    Assert.False(opened.IsEnabled());
                    Assert.NotEqual(board, run.InPlay);
                    break;
                case Panel.Loss:
                    run.Tap(MenuManager.PanelFailed.btnRetry!);
                    Assert.False(opened.IsEnabled());
                    Assert.NotSame(level, Quarn.Game.currentLevel);
                    break;
                default:
                    // Closed by its own button; the step comes back as it was, not answered by that press.
                    run.Tap(MenuManager.PanelSettings.btnClose!);
                    Assert.False(opened.IsEnabled());
                    Assert.Equal(shown, run.ShownStep);
                    Assert.Equal(performed, step.PerformedCount);
                    Assert.Equal(step.dontPause, tutorial.forcedButton!.SceneObject.ActiveSelf == false);
                    break;
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_press_that_closes_the_welcome_notice_leaves_the_second_sub_level_step_to_be_seen()
    {
        var folder = ShippedRun.NewFolder();
        try
        {
            var run = new ShippedRun(folder, FirstRun_Idle.SecondSubLevel);
            var notice = Quarn.Game.currentLevel!.GetComponentInChildren<PanelBlockerWelcome>()!;
            Assert.False(run.TutorialShown);

            run.Host.StepSeconds(0.6);
            Assert.False(run.TutorialShown);
            run.Tap(notice.closeButton!);
            run.Host.Step(30);

            Assert.Equal(0, run.ShownStep);
            Assert.Equal(0, run.Tutorial!.steps[0].PerformedCount);
            Assert.Equal(GameState.pause, Quarn.Game.state);

            // The next tap is the one that answers it.
            run.Host.PressWorld(new Vector3(0f, 0f, 12f));
            run.Host.Step();
            Assert.Equal(1, run.Tutorial!.steps[0].PerformedCount);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static ShippedRun Reach(string folder, Kind kind)
    {
        switch (kind)
        {
            case Kind.Board:
                return new ShippedRun(folder);
            case Kind.Free:
                var free = new ShippedRun(folder);
                var index = free.Tutorial!.steps.FindIndex(s => s.dontForce);
                free.PlayUntil(() => free.ShownStep == index);
                return free;
            default:
                var pausing = new ShippedRun(folder, FirstRun_Idle.SecondSubLevel);
                pausing.Host.StepSeconds(0.6);
                pausing.Tap(Quarn.Game.currentLevel!.GetComponentInChildren<PanelBlockerWelcome>()!.closeButton!);
                pausing.Host.Step();
                Assert.False(pausing.Tutorial!.steps[pausing.ShownStep].dontPause);
                return pausing;
        }
    }

    private static BasePanel Open(ShippedRun run, Panel panel)
    {
        switch (panel)
        {
            case Panel.Win:
                // A pausing step holds the board, not the battle: the last enemy can fall while it is up.
                Quarn.Game.state = GameState.play;
                run.Game.GameWin();
                run.Host.StepSeconds(1.1);
                return MenuManager.PanelCompleted;
            case Panel.Loss:
                Quarn.Game.state = GameState.play;
                Quarn.Game.currentLevel!.WallHit(10_000);
                return MenuManager.PanelFailed;
            default:
                // As the gear and Esc open it.
                MenuManager.PanelSettings.Open();
                return MenuManager.PanelSettings;
        }
    }
}
