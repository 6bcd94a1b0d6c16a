using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Battle;

/// <summary>
/// The game scene playing one sub-level built in code, with wave templates built in code too. By default
/// its only wave is one enemy that stands still beyond the start line, so the level neither ends nor
/// strikes while a test places its own enemies and soldiers.
/// </summary>
internal sealed class BattleFixture
{
    public const int TrayLayer = 6;
    public const float StartLineZ = 16f;
    public const float WallZ = 1f;
    public const string IdleWave = "W_Idle";

    private int _probes;

    public BattleFixture(LevelDefinition? level = null, IEnumerable<WaveDefinition>? waves = null, float fixedDelta = 0.05f, Properties? tuning = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = 5, FixedDelta = fixedDelta });
        Tuning = tuning ?? DefaultTuning();
        var world = Host.World;
        world.Resources.Register("Properties", Tuning);
        BuiltInTemplates.Register(world);
        foreach (var wave in (waves ?? []).Append(Wave(IdleWave, Melee(0f, 0f, speed: 0f))))
        {
            world.Resources.Register(ContentNames.WavePrefix + wave.Name, WaveBuilder.CreateTemplate(wave));
        }

        level ??= Define([(1000f, IdleWave)]);
        world.Resources.Register(ContentNames.LevelPrefix + level.Name, LevelBuilder.CreateTemplate(level, TrayLayer));
        world.Preferences.SetInt("levelIndex", 1);
        var only = new LevelsScriptableStrings.Level { subLevels = [level.Name], rewards = [10] };
        GameScene.Register(world, new GameSceneSetup { Catalogue = new LevelsScriptableStrings { Levels = [only, only] } });
        world.Scenes.LoadNow(GameScene.BuildIndex);

        // The game puts the level in play, and in the next frame the level sets itself up.
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public Properties Tuning { get; }

    public World World => Host.World;

    public Level Level => Quarn.Game.currentLevel ?? throw new InvalidOperationException("No level in play.");

    public PanelGame Hud => MenuManager.PanelGame;

    public double Time => World.Time.Time;

    public static Properties DefaultTuning() => new()
    {
        soldierPrefab = BuiltInTemplates.Find(BuiltInTemplates.Soldier),
        trayPositionIndicator = BuiltInTemplates.Find(BuiltInTemplates.TrayPositionIndicator),
        fx_SoldierExplosion = BuiltInTemplates.Find(BuiltInTemplates.SoldierExplosion),
        fx_EnemyExplosion = BuiltInTemplates.Find(BuiltInTemplates.EnemyExplosion),
        fx_BulletHit = BuiltInTemplates.Find(BuiltInTemplates.BulletHit),
        soldierMaterials = [new Material("C0", Color.Blue), new Material("C1", Color.Red), new Material("C2", Color.Yellow), new Material("C3", Color.Green)],
        enemyNeutralMaterial = new Material("Neutral", Color.Gray),
        soldierWanderX = new Vector2(-3f, 3f),
        soldierWanderZ = new Vector2(4f, 6f),
        trayLayerMask = 1 << TrayLayer,
        startSoldierCount = 0,
        dealSoldierCount = 5,
        maxDealAmount = 10,
        dealGenerateDuration = 10f,
        soldierJumpToNewTrayDuration = 0.35f,
        wallHealth = 100,
    };

    /// <summary>A level with the given waves (time, wave name) and trays at the given positions, filled as <paramref name="contents"/> says.</summary>
    public static LevelDefinition Define((float Time, string Wave)[] waves, (Vector3 Position, int Places)[]? trays = null, int[][]? contents = null) => new()
    {
        Name = "Battle",
        SoldierTypeCount = 4,
        StartDealCount = 0,
        LevelWaves = [.. waves.Select(w => new LevelWaveDefinition(w.Time, w.Wave))],
        TutorialTrays = contents is null ? [] : [.. contents.Select((colours, i) => new TutorialTrayDefinition(i, colours))],
        ForcedMoves = [],
        Trays = [.. (trays ?? [(new Vector3(0f, 0f, -2.5f), 3)]).Select(t => new TrayDefinition(t.Position, Places(t.Places), "Tray"))],
        WavesPosition = new Vector3(0f, 0f, 22f),
        Mechanics = new MechanicsDefinition(new Vector3(0f, 0f, WallZ), 9f, StartLineZ),
        Environment = "Meadow",
    };

    public static WaveDefinition Wave(string name, params EnemyDefinition[] enemies) => new() { Name = name, Enemies = enemies };

    public static EnemyDefinition Melee(float x, float z, int colour = -1, int health = 1, float speed = 0f, int hitPower = 1, float hitRate = 1f, float reach = 1.5f) => new()
    {
        Position = new Vector3(x, 0f, z),
        AttackType = EnemyAttackType.Melee,
        EnemyIndex = colour,
        Health = health,
        Speed = speed,
        Acceleration = 100f,
        HitPower = hitPower,
        HitRate = hitRate,
        MeleeAttackDistance = reach,
    };

    public static EnemyDefinition Ranged(float x, float z, int colour = -1, int health = 1, float speed = 0f, int damage = 2, float shootRate = 1f, float reach = 8f, float bulletSpeed = 20f) => new()
    {
        Position = new Vector3(x, 0f, z),
        AttackType = EnemyAttackType.Ranged,
        EnemyIndex = colour,
        Health = health,
        Speed = speed,
        Acceleration = 100f,
        ShootRate = shootRate,
        RangedDamage = damage,
        RangedAttackDistance = reach,
        BulletSpeed = bulletSpeed,
    };

    /// <summary>One enemy of no wave at a world position, started as the level starts its own.</summary>
    public Enemy PlaceEnemy(Vector3 position, EnemyDefinition? definition = null)
    {
        var wave = Wave("Probe" + _probes++, definition ?? Melee(0f, 0f));
        var root = World.Instantiate(new Template(wave.Name, w => WaveBuilder.Build(w, wave)), position, Quaternion.Identity, Level.elements.wavesHolder);
        var enemy = root.Transform.GetChild(0).SceneObject.GetComponent<Enemy>()!;
        enemy.Transform.Position = position;
        enemy.Init();
        Level.enemies.Add(enemy);
        return enemy;
    }

    /// <summary>An enemy already on the battlefield: placed, then one frame to notice it crossed the start line.</summary>
    public Enemy PlaceOnBattlefield(Vector3 position, EnemyDefinition? definition = null)
    {
        var enemy = PlaceEnemy(position, definition);
        Host.Step();
        Assert.True(enemy.inBattleField);
        return enemy;
    }

    /// <summary>A soldier of the colour at a world position, not yet in battle.</summary>
    public Soldier PlaceSoldier(Vector3 position, int colour)
    {
        var obj = World.Instantiate(Tuning.soldierPrefab!, position, Quaternion.Identity, Level.Transform);
        var soldier = obj.GetComponent<Soldier>()!;
        soldier.Init(colour);
        return soldier;
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="seconds"/>.</summary>
    public void StepUntil(Func<bool> condition, double seconds, string what)
    {
        var frames = (int)Math.Ceiling(seconds / Host.FixedDelta);
        Assert.True(Host.StepUntil(condition, frames), $"Not within {seconds} s: {what}.");
    }

    public int Count<T>()
        where T : class
    {
        var found = new List<T>();
        World.FindAll(found);
        return found.Count;
    }

    private static Vector3[] Places(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new Vector3(0f, 0f, (i - ((count - 1) * 0.5f)) * 0.9f))];
}
