using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;
using Sortie.Game.Tests.Board;

namespace Sortie.Game.Tests.Tutorial;

/// <summary>
/// The game scene playing a board of four trays of three places with a tutorial built by the game's own
/// builder, its first step entered. The level has run its first second: the soldiers have landed.
/// </summary>
internal sealed class TutorialRig
{
    public TutorialRig(TutorialStepDefinition[] steps, string board = "0,0|1,0|1,1|", (int From, int To)[]? forcedMoves = null, int savedLevelIndex = 1, WelcomeNoticeDefinition? welcome = null)
    {
        var contents = board.Split('|').Select(t => t.Length == 0 ? Array.Empty<int>() : t.Split(',').Select(int.Parse).ToArray()).ToArray();
        Board = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(contents.Length, 3), tutorial: contents, forcedMoves: forcedMoves, startDealCount: 3), savedLevelIndex: savedLevelIndex);
        Handler = TutorialBuilder.Build(World, new TutorialDefinition { Steps = steps, Welcome = welcome }, Board.Level.Transform);
        Board.StartAndSettle();
    }

    public BoardFixture Board { get; }

    public TutorialHandler Handler { get; }

    public World World => Board.World;

    public HeadlessHost Host => Board.Host;

    public PanelGame Hud => Board.Hud;

    public TutorialStep Step(int i) => Handler.steps[i];

    /// <summary>The index of the shown step, or −1 when none is shown (a gap, or the end).</summary>
    public int Shown => Handler.steps.FindIndex(s => s.SceneObject.ActiveInHierarchy);

    public bool CatcherShown => Handler.forcedButton!.SceneObject.ActiveInHierarchy;

    /// <summary>A step with the given flags; its target a tray index or a button name.</summary>
    public static TutorialStepDefinition Define(object target, bool dontPause = false, bool dontForce = false, bool manualForce = false, float delay = 0f, int index = 0, bool followLine = false) => new()
    {
        Target = target is int tray ? TutorialTargetDefinition.ForTray(tray) : TutorialTargetDefinition.ForButton((string)target),
        Speech = "Step",
        DontPause = dontPause,
        DontForce = dontForce,
        ManualForce = manualForce,
        Delay = delay,
        Index = index,
        FollowLine = followLine,
    };

    /// <summary>A tap out on the battlefield, on no tray and no button, and the frame that takes it.</summary>
    public void TapAnywhere()
    {
        Host.PressWorld(new Vector3(0f, 0f, 12f));
        Host.Step();
    }

    public void Press(Button button)
    {
        Host.Press(button.GetComponent<RectTransform>()!.GetScreenRect().Center);
        Host.Step();
    }

    /// <summary>Counts a step's event firings.</summary>
    public Func<int> CountEvents(int step)
    {
        var fired = 0;
        Step(step).StepEvent.AddListener(() => fired++);
        return () => fired;
    }
}
