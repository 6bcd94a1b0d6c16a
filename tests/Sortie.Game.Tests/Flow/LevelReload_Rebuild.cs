/*
 * Checks that LevelReload.Apply replaces the level in play with one built from edited content
 * files. A board is placed and the settings panel opened over it; the test then edits the tray and
 * wave files, loads the content again and applies it.
 */
using Quarn;
using Sortie.Engine.Hosting;
using Sortie.Game.Tests.Content;

namespace Sortie.Game.Tests.Flow;

public class LevelReload_Rebuild
{
    [Fact]
    public void A_saved_level_and_its_wave_are_built_afresh_and_put_in_play_with_panels_closed()
    {
        using var folder = new ContentFolder();
        var host = new HeadlessHost(new HeadlessOptions { ThrowOnComponentError = true });
        var world = host.World;
        // Set before the start so the game resumes at catalogue level 1, past the tutorial.
        world.Preferences.SetInt("levelIndex", 1);
        SortieGame.Start(world, GameContent.Load(folder.Directory));
        LevelTester.Place(world, "L3_2");
        host.StepSeconds(2);
        var old = Quarn.Game.currentLevel!;
        Assert.All(old.trays, t => Assert.Equal(4, t.soldierPositions.Count));
        MenuManager.PanelSettings.Open();
        host.Step();

        folder.Edit("_Levels/L3_2.json", level =>
        {
            foreach (var tray in level["trays"]!.AsArray())
            {
                tray!["places"] = 3;
            }
        });
        // The wave's file is found through the running level's own prefab name, so the edit
        // reaches the wave that this board uses.
        var wave = old.levelWaves[0].wavePrefab!.Name;
        folder.Edit($"{wave}.json", w => w["enemies"]![0]!["health"] = 9);
        Assert.True(LevelReload.Apply(world, GameContent.Load(folder.Directory), "L3_2"));
        host.StepSeconds(1);

        var now = Quarn.Game.currentLevel!;
        Assert.NotSame(old, now);
        Assert.True(old.IsDestroyed);
        Assert.All(now.trays, t => Assert.Equal(3, t.soldierPositions.Count));
        Assert.Equal(9, now.enemies[0].health);
        Assert.False(MenuManager.PanelSettings.IsEnabled());
        Assert.Equal(GameState.play, Quarn.Game.state);
    }
}
