using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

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

        BuildCanvas(world, setup);
    }

    private static void BuildCanvas(World world, GameSceneSetup setup)
    {
        var root = new SceneObject(world, "Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<MenuManager>();

        var hud = Panel<PanelGame>(root, "PanelGame", active: true);
        hud.txtLevel = Label(hud.SceneObject, "txtLevel");
        hud.txtCoins = Label(hud.SceneObject, "txtCoins");
        var rows = new List<PanelGame.SubLevelsUi>();
        for (var count = 2; count <= Math.Max(2, setup.MaxSubLevelDots); count++)
        {
            var row = new SceneObject(world, $"SubLevels{count}", hud.Transform);
            row.AddComponent<RectTransform>();
            var dots = new Transform[count];
            for (var d = 0; d < count; d++)
            {
                var dot = new SceneObject(world, $"Dot{d}", row.Transform);
                dot.AddComponent<RectTransform>();
                dot.AddComponent<Image>();
                dots[d] = dot.Transform;
            }

            rows.Add(new PanelGame.SubLevelsUi { subLevelsContainer = row.Transform, subLevelDot = dots });
        }

        hud.subLevelsUi = [.. rows];

        Panel<PanelFailed>(root, "PanelFailed", active: false);
        Panel<PanelCompleted>(root, "PanelCompleted", active: false);
        Panel<PanelSettings>(root, "PanelSettings", active: false);
        Panel<PanelTimesUp>(root, "PanelTimesUp", active: false);
        Panel<PanelRefillLives>(root, "PanelRefillLives", active: false);
        Panel<PanelDebug>(root, "PanelDebug", active: true);
    }

    private static T Panel<T>(SceneObject canvas, string name, bool active)
        where T : BasePanel, new()
    {
        var obj = new SceneObject(canvas.World, name, canvas.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var panel = obj.AddComponent<T>();
        obj.SetActive(active);
        return panel;
    }

    private static Text Label(SceneObject parent, string name)
    {
        var obj = new SceneObject(parent.World, name, parent.Transform);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Text>();
    }
}
