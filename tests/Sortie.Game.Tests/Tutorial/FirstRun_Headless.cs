using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;
using Sortie.Game.Tests.Flow;

namespace Sortie.Game.Tests.Tutorial;

/// <summary>
/// A new player's first run of the shipped game, headless, played by the simulation bot through the
/// pointer: the tutorial takes it through every step of both sub-levels of the first level, and the
/// second level starts with the action buttons the first one had to bring in.
/// </summary>
public class FirstRun_Headless
{
    private const int MaxFrames = 60 * 300;

    private static readonly GameContent Content = GameContent.Load();

    [Fact]
    public void A_fresh_player_is_guided_through_the_first_level_is_paid_and_starts_the_second_with_both_buttons()
    {
        var folder = FlowFixture.NewFolder();
        try
        {
            var host = new HeadlessHost(new HeadlessOptions { Seed = 1, DataDirectory = folder });
            SortieGame.Start(host.World, Content);
            host.Step(2);
            var bot = new SimulationBot(host);
            var first = Content.Levels.Levels[0].subLevels;
            var hud = MenuManager.PanelGame;

            Assert.Equal(first[0], InPlay());
            Assert.False(hud.attackButton!.SceneObject.ActiveSelf);
            Assert.False(hud.dealButton!.SceneObject.ActiveSelf);
            var tutorial = TutorialHandler.current!;
            Assert.Equal(Content.FindLevel(first[0])!.Tutorial!.Steps.Count, tutorial.steps.Count);

            var shown = PlayUntilWon(host, bot, tutorial);
            Assert.Equal(Enumerable.Range(0, tutorial.steps.Count), shown);
            Assert.All(tutorial.steps, s => Assert.Equal(1, s.PerformedCount));
            Assert.Null(tutorial.activeStep);

            Tap(host, MenuManager.PanelCompleted.btnNextLevel!);
            Assert.Equal(Content.Properties.constantReward, Singleton<Quarn.Game>.Instance.Coins);
            Assert.Equal(first[1], InPlay());

            // The second sub-level opens with its notice, then its own chain brings the buttons in.
            var notice = Quarn.Game.currentLevel!.GetComponentInChildren<PanelBlockerWelcome>()!;
            Assert.True(notice.entered);
            tutorial = TutorialHandler.current!;
            shown = PlayUntilWon(host, bot, tutorial);
            Assert.Equal(Enumerable.Range(0, tutorial.steps.Count), shown);
            Assert.False(notice.SceneObject.ActiveSelf);
            Assert.Null(tutorial.activeStep);

            Tap(host, MenuManager.PanelCompleted.btnNextLevel!);
            host.Step();
            Assert.Equal(2 * Content.Properties.constantReward, Singleton<Quarn.Game>.Instance.Coins);
            Assert.Equal(Content.Levels.Levels[1].subLevels[0], InPlay());
            Assert.Equal(1, Singleton<Quarn.Game>.Instance.LevelIndex);
            Assert.True(hud.attackButton.SceneObject.ActiveSelf);
            Assert.True(hud.dealButton.SceneObject.ActiveSelf);
            // One line per tutorial, each naming its own sub-level: no line is written twice.
            Assert.Equal(
                [$"Tutorial Completed: the tutorial of {first[0]} is done.", $"Tutorial Completed: the tutorial of {first[1]} is done."],
                host.World.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Tutorial Completed", StringComparison.Ordinal)));
            Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Plays until the completed panel is up; returns the steps in the order they were shown.</summary>
    private static List<int> PlayUntilWon(HeadlessHost host, SimulationBot bot, TutorialHandler tutorial)
    {
        var shown = new List<int>();
        var completed = MenuManager.PanelCompleted;
        for (var frame = 0; frame < MaxFrames && !completed.IsEnabled(); frame++)
        {
            var step = tutorial.steps.FindIndex(s => s.SceneObject.ActiveInHierarchy);
            if (step >= 0 && (shown.Count == 0 || shown[^1] != step))
            {
                shown.Add(step);
            }

            bot.Tick();
            host.Step();
        }

        Assert.True(completed.IsEnabled(), $"{InPlay()} was not won; steps shown: {string.Join(", ", shown)}.");
        host.Step();
        return shown;
    }

    private static void Tap(HeadlessHost host, Button button)
    {
        host.Press(button.GetComponent<RectTransform>()!.GetScreenRect().Center);
        host.Step();
    }

    private static string InPlay() => Quarn.Game.currentLevel!.SceneObject.Name;
}
