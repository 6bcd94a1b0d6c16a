using Sortie.Engine.Core;

namespace Quarn;

/// <summary>Puts the game in a World: the content's resources, the game scene, and the scene itself.</summary>
public static class SortieGame
{
    public static void Start(World world, GameContent content, GameSceneSetup? setup = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        content.Register(world);
        GameScene.Register(world, setup ?? new GameSceneSetup
        {
            Catalogue = content.Levels,
            LevelLoopStartIndex = content.LevelLoopStartIndex,
            Sounds = content.Sounds,
            Lives = content.Lives,
        });
        world.Scenes.LoadNow(GameScene.BuildIndex);
    }
}
