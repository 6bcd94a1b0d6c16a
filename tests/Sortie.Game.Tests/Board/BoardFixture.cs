using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Board;

/// <summary>
/// The game scene playing one sub-level built in code. After construction the game manager has made the
/// level; it lays out its board in the next frame (<see cref="StartLevel"/>).
/// </summary>
internal sealed class BoardFixture
{
    public const int TrayLayer = 6;
    public const string LevelName = "Board";

    public BoardFixture(LevelDefinition level, Properties? tuning = null, int seed = 1, int savedLevelIndex = 1, float fixedDelta = 1f / 60f)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed, FixedDelta = fixedDelta });
        Tuning = tuning ?? BoardFixture.DefaultTuning();
        var world = Host.World;
        world.Resources.Register("Properties", Tuning);
        BuiltInTemplates.Register(world);
        world.Resources.Register("_Levels/" + level.Name, LevelBuilder.CreateTemplate(level, TrayLayer));
        world.Preferences.SetInt("levelIndex", savedLevelIndex);
        var catalogue = new LevelsScriptableStrings
        {
            Levels = [.. Enumerable.Range(0, savedLevelIndex + 1).Select(_ => new LevelsScriptableStrings.Level { subLevels = [level.Name], rewards = [10] })],
        };
        GameScene.Register(world, new GameSceneSetup { Catalogue = catalogue });
        world.Scenes.LoadNow(GameScene.BuildIndex);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Properties Tuning { get; }

    public World World => Host.World;

    public Level Level => Quarn.Game.currentLevel ?? throw new InvalidOperationException("No level in play.");

    public PanelGame Hud => MenuManager.PanelGame;

    public static Properties DefaultTuning(int startSoldierCount = 0) => new()
    {
        soldierPrefab = BuiltInTemplates.Find(BuiltInTemplates.Soldier),
        trayPositionIndicator = BuiltInTemplates.Find(BuiltInTemplates.TrayPositionIndicator),
        soldierMaterials = [new Material("C0"), new Material("C1"), new Material("C2"), new Material("C3")],
        trayLayerMask = 1 << TrayLayer,
        startSoldierCount = startSoldierCount,
        dealSoldierCount = 5,
        maxDealAmount = 10,
        dealGenerateDuration = 10f,
        soldierJumpToNewTrayDuration = 0.35f,
        wallHealth = 100,
    };

    /// <summary>A level of trays at the given world positions, each with its number of places along z.</summary>
    public static LevelDefinition Define(
        (Vector3 Position, int Places)[] trays,
        int[][]? tutorial = null,
        (int From, int To)[]? forcedMoves = null,
        int startDealCount = 0,
        int soldierTypeCount = 3,
        bool completed = false) => new()
        {
            Name = LevelName,
            SoldierTypeCount = soldierTypeCount,
            StartDealCount = startDealCount,
            Completed = completed,
            LevelWaves = [],
            TutorialTrays = tutorial is null ? [] : [.. tutorial.Select((colours, i) => new TutorialTrayDefinition(i, colours))],
            ForcedMoves = forcedMoves is null ? [] : [.. forcedMoves.Select(m => new ForcedMoveDefinition(m.From, m.To))],
            Trays = [.. trays.Select(t => new TrayDefinition(t.Position, Places(t.Places), "Tray"))],
            Mechanics = new MechanicsDefinition(new Vector3(0f, 0f, 1f), 9f, 16f),
            Environment = "Meadow",
        };

    /// <summary>Trays of <paramref name="places"/> places, three to a row, rows 5 units apart from z = −2.5.</summary>
    public static (Vector3 Position, int Places)[] Grid(int count, int places) =>
        [.. Enumerable.Range(0, count).Select(i => (new Vector3(((i % 3) - 1) * 2.4f, 0f, -2.5f - (5f * (i / 3))), places))];

    /// <summary>A board whose tray i starts with the colours <paramref name="contents"/>[i], bottom first.</summary>
    public static LevelDefinition WithContents(int places, params int[][] contents) =>
        Define(Grid(contents.Length, places), tutorial: contents);

    /// <summary>Runs the level's first frame: it lays out the board and starts its routines.</summary>
    public void StartLevel()
    {
        Host.Step();
        Assert.True(Level.ready);
    }

    /// <summary>Starts the level and lets every starting soldier arrive and land.</summary>
    public void StartAndSettle()
    {
        StartLevel();
        Settle();
    }

    /// <summary>Long enough for spawning and every jump to end, well short of a deal charge coming back.</summary>
    public void Settle() => Host.StepSeconds(1.0);

    /// <summary>A tap on a tray through the camera, and the frame that takes it.</summary>
    public void Tap(int tray)
    {
        Host.PressWorld(Level.trays[tray].Transform.Position);
        Host.Step();
    }

    public int[] Colours(int tray) => [.. Level.trays[tray].soldiers.Select(s => s.index)];

    /// <summary>The index of the selected tray, or −1.</summary>
    public int Selected => Level.selectedTray is { } t ? Level.trays.IndexOf(t) : -1;

    /// <summary>How many soldiers of the tray stand a unit above their place (lifted by the selection).</summary>
    public int Lifted(int tray)
    {
        var t = Level.trays[tray];
        var lifted = 0;
        for (var i = 0; i < t.soldiers.Count; i++)
        {
            var local = t.soldiers[i].Transform.LocalPosition;
            if (Vector3.Distance(local, t.soldierPositions[i] + Vector3.UnitY) < 1e-3f)
            {
                lifted++;
            }
        }

        return lifted;
    }

    public List<string> Messages() => [.. Hud.Transform.Children
        .Select(c => c.SceneObject.GetComponent<Message>())
        .Where(m => m is { IsDestroyed: false, messageText: not null })
        .Select(m => m!.messageText!.Value)];

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    private static Vector3[] Places(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new Vector3(0f, 0f, (i - ((count - 1) * 0.5f)) * 0.9f))];
}
