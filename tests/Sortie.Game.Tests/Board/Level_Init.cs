/*
 * Checks two effects of starting a level on a small board: when the started event is raised, and
 * whether the HUD's attack and deal buttons show.
 */
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Board;

public class Level_Init
{
    [Fact]
    public void The_level_started_event_is_raised_once_before_the_level_is_ready()
    {
        var f = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(2, 2)));
        var level = f.Level;
        // Keeps the ready flag as it was at each raise, so a single false proves both the count
        // and the order.
        var readyWhenRaised = new List<bool>();
        var listener = new GameEventListener(Singleton<Quarn.Game>.Instance.onLevelStarted);
        listener.AddListener(() => readyWhenRaised.Add(level.ready));
        listener.AddSelf();

        f.StartLevel();
        // Further frames give a second raise the chance to show.
        f.Host.Step(5);

        Assert.Equal([false], readyWhenRaised);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void The_attack_and_deal_buttons_start_hidden_only_on_the_first_catalogue_level(int savedLevel, bool shown)
    {
        var f = new BoardFixture(BoardFixture.Define(BoardFixture.Grid(2, 2)), savedLevelIndex: savedLevel);
        f.StartLevel();

        Assert.Equal(shown, f.Hud.attackButton!.SceneObject.ActiveSelf);
        Assert.Equal(shown, f.Hud.dealButton!.SceneObject.ActiveSelf);
    }
}
