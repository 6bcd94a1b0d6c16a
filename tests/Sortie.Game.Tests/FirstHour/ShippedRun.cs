using Quarn;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;
using Sortie.Game.Tests.Flow;

namespace Sortie.Game.Tests.FirstHour;

/// <summary>
/// The shipped game over a data folder, as a player meets it: started in a fresh World, played by the
/// simulation bot or by presses on the screen, and left without quitting when a test kills it.
/// </summary>
internal sealed class ShippedRun
{
    public const int MaxFrames = 60 * 300;

    public static readonly GameContent Content = GameContent.Load();

    public ShippedRun(string folder, Action<Sortie.Engine.Storage.PreferenceStore>? before = null)
    {
        Folder = folder;
        Host = new HeadlessHost(new HeadlessOptions { Seed = 1, DataDirectory = folder });
        before?.Invoke(Host.World.Preferences);
        SortieGame.Start(Host.World, Content);
        Host.Step(2);
        Bot = new SimulationBot(Host);
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public SimulationBot Bot { get; }

    public Quarn.Game Game => Singleton<Quarn.Game>.Instance;

    public string InPlay => Quarn.Game.currentLevel!.SceneObject.Name;

    public string Caption => MenuManager.PanelGame.txtLevel!.Value;

    public TutorialHandler? Tutorial => TutorialHandler.current is { IsDestroyed: false } t ? t : null;

    /// <summary>Anything of the tutorial on the screen: a bubble, the hand, the tap catcher or the line hand.</summary>
    public bool TutorialShown =>
        Tutorial is { } t
        && (t.steps.Exists(s => s.SceneObject.ActiveInHierarchy)
            || t.hand!.SceneObject.ActiveInHierarchy
            || t.forcedButton!.SceneObject.ActiveInHierarchy
            || t.handAnimationTransform!.SceneObject.ActiveInHierarchy);

    /// <summary>The shown step's position in the chain, or −1.</summary>
    public int ShownStep => Tutorial?.steps.FindIndex(s => s.SceneObject.ActiveInHierarchy) ?? -1;

    public static string NewFolder() => FlowFixture.NewFolder();

    /// <summary>The bot plays until the condition holds; the frame after it is stepped too, so a panel's handlers are in place.</summary>
    public void PlayUntil(Func<bool> condition)
    {
        for (var frame = 0; frame < MaxFrames && !condition(); frame++)
        {
            Bot.Tick();
            Host.Step();
        }

        Assert.True(condition(), $"{InPlay}: the awaited moment did not come; step {ShownStep} shown.");
        Host.Step();
    }

    public void PlayUntilWon() => PlayUntil(() => MenuManager.PanelCompleted.IsEnabled());

    public void Tap(Button button)
    {
        Host.Press(button.GetComponent<RectTransform>()!.GetScreenRect().Center);
        Host.Step();
    }
}
