using Sortie.Engine.Core;

namespace Quarn;

/// <summary>Puts the game in a World: the content's resources, the loading and game scenes, and the first scene itself.</summary>
public static class SortieGame
{
    /// <summary>Starts in the game scene at once, as the tests, the level tester and the simulation do.</summary>
    public static void Start(World world, GameContent content, GameSceneSetup? setup = null)
    {
        Register(world, content, setup);
        world.Scenes.LoadNow(GameScene.BuildIndex);
    }

    /// <summary>Starts as a player's launch does: the outside services begin starting up and the loading scene brings the game in.</summary>
    public static void Boot(World world, GameContent content, GameSceneSetup? setup = null)
    {
        Register(world, content, setup);
        PlatformServices.Of(world).BeginStartup();
        world.Scenes.LoadNow(LoadingScene.BuildIndex);
    }

    private static void Register(World world, GameContent content, GameSceneSetup? setup)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        content.Register(world);
        LoadingScene.Register(world, content.Splash);
        GameScene.Register(world, setup ?? new GameSceneSetup
        {
            Catalogue = content.Levels,
            LevelLoopStartIndex = content.LevelLoopStartIndex,
            Sounds = content.Sounds,
            Lives = content.Lives,
        });
    }
}
