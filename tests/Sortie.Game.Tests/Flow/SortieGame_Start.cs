/*
 * Starts the game on its shipped content and checks that the managers exist, the catalogue's first
 * sub-level is in play and no error was logged.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Flow;

public class SortieGame_Start
{
    [Fact]
    public void The_shipped_content_starts_the_first_sub_level_with_the_managers_in_place()
    {
        var host = new HeadlessHost();
        SortieGame.Start(host.World, GameContent.Load());
        host.Step(2);

        var game = Singleton<Quarn.Game>.Instance;
        Assert.NotNull(game);
        Assert.NotNull(Singleton<AnalyticsManager>.Instance);
        Assert.NotNull(MenuManager.PanelGame);
        Assert.Equal(GameState.play, Quarn.Game.state);
        // The expected name comes from the loaded catalogue, so reordering the shipped levels does
        // not break this check.
        Assert.Equal(game.levelsHolder.Levels[0].subLevels[0], Quarn.Game.currentLevel!.SceneObject.Name);
        Assert.Equal("Level 1", MenuManager.PanelGame.txtLevel!.Value);
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
