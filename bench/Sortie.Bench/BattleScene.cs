using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Hosting;

namespace Sortie.Bench;

/// <summary>
/// A stress battle of the game's own components: 300 soldiers and 300 enemies on one level (or N a side). Half the soldiers
/// wait for a colour that never comes (so they search the battlefield every frame), the others run at enemies
/// and burst on them; enemies walk in from far off, strike or shoot at a wall too strong to fall, and whoever
/// dies is replaced at once so the numbers stay up.
/// </summary>
/// <remarks>
/// With <c>quiet</c> nothing dies, strikes or is made: the same units only walk, search and run, which is the
/// per-frame work of soldiers, enemies and targeting on its own. A bigger battle is a wider front at the same
/// density (the lanes, the wander area and the wall grow with the numbers), so its cost should grow with the
/// units and their neighbours, not with every pair of them.
/// </remarks>
public static class BattleScene
{
    public const int DefaultUnits = 300;

    // Soldiers of this colour wait for ever: no enemy has it.
    private const int WaitingColour = 3;

    /// <summary>Frames played before measuring: the armies have met and the first of the dead are being replaced.</summary>
    public const int DefaultWarmUp = 1200;

    /// <summary>
    /// Measures one mode (busy or quiet) after <paramref name="warmUp"/> frames; <paramref name="churn"/> says how many
    /// units were made per second while measuring.
    /// </summary>
    /// <remarks>
    /// The busy battle thickens for a long time: the crowd at the wall keeps growing, and with it the shots, the bursts and
    /// the contacts alive at once. Whatever it allocates after the first frames is its pools and arrays reaching a new
    /// peak, which a longer warm-up puts behind it.
    /// </remarks>
    public static FrameStats Measure(int frames, string mode, out string churn, int units = DefaultUnits, int warmUp = DefaultWarmUp)
    {
        if (mode is not ("busy" or "quiet"))
        {
            throw new ArgumentException($"Unknown battle mode '{mode}'. Known: busy, quiet.", nameof(mode));
        }

        var battle = new Battle(seed: 11, quiet: mode == "quiet", units);
        for (var i = 0; i < warmUp; i++)
        {
            battle.Step();
        }

        var (enemies, soldiers) = (battle.EnemiesMade, battle.SoldiersMade);
        var stats = FrameStats.Measure(battle.Step, warmUp: 0, frames: Math.Max(1000, frames));
        var seconds = stats.Frames * battle.FixedDelta;
        churn = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"enemies_made_per_s={(battle.EnemiesMade - enemies) / seconds:F1} soldiers_made_per_s={(battle.SoldiersMade - soldiers) / seconds:F1}");
        return stats;
    }

    /// <summary>
    /// Plays the battle for <paramref name="frames"/> frames and folds every frame's objects into one hash, as the
    /// play fingerprint does for the shipped levels: a crowd of thousands reaches cases (crowded cells, many
    /// contacts in one step) that no shipped level does.
    /// </summary>
    public static string Fingerprint(int frames, string mode, int units = DefaultUnits)
    {
        var battle = new Battle(seed: 11, quiet: mode == "quiet", units);
        var hash = 14695981039346656037UL;
        for (var i = 0; i < frames; i++)
        {
            battle.Step();
            hash = Sortie.Bench.Fingerprint.Mix(hash, Sortie.Bench.Fingerprint.FrameHash(battle.World));
        }

        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"battle_{mode} units={units} frames={frames} enemies_made={battle.EnemiesMade} soldiers_made={battle.SoldiersMade} hash={hash:x16}");
    }

    private sealed class Battle
    {
        private readonly HeadlessHost _host;
        private readonly bool _quiet;
        private readonly int _units;
        private readonly float _width;
        private readonly List<Soldier> _soldiers;
        private readonly List<Enemy> _enemies;
        private readonly Template[] _enemyTemplates;
        private readonly Level _level;
        private readonly GameRandom _random = new(3);
        private int _made;

        public int EnemiesMade => _made;

        public int SoldiersMade { get; private set; }

        public float FixedDelta => _host.FixedDelta;

        public World World => _host.World;

        public Battle(int seed, bool quiet, int units)
        {
            _quiet = quiet;
            _units = units;
            _soldiers = new(units);
            _enemies = new(units);

            // Half the width of the front: 30 at the default strength.
            _width = 30f * units / DefaultUnits;
            // Nothing draws this battle, so its trails need record nothing.
            _host = new HeadlessHost(new HeadlessOptions { Seed = seed, ThrowOnComponentError = true, RecordsTrails = false });
            var world = _host.World;
            BuiltInTemplates.Register(world);
            Quarn.Game.properties = new Properties
            {
                soldierPrefab = BuiltInTemplates.Find(BuiltInTemplates.Soldier),
                soldierMaterials = [new Material("C0", Color.Blue), new Material("C1", Color.Red), new Material("C2", Color.Yellow), new Material("C3", Color.Green)],
                enemyNeutralMaterial = new Material("Neutral", Color.Gray),
                fx_SoldierExplosion = quiet ? null : BuiltInTemplates.Find(BuiltInTemplates.SoldierExplosion),
                fx_EnemyExplosion = quiet ? null : BuiltInTemplates.Find(BuiltInTemplates.EnemyExplosion),
                fx_BulletHit = quiet ? null : BuiltInTemplates.Find(BuiltInTemplates.BulletHit),
                soldierWanderX = new Vector2(-_width * 2f / 3f, _width * 2f / 3f),
                soldierWanderZ = new Vector2(2f, 8f),
                wallHealth = int.MaxValue,
                dealGenerateDuration = 10f,
                maxDealAmount = 10,
            };

            // The one wave of the level's own schedule is a far-off enemy that never arrives, so the level never ends.
            var idle = new WaveDefinition { Name = "Idle", Enemies = [Melee(-1, 0f)] };
            world.Resources.Register(ContentNames.WavePrefix + idle.Name, WaveBuilder.CreateTemplate(idle));
            _enemyTemplates =
            [
                Template(Melee(-1, 2.5f)), Template(Melee(0, 2.5f)), Template(Melee(1, 2.5f)), Template(Melee(2, 2.5f)),
                Template(Ranged(-1)), Template(Ranged(0)),
            ];
            var level = new LevelDefinition
            {
                Name = "Stress",
                SoldierTypeCount = 4,
                LevelWaves = [new LevelWaveDefinition(1e6f, idle.Name)],
                TutorialTrays = [],
                ForcedMoves = [],
                Trays = [new TrayDefinition(new Vector3(0f, 0f, -3f), [Vector3.Zero], "Tray")],
                WavesPosition = new Vector3(0f, 0f, 5000f),
                Mechanics = new MechanicsDefinition(new Vector3(0f, 0f, 1f), _width * 8f / 3f, quiet ? -1000f : 60f),
                Environment = "Meadow",
            };
            _level = world.Instantiate(LevelBuilder.CreateTemplate(level, 6)).GetComponent<Level>()!;
            if (!quiet)
            {
                Reserve(world, units);
            }

            _host.Step();
            Refill();

            // Its crowd is the same from now on, as a level's is after a wave comes.
            _level.ReserveBattleField();
        }

        public void Step()
        {
            _host.Step();
            if (!_quiet)
            {
                Refill();
            }
        }

        /// <summary>
        /// Spares for the busiest the battle gets, made before it starts as a level would make them: the crowd at the wall
        /// keeps thickening, and without them every new peak of bursts, shots and soldiers on their way out is made new.
        /// </summary>
        private static void Reserve(World world, int units)
        {
            world.Reserve(BuiltInTemplates.Find(BuiltInTemplates.EnemyExplosion), units / 2);
            world.Reserve(BuiltInTemplates.Find(BuiltInTemplates.SoldierExplosion), units / 2);
            world.Reserve(BuiltInTemplates.Find(BuiltInTemplates.BulletHit), units / 2);
            world.Reserve(BuiltInTemplates.Find(BuiltInTemplates.Bullet), units / 2);
            world.Reserve(BuiltInTemplates.Find(BuiltInTemplates.Soldier), units / 4);
            world.Tweens.Reserve(units, units);
        }

        private static EnemyDefinition Melee(int colour, float speed) => new()
        {
            AttackType = EnemyAttackType.Melee,
            EnemyIndex = colour,
            Speed = speed,
            Health = 2,
            HitPower = 1,
            HitRate = 1.5f,
            MeleeAttackDistance = 1.5f,
        };

        private static EnemyDefinition Ranged(int colour) => new()
        {
            AttackType = EnemyAttackType.Ranged,
            EnemyIndex = colour,
            Speed = 2f,
            Health = 1,
            ShootRate = 2f,
            RangedDamage = 1,
            RangedAttackDistance = 12f,
            BulletSpeed = 15f,
        };

        private static Template Template(EnemyDefinition enemy)
        {
            // The game's own wave template, so a unit's wave comes back with the next unit as the unit does.
            return WaveBuilder.CreateTemplate(new WaveDefinition { Name = "Unit", Enemies = [enemy] });
        }

        /// <summary>Tops both sides up to full strength; in the quiet battle, once at the start.</summary>
        private void Refill()
        {
            for (var i = _enemies.Count - 1; i >= 0; i--)
            {
                if (_enemies[i].IsDead || _enemies[i].IsDestroyed)
                {
                    // The wave each one came in stays behind empty: the battle would pile thousands of them up.
                    if (_enemies[i].Transform.Parent is { } wave && wave != _level.elements.wavesHolder)
                    {
                        _host.World.Destroy(wave.SceneObject);
                    }

                    _enemies.RemoveAt(i);
                }
            }

            for (var i = _soldiers.Count - 1; i >= 0; i--)
            {
                if (_soldiers[i].IsDestroyed || _soldiers[i].SceneObject.IsDestroying)
                {
                    _soldiers.RemoveAt(i);
                }
            }

            while (_enemies.Count < _units)
            {
                _enemies.Add(MakeEnemy());
            }

            while (_soldiers.Count < _units)
            {
                _soldiers.Add(MakeSoldier());
            }
        }

        private Enemy MakeEnemy()
        {
            var kind = _made++ % _enemyTemplates.Length;
            var x = _random.Range(-_width, _width);
            var position = _quiet
                ? new Vector3(x, 0f, _random.Range(200f, 400f))
                : new Vector3(x, 0f, _random.Range(62f, 90f));
            var root = _host.World.Instantiate(_enemyTemplates[kind], position, Quaternion.Identity, _level.elements.wavesHolder);
            var enemy = root.Transform.GetChild(0).SceneObject.GetComponent<Enemy>()!;
            enemy.Transform.Position = position;
            if (_quiet)
            {
                // Slow, and on the battlefield from the start without its arrival show, so only the walking and searching run.
                enemy.speed = 0.5f;
                enemy.Init();
                enemy.inBattleField = true;
                _level.AddEnemyToBattleField(enemy);
            }
            else
            {
                enemy.Init();
            }

            _level.enemies.Add(enemy);
            return enemy;
        }

        private Soldier MakeSoldier()
        {
            var waiting = _soldiers.Count % 2 == 0;
            var colour = waiting ? WaitingColour : _random.Range(0, WaitingColour);
            var position = new Vector3(_random.Range(-_width, _width), 0f, _random.Range(-6f, -1f));
            var obj = _host.World.Instantiate(Quarn.Game.properties.soldierPrefab!, position, Quaternion.Identity, _level.Transform);
            var soldier = obj.GetComponent<Soldier>()!;
            soldier.Init(colour);
            if (_quiet)
            {
                soldier.navMeshAgent.Speed = 0.5f;
            }

            soldier.Attack();
            SoldiersMade++;
            return soldier;
        }
    }
}
