using System.Numerics;
using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// Builds the game scene (build index 1) in code: camera, managers, the three level events and the
/// canvas with its panels. The managers are made in an order that matters: the analytics manager
/// must be the registered instance before the game manager wakes and reports the game start.
/// </summary>
public static class GameScene
{
    public const int BuildIndex = 1;

    public static void Register(World world, GameSceneSetup setup)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(setup);
        world.Scenes.Register(BuildIndex, w => Build(w, setup));
    }

    public static void Build(World world, GameSceneSetup setup)
    {
        var cameraObject = new SceneObject(world, "Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0f, 26f, -22f);
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 52f * MathF.PI / 180f);
        cameraObject.AddComponent<CameraFraming>();

        var started = new GameEvent("LevelStarted");
        var completed = new GameEvent("LevelCompleted");
        var failed = new GameEvent("LevelFailed");

        var analytics = new SceneObject(world, "AnalyticsManager").AddComponent<AnalyticsManager>();
        analytics.onLevelStart = new GameEventListener(started);
        analytics.onLevelComplete = new GameEventListener(completed);
        analytics.onLevelFailed = new GameEventListener(failed);

        var sound = new SceneObject(world, "SoundManager").AddComponent<SoundManager>();
        sound.Sounds = setup.Sounds;

        var gameObject = new SceneObject(world, "Game");
        gameObject.AddComponent<HapticController>();
        var game = gameObject.AddComponent<Game>();
        game.levelsHolder = setup.Catalogue;
        game.levelLoopStartIndex = setup.LevelLoopStartIndex;
        game.coinsData = setup.CoinsData;
        game.onLevelStarted = started;
        game.onLevelCompleted = completed;
        game.onLevelFailed = failed;

        PanelsBuilder.Build(world, setup);
        KeyboardPlay.Build(world);
    }
}
