using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Routines;

namespace Quarn;

/// <summary>The root of a sub-level: its board, its battle and its wall, reached everywhere as <see cref="current"/>.</summary>
public sealed class Level : Component
{
    static Level() => WorldStatics.Register(static () => current = null);

    public static Level? current;

    public Camera? mainCamera;
    public Environments environment = null!;
    public Mechanics mechanics = null!;
    public Elements elements = null!;
    public Vector3 mouseFirstPosition;
    public bool ready;
    public bool completed;
    public int soldierTypeCount = 3;
    public List<LevelWave> levelWaves = [];
    public Wave? currentWave;
    public int currentWaveIndex;
    public TutorialTray[] tutorialTrays = [];
    public ForcedMove[] forcedMoves = [];
    public int currentForcedMove;
    public int startDealCount;
    public List<Tray> trays = [];
    public List<Soldier> soldiersAll = [];
    public List<Soldier> soldiersInBattle = [];
    public Tray? selectedTray;
    public List<Enemy> enemies = [];
    public List<Enemy> enemiesInBattleField = [];
    public int wallHealth;
    public int dealAmount;
    public RoutineHandle? dealGenerateCoroutine;
}
