using System.Collections;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Routines;
using Sortie.Engine.Tweens;

namespace Quarn;

/// <summary>The root of a sub-level: its board, its battle and its wall, reached everywhere as <see cref="current"/>.</summary>
public sealed class Level : Component
{
    private const float SpawnInterval = 0.05f;
    private const float MoveJumpInterval = 0.15f;
    private const float TapRayLength = 1000f;

    // A row of trays leaves this much later per place (plus one) of the first tray than the row before it.
    private const float RowStaggerPerPlace = 0.1f;
    private const string EnemyTag = "Enemy";

    // A deal needs this many free places beyond its own soldiers, so it never fills the board to the brim.
    private const int DealSpareRoom = 3;

    // The battle record is looked over for soldiers gone each time it doubles, and not below this.
    private const int BattleRecordTrimMinimum = 64;

    // Enemy kinds the battlefield is reserved for by count: neutral and the first colours, more than any level deals.
    private const int ReservedKinds = 16;

    private const string NoRoomMessage = "Not Enough Space!";
    private const string ColourMessage = "Colours Must Match!";

    // A wait says only how long, so the one for the pause between dealt soldiers is made once.
    private static readonly Wait SpawnWait = Wait.Seconds(SpawnInterval);

    static Level() => WorldStatics.Register(static () => current = null);

    public Level() => _dealRegenerations = [new DealRegeneration(this), new DealRegeneration(this)];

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

    /// <summary>Every soldier dealt on this level that is still in the scene, on a tray, between trays or in battle.</summary>
    public List<Soldier> soldiersAll = [];

    /// <summary>The soldiers sent into battle that are still in the scene, in the order they were sent.</summary>
    public List<Soldier> soldiersInBattle = [];
    public Tray? selectedTray;
    public List<Enemy> enemies = [];
    public List<Enemy> enemiesInBattleField = [];
    public int wallHealth;
    public int dealAmount;
    public RoutineHandle? dealGenerateCoroutine;

    /// <summary>
    /// The level's tutorial brings the first wave in itself, when it reaches the battle, so that a new
    /// player who is still learning the board cannot lose the wall meanwhile.
    /// </summary>
    public bool holdWavesForTutorial;

    private Tween? _dealFillTween;

    // Two, as a period starts the next from inside its own last step; with their handles and tweens, used again and again.
    private readonly DealRegeneration[] _dealRegenerations;
    private Wait? _dealWait;
    private float _dealWaitSeconds;
    private int _lastDealRegeneration;

    // The battlefield list again, by kind, for the target search; and so that a waiting soldier learns whether
    // anything is there for it without going through the whole list each frame.
    private readonly FieldRoster _field = new();
    private int _battleRecordTrimAt = BattleRecordTrimMinimum;
    private bool _wavesStarted;
    private bool _winPending;

    /// <summary>The first wave has come (at once, or when the tutorial reached the battle).</summary>
    public bool WavesStarted => _wavesStarted;

    /// <summary>
    /// The battle has not begun and waits for the player: for the tutorial's battle step, or for the welcome
    /// notice to be closed. A welcome notice holds the game paused, but the battle does not stop for a pause,
    /// so enemies walking meanwhile would strike a wall the player cannot yet defend.
    /// </summary>
    public bool WavesWaitForPlayer => !_wavesStarted
        && (holdWavesForTutorial || GetComponentInChildren<PanelBlockerWelcome>() is { entered: true });

    private static PanelGame? Hud => MenuManager.PanelGame;

    protected override void Awake()
    {
        current = this;
        mainCamera = World.MainCamera;
        environment = GetComponentInChildren<Environments>(includeInactive: true)!;
        mechanics = GetComponentInChildren<Mechanics>(includeInactive: true)!;
        elements = GetComponentInChildren<Elements>(includeInactive: true)!;
    }

    protected override void Start() => InitLevel();

    protected override void Update()
    {
        TryWin();

        // A press that a HUD button took is not also a tap on the tray behind it.
        var pointer = World.Pointer;
        if (Game.state == GameState.play && pointer.WentDown && !pointer.PressWasOnUi)
        {
            MouseButtonDown();
        }
    }

    public void InitLevel()
    {
        var game = Singleton<Game>.Instance;
        game?.onLevelStarted?.TriggerEvent();
        ready = true;

        // Straight to the device: the controller's cooldown must not swallow the level's first buzz.
        HapticController.PlayDirect(HapticTypes.LightImpact);

        mechanics?.ResetHealthSlider();
        SetWall();
        SetTrays();
        Hud?.SetWaveImagesUi(levelWaves.Count);
        if (!WavesWaitForPlayer)
        {
            StartWaves();
        }

        // The first catalogue level is the tutorial: its forced moves and attack bring the buttons in.
        // A level tester plays one board whatever catalogue level is saved, so there only a board with a
        // tutorial of its own starts without them; otherwise a fresh data folder left a tested board unplayable.
        var buttonsOn = game is not null && (LevelTester.current is { IsDestroyed: false, playChildLevel: true }
            ? tutorialTrays.Length == 0 && GetComponentInChildren<TutorialHandler>(true) is null
            : game.playerConfiguration.levelIndex != 0);
        Hud?.SwitchButtons_ForTutorial(buttonsOn, buttonsOn);

        StartOwnRoutine(tutorialTrays.Length > 0 ? SpawnSoldiers_ForTutorial() : SpawnSoldiers_ForStart());
        ResetDeal();
        PrepareDealRegenerations();
        dealGenerateCoroutine = StartDealGenerate();
    }

    public void Pause()
    {
        if (!completed)
        {
            Game.state = GameState.pause;
        }
    }

    public void Play()
    {
        if (!completed)
        {
            Game.state = GameState.play;
        }
    }

    /// <summary>Collects the trays in board order; a tray further from the wall than all before it starts a new row.</summary>
    public void SetTrays()
    {
        if (elements is null || elements.traysHolder is null)
        {
            World.Log.Warn($"Level '{Name}' has no trays holder (Elements.traysHolder): the board stays empty.");
            return;
        }

        var holder = elements.traysHolder;
        var row = 0;
        var minimumZ = 0f;
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            var z = child.Position.Z;
            if (z < minimumZ)
            {
                minimumZ = z;
                row++;
            }

            var tray = child.SceneObject.GetComponent<Tray>()
                ?? throw new InvalidOperationException($"Child {i} ('{child.SceneObject.Name}') of the trays holder of level '{Name}' has no Tray component.");
            trays.Add(tray);
            tray.Init(row);
        }

        // Room for a full board and as many again on their way to battle, so dealing does not grow the list mid-play.
        var places = 0;
        foreach (var tray in trays)
        {
            places += tray.soldierPositions.Count;
        }

        soldiersAll.EnsureCapacity(2 * places);
    }

    /// <summary>Drops the tuning record's number of random soldiers into random trays with room, one every 0.05 seconds.</summary>
    public IEnumerator SpawnSoldiers_ForStart()
    {
        Hud?.SwitchAttackButton(AnyTrayCompleted());
        var count = Game.properties.startSoldierCount;
        for (var i = 0; i < count; i++)
        {
            // Content checks keep the count within the places; should one slip through, the rest are dropped rather than the pick spinning for ever.
            if (!AnyTrayHasRoom())
            {
                World.Log.Warn($"Level '{Name}': the trays are full after {i} of {count} starting soldiers; the rest are left out.");
                break;
            }

            var tray = PickTrayWithRoom();
            soldiersAll.Add(tray.SpawnNewSoldier(World.Random.Range(0, soldierTypeCount)));
            yield return SpawnWait;
        }

        Hud?.SwitchAttackButton(AnyTrayCompleted());
    }

    /// <summary>Fills the tutorial trays with their listed colours, one tray every 0.05 seconds.</summary>
    public IEnumerator SpawnSoldiers_ForTutorial()
    {
        Hud?.SwitchAttackButton(AnyTrayCompleted());
        foreach (var entry in tutorialTrays)
        {
            if (entry.index < 0 || entry.index >= trays.Count)
            {
                World.Log.Warn($"Level '{Name}': tutorial tray {entry.index} is not one of its {trays.Count} trays; its soldiers are left out.");
            }
            else
            {
                var tray = trays[entry.index];
                for (var k = 0; k < entry.soldiers.Length; k++)
                {
                    if (!HasRoom(tray))
                    {
                        World.Log.Warn($"Level '{Name}': tray {entry.index} has room for {k} of its {entry.soldiers.Length} tutorial soldiers; the rest are left out.");
                        break;
                    }

                    soldiersAll.Add(tray.SpawnNewSoldier(entry.soldiers[k]));
                }
            }

            yield return SpawnWait;
        }

        Hud?.SwitchAttackButton(AnyTrayCompleted());
    }

    /// <summary>Shuffles the list in place and returns it.</summary>
    public List<T> ShuffleList<T>(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var n = list.Count;
        while (n > 1)
        {
            var k = World.Random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }

        return list;
    }

    /// <summary>One press on the board: select a tray's top run, move it, switch or drop the selection.</summary>
    public void MouseButtonDown()
    {
        var position = World.Pointer.Position;
        mouseFirstPosition = new Vector3(position, 0f);
        HapticController.PlayDirect(HapticTypes.LightImpact);

        if (mainCamera is null || mainCamera.IsDestroyed)
        {
            return;
        }

        var ray = mainCamera.ScreenPointToRay(position);
        if (!World.Physics.Raycast(ray, out var hit, TapRayLength, Game.properties.trayLayerMask))
        {
            return;
        }

        var tray = hit.SceneObject.GetComponent<Tray>();
        if (tray is not null)
        {
            TapTray(tray);
        }
    }

    /// <summary>A tap that reached a tray (a press on it, or its key): the selection and move rules of the board.</summary>
    public void TapTray(Tray tray)
    {
        if (tray is null || !trays.Contains(tray))
        {
            return;
        }

        // The press has buzzed already, above: a second buzz for the same press would be felt (and logged) twice.
        var source = selectedTray;
        if (source is null)
        {
            if (tray.isCompleted || !CheckForcedMoves(tray, true))
            {
                return;
            }

            selectedTray = tray;
            tray.Select();
            return;
        }

        // Asked on every tap while a tray is selected: a forced target tap advances the tutorial whatever follows.
        var same = ReferenceEquals(tray, source);
        var ok = CheckForcedMoves(tray, false);
        if (same)
        {
            if (ok)
            {
                ClearSelectedTray();
            }

            return;
        }

        if (!ok)
        {
            return;
        }

        var fits = tray.soldiers.Count == 0 || (source.selectedSoldiers.Count > 0 && source.selectedSoldiers[0].index == tray.soldiers[^1].index);
        if (!tray.isFull && source.selectedSoldiers.Count > 0 && fits)
        {
            StartOwnRoutine(MoveSelectedSoldiersToTray(tray));
            return;
        }

        // A refused move says why, where the player tapped; the selection then switches as before.
        if (source.selectedSoldiers.Count > 0)
        {
            SpawnMessageAt(tray.isFull ? NoRoomMessage : ColourMessage, tray);
        }

        if (tray.isCompleted)
        {
            return;
        }

        source.Unselect();
        selectedTray = tray;
        tray.Select();
    }

    /// <summary>Whether the tap on <paramref name="tray"/> is the one the next forced move asks for; a matching tap advances the tutorial.</summary>
    public bool CheckForcedMoves(Tray tray, bool forFromTray)
    {
        if (forcedMoves.Length == 0 || currentForcedMove >= forcedMoves.Length)
        {
            return true;
        }

        var move = forcedMoves[currentForcedMove];
        var expected = forFromTray ? move.fromTray : move.toTray;
        if (trays.IndexOf(tray) != expected)
        {
            return false;
        }

        if (!forFromTray)
        {
            currentForcedMove++;
        }

        // A level with forced moves brings its tutorial; without one the moves are still enforced.
        TutorialHandler.current?.activeStep?.PerformStep();
        if (!forFromTray)
        {
            Hud?.SwitchButtons_ForTutorial(true, false);
        }

        return true;
    }

    public void ClearSelectedTray()
    {
        selectedTray?.Unselect();
        selectedTray = null;
    }

    /// <summary>
    /// Moves as much of the selected run as fits into <paramref name="arivingTray"/>, top soldier first
    /// (it lands lowest), the jumps 0.15 seconds apart. All of it happens at once; the routine ends a frame later.
    /// </summary>
    public IEnumerator MoveSelectedSoldiersToTray(Tray arivingTray)
    {
        ArgumentNullException.ThrowIfNull(arivingTray);
        var source = selectedTray;
        if (source is null)
        {
            yield break;
        }

        var moving = new List<Soldier>(source.selectedSoldiers);
        var free = arivingTray.soldierPositions.Count - arivingTray.soldiers.Count;
        var leaving = free > 0 ? Math.Min(free, moving.Count) : 0;
        for (var i = 0; i < leaving; i++)
        {
            source.RemoveSoldier(moving[i]);
        }

        if (leaving > 0)
        {
            Singleton<AnalyticsManager>.Instance?.CountMove();
        }

        // What stayed behind of the run is lowered again.
        ClearSelectedTray();
        for (var i = 0; i < leaving && !arivingTray.isFull; i++)
        {
            arivingTray.GetNewSoldier(moving[i], i * MoveJumpInterval);
        }

        Hud?.SwitchAttackButton(AnyTrayCompleted());
        yield return null;
    }

    /// <summary>Spends a charge on a batch of random soldiers, when the board has room to spare for them.</summary>
    public void Deal()
    {
        ClearSelectedTray();
        var free = CheckEmptySoldierPositionsCountInAllTrays();
        if (AnyTrayHasRoom() && free > Game.properties.dealSoldierCount + DealSpareRoom)
        {
            StartOwnRoutine(DealEnum());
            RemoveDeal();
            return;
        }

        // A board with no room at all is refused the same way as one with too little: the player sees why.
        if (Hud is { } hud)
        {
            hud.SpawnMessage(NoRoomMessage, hud.dealButton?.Transform ?? hud.Transform);
        }
    }

    public int CheckEmptySoldierPositionsCountInAllTrays()
    {
        var free = 0;
        foreach (var tray in trays)
        {
            free += tray.soldierPositions.Count - tray.soldiers.Count;
        }

        return free;
    }

    public IEnumerator DealEnum()
    {
        var count = Game.properties.dealSoldierCount;
        for (var i = 0; i < count; i++)
        {
            // Moves and attacks run between the steps, so every step looks for room again.
            if (!AnyTrayHasRoom())
            {
                yield break;
            }

            var tray = PickTrayWithRoom();
            soldiersAll.Add(tray.SpawnNewSoldier(World.Random.Range(0, soldierTypeCount)));
            yield return SpawnWait;
        }
    }

    public void ResetDeal()
    {
        // Not clamped: a level may start above the maximum, and the first change brings it back.
        dealAmount = startDealCount;

        // Every charge the button can show, written now: a charge coming back mid-play then builds no text.
        var maximum = Game.properties.maxDealAmount;
        for (var i = 0; i <= maximum; i++)
        {
            _ = NumberText.Fraction(i, maximum);
        }

        ChangeDealGenerateText();
    }

    public void AddDeal()
    {
        var maximum = Game.properties.maxDealAmount;
        dealAmount = Math.Clamp(dealAmount + 1, 0, Math.Max(0, maximum));
        ChangeDealGenerateText();
        StopRoutine(dealGenerateCoroutine);
        dealGenerateCoroutine = dealAmount < maximum ? StartDealGenerate() : null;
    }

    public void RemoveDeal()
    {
        dealAmount = Math.Clamp(dealAmount - 1, 0, Math.Max(0, Game.properties.maxDealAmount));
        ChangeDealGenerateText();

        // A regeneration already under way goes on where it was.
        if (dealGenerateCoroutine is not { IsRunning: true })
        {
            dealGenerateCoroutine = StartDealGenerate();
        }
    }

    /// <summary>One regeneration period: the deal button's bar fills over it, then a charge comes back.</summary>
    public IEnumerator DealGenerateEnum() => FreeDealRegeneration().Begin();

    /// <summary>A regeneration period in one of the level's own routine objects and, when it can be, in its last handle.</summary>
    private RoutineHandle? StartDealGenerate()
    {
        var period = FreeDealRegeneration().Begin();
        if (SceneObject.IsDestroying || !SceneObject.ActiveInHierarchy)
        {
            return null;
        }

        period.Handle = StartRoutine(period, period.Handle);
        return period.Handle;
    }

    /// <summary>
    /// Both periods' routine handles and bar tweens, made as the level starts: the second period first runs ten seconds
    /// in, and would otherwise make its own then.
    /// </summary>
    private void PrepareDealRegenerations()
    {
        foreach (var period in _dealRegenerations)
        {
            period.Handle ??= ReserveRoutine();
            period.FillTween ??= World.Tweens.SpareFloat();
        }

        // A length no wait can have is left to the period itself to report, as it always was.
        var duration = Game.properties.dealGenerateDuration;
        if (float.IsFinite(duration) && duration >= 0f)
        {
            _ = DealWait(duration);
        }
    }

    /// <summary>The wait of a regeneration period, shared by both: a wait says only how long, and the length is the same every time.</summary>
    private Wait DealWait(float duration)
    {
        if (_dealWait is null || _dealWaitSeconds != duration)
        {
            _dealWait = Wait.Seconds(duration);
            _dealWaitSeconds = duration;
        }

        return _dealWait;
    }

    /// <summary>
    /// The routine object the last period did not use, when it is free; a period ends by starting the next from inside
    /// its own last step, so one of the two is always free then.
    /// </summary>
    private DealRegeneration FreeDealRegeneration()
    {
        var other = _dealRegenerations[1 - _lastDealRegeneration];
        if (!other.IsFree && _dealRegenerations[_lastDealRegeneration].IsFree)
        {
            other = _dealRegenerations[_lastDealRegeneration];
        }
        else
        {
            _lastDealRegeneration = 1 - _lastDealRegeneration;
        }

        // Both still busy (one driven by hand): a fresh one, as a new iterator would be.
        return other.IsFree ? other : new DealRegeneration(this);
    }

    /// <summary>The first step of a period: the bar starts filling over it.</summary>
    private void BeginDealFill(DealRegeneration period, float duration)
    {
        if (Hud?.dealButtonFillImage is { } fill)
        {
            // The last period's bar may still owe its final step; it must not overwrite the new start.
            _dealFillTween?.Kill();
            fill.FillAmount = 0f;
            period.Fill = fill;
            _dealFillTween = World.Tweens.Float(period.FillTween, fill, period.GetFill, period.SetFill, 1f, duration)
                .SetEase(Ease.Linear)
                .BindTo(SceneObject);
            period.FillTween = _dealFillTween;
        }
    }

    /// <summary>Full wall health.</summary>
    public void SetWall() => wallHealth = Game.properties.wallHealth;

    /// <summary>The wall takes a hit; at zero the level is lost.</summary>
    public void WallHit(int hitPower)
    {
        var maximum = Game.properties.wallHealth;
        wallHealth = Math.Clamp(wallHealth - hitPower, 0, Math.Max(0, maximum));
        mechanics?.UpdateHealthBar(maximum > 0 ? wallHealth / (float)maximum : 0f, wallHealth);
        if (wallHealth <= 0)
        {
            Singleton<Game>.Instance?.GameFail();
        }
    }

    /// <summary>The first wave and the schedule of the rest, once; a level whose tutorial held them starts them here.</summary>
    public void StartWaves()
    {
        if (_wavesStarted || !ready)
        {
            return;
        }

        _wavesStarted = true;
        SpawnNextWave(true);
    }

    /// <summary>
    /// Brings in the next wave of the list; at the start (<paramref name="forStart"/>) the first one, after
    /// starting the schedule that brings the others in on time.
    /// </summary>
    public void SpawnNextWave(bool forStart = false)
    {
        // A level made in code may have no battle at all; the content check asks for a wave in every file.
        if (levelWaves.Count == 0)
        {
            return;
        }

        if (forStart)
        {
            StartOwnRoutine(HandleWaveSpawningByTime());
        }
        else
        {
            if (currentWaveIndex + 1 >= levelWaves.Count)
            {
                return;
            }

            currentWaveIndex++;
        }

        var record = levelWaves[currentWaveIndex];
        var template = record.wavePrefab
            ?? throw new InvalidOperationException($"Wave {currentWaveIndex} of level '{Name}' has no wave template.");
        var obj = World.Instantiate(template, elements.wavesHolder);
        var wave = obj.GetComponent<Wave>();
        if (wave is null)
        {
            World.Destroy(obj);
            throw new InvalidOperationException($"The wave template '{template.Name}' has no Wave component on its root.");
        }

        currentWave = wave;
        record.wave = wave;
        enemies.AddRange(wave.Init());
        ReserveBattleField();
        Hud?.ShowWaveText(currentWaveIndex + 1);
        Hud?.SwitchForWaveImage(currentWaveIndex, true);

        // An empty wave is cleared the moment it comes, and no enemy's death will ask what follows it.
        if (wave.completed)
        {
            ContinueIfWavesCleared();
        }
    }

    /// <summary>The schedule: wave i comes at the latest after the times of waves 0 to i, or sooner when all before it are cleared.</summary>
    public IEnumerator HandleWaveSpawningByTime()
    {
        // Made as the schedule starts, with the level, rather than in the frame each wave comes.
        var waits = new Wait[levelWaves.Count];
        for (var i = 0; i < waits.Length; i++)
        {
            waits[i] = Wait.Seconds(Math.Max(0f, levelWaves[i].time));
        }

        for (var i = 0; i < levelWaves.Count; i++)
        {
            yield return i < waits.Length ? waits[i] : Wait.Seconds(Math.Max(0f, levelWaves[i].time));
            if (currentWaveIndex < i)
            {
                SpawnNextWave(false);
            }
        }
    }

    /// <summary>Every wave spawned so far, up to the current one, is cleared.</summary>
    public bool CheckCurrentWaveCompleted()
    {
        if (currentWaveIndex < 0)
        {
            return true;
        }

        for (var i = 0; i <= currentWaveIndex && i < levelWaves.Count; i++)
        {
            if (levelWaves[i].wave is not { completed: true })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Room on the battlefield list and in its roster for every enemy the level holds now, each kind for as many as it
    /// has: made as a wave comes (a frame that builds a whole wave anyway), so that no enemy crossing the start line
    /// later grows either of them.
    /// </summary>
    public void ReserveBattleField()
    {
        enemiesInBattleField.EnsureCapacity(enemies.Count);
        Span<int> kinds = stackalloc int[ReservedKinds];
        foreach (var enemy in enemies)
        {
            if ((uint)(enemy.enemyIndex + 1) < (uint)kinds.Length)
            {
                kinds[enemy.enemyIndex + 1]++;
            }
        }

        for (var slot = 0; slot < kinds.Length; slot++)
        {
            if (kinds[slot] > 0)
            {
                _field.Reserve(slot - 1, kinds[slot]);
            }
        }
    }

    /// <summary>An enemy has crossed the start line: soldiers may target it from now on.</summary>
    public void AddEnemyToBattleField(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        enemiesInBattleField.Add(enemy);
        _field.Add(enemy);
    }

    /// <summary>A dying enemy's bookkeeping; when it leaves every wave so far cleared, the next wave comes or the level is won.</summary>
    public void RemoveEnemy(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        enemy.wave?.RemoveEnemy(enemy);
        UnitLists.RemoveFirst(enemies, enemy);
        if (UnitLists.RemoveFirst(enemiesInBattleField, enemy))
        {
            _field.Remove(enemy);
        }

        ContinueIfWavesCleared();
    }

    /// <summary>With every wave so far cleared: the next wave now, or the win after the last.</summary>
    private void ContinueIfWavesCleared()
    {
        if (!CheckCurrentWaveCompleted())
        {
            return;
        }

        if (currentWaveIndex + 1 == levelWaves.Count)
        {
            _winPending = true;
            TryWin();
        }
        else
        {
            SpawnNextWave(false);
        }
    }

    /// <summary>
    /// The battle goes on while a panel, the welcome notice or a tutorial step holds the game paused, and
    /// the game manager ignores a win in pause: the last enemy falling then is kept and won once play resumes.
    /// </summary>
    private void TryWin()
    {
        if (_winPending && Game.state == GameState.play && wallHealth > 0)
        {
            _winPending = false;
            Singleton<Game>.Instance?.GameWin();
        }
    }

    /// <summary>Starts the enemies and groups placed straight under the waves holder, outside any wave.</summary>
    public void SetEnemies()
    {
        var holder = elements.wavesHolder;
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var obj = holder.GetChild(i).SceneObject;
            if (obj.CompareTag(EnemyTag))
            {
                if (obj.GetComponent<Enemy>() is { } enemy)
                {
                    enemy.Init();
                    enemies.Add(enemy);
                }
            }
            else if (obj.GetComponent<EnemyGroup>() is { } group)
            {
                enemies.AddRange(group.Init());
            }
        }

        ReserveBattleField();
    }

    /// <summary>Sends every completed tray to attack; each row leaves a little after the one before it.</summary>
    public void AttackCompletedTrays()
    {
        ClearSelectedTray();
        if (!AnyTrayCompleted())
        {
            if (Hud is { } hud)
            {
                hud.SpawnMessage("Not Ready!", hud.attackButton?.Transform ?? hud.Transform);
            }

            return;
        }

        if (TutorialHandler.current is { IsDestroyed: false, activeStep: { } step })
        {
            step.PerformStep();
            Hud?.SwitchButtons_ForTutorial(true, true);
        }

        // One size for every row, taken from the first tray, even where trays differ.
        var capacity = trays[0].soldierPositions.Count;
        var firstRow = -1;
        foreach (var tray in trays)
        {
            if (!tray.isCompleted)
            {
                continue;
            }

            if (firstRow == -1)
            {
                firstRow = tray.rowIndex;
            }

            tray.AttackSoldiers((capacity + 1) * RowStaggerPerPlace * (tray.rowIndex - firstRow));
        }
    }

    /// <summary>
    /// Takes a soldier off the board into the battle and onto its record. A soldier leaves the record as it leaves the
    /// scene (<see cref="ForgetSoldier"/>); any gone while no level was in play are looked for now and then, the others
    /// keeping their order: kept for good, a long battle held on to thousands.
    /// </summary>
    public void AddSoldierToBattleField(Soldier soldier)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        soldier.Transform.SetParent(elements.soldiersInBattleFieldHolder, keepWorldPosition: true);
        if (soldiersInBattle.Count >= _battleRecordTrimAt)
        {
            soldiersInBattle.RemoveAll(static s => s.IsDestroyed);
            _battleRecordTrimAt = Math.Max(BattleRecordTrimMinimum, 2 * soldiersInBattle.Count);
        }

        soldiersInBattle.Add(soldier);
    }

    /// <summary>
    /// A soldier leaving the scene leaves the level's records with it, the others keeping their order: a soldier
    /// comes back to be dealt again, and it must not be on them twice, nor stand there in the meantime.
    /// </summary>
    public void ForgetSoldier(Soldier soldier)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        UnitLists.RemoveFirst(soldiersInBattle, soldier);
        UnitLists.RemoveFirst(soldiersAll, soldier);
    }

    /// <summary>
    /// The target rule: among the enemies on the battlefield, the nearest of the soldier's own colour, unless
    /// a neutral one is strictly nearer; none when neither is there. Ties go to the one that crossed first.
    /// </summary>
    public Enemy? GetSuitableEnemy(Soldier soldier)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        if (enemiesInBattleField.Count == 0)
        {
            return null;
        }

        var from = soldier.Transform.Position;
        var colour = soldier.index;
        if (_field.Exact && colour >= -1)
        {
            // A neutral soldier's own colour is neutral: the nearest neutral enemy, as the search below finds it.
            var nearestOwn = _field.Nearest(colour, from, out var nearestOwnDistance);
            if (colour == -1)
            {
                return nearestOwn;
            }

            var nearestNeutral = _field.Nearest(-1, from, out var nearestNeutralDistance);
            if (nearestOwn is null || nearestNeutral is null)
            {
                return nearestOwn ?? nearestNeutral;
            }

            return nearestNeutralDistance < nearestOwnDistance ? nearestNeutral : nearestOwn;
        }

        // The battlefield list itself, when the roster cannot stand in for it.
        Enemy? same = null;
        Enemy? neutral = null;
        var sameDistance = float.PositiveInfinity;
        var neutralDistance = float.PositiveInfinity;
        for (var i = 0; i < enemiesInBattleField.Count; i++)
        {
            var enemy = enemiesInBattleField[i];
            var kind = enemy.enemyIndex;
            if (kind == colour)
            {
                var d = Vector3.Distance(from, enemy.Transform.Position);
                if (same is null || d < sameDistance)
                {
                    same = enemy;
                    sameDistance = d;
                }
            }
            else if (kind == -1)
            {
                var d = Vector3.Distance(from, enemy.Transform.Position);
                if (neutral is null || d < neutralDistance)
                {
                    neutral = enemy;
                    neutralDistance = d;
                }
            }
        }

        if (same is null || neutral is null)
        {
            return same ?? neutral;
        }

        return neutralDistance < sameDistance ? neutral : same;
    }

    /// <summary>
    /// Whether <see cref="GetSuitableEnemy"/> would find a target for a soldier of <paramref name="colour"/>: an
    /// enemy of that colour or a neutral one on the battlefield.
    /// </summary>
    public bool HasSuitableEnemy(int colour) => _field.Any(colour) || _field.Any(-1);

    /// <summary>The nearest neutral enemy on the battlefield, the one that crossed first on a tie; none without one.</summary>
    public Enemy? GetClosestNeutralEnemy(Soldier soldier)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        var from = soldier.Transform.Position;
        if (_field.Exact)
        {
            return _field.Nearest(-1, from, out _);
        }

        Enemy? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < enemiesInBattleField.Count; i++)
        {
            var enemy = enemiesInBattleField[i];
            if (enemy.enemyIndex != -1)
            {
                continue;
            }

            var d = Vector3.Distance(from, enemy.Transform.Position);
            if (best is null || d < bestDistance)
            {
                best = enemy;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>
    /// Starts a routine on the level, or nothing once the level is on its way out (replaced in this frame)
    /// or set aside inactive: its routines would end with it anyway.
    /// </summary>
    private RoutineHandle? StartOwnRoutine(IEnumerator routine) =>
        SceneObject.IsDestroying || !SceneObject.ActiveInHierarchy ? null : StartRoutine(routine);

    private void SpawnMessageAt(string text, Tray tray)
    {
        if (Hud is { } hud && WorldPointToScreenPointHandler.TryGetScreenPoint(World, tray.Transform, out var point))
        {
            hud.SpawnMessageAtScreenPoint(text, point);
        }
    }

    private static bool HasRoom(Tray tray) => tray.soldiers.Count < tray.soldierPositions.Count;

    private bool AnyTrayHasRoom()
    {
        foreach (var tray in trays)
        {
            if (HasRoom(tray))
            {
                return true;
            }
        }

        return false;
    }

    private bool AnyTrayCompleted()
    {
        foreach (var tray in trays)
        {
            if (tray.isCompleted)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A uniformly random tray, drawn again while it has no room; only called when some tray has room.</summary>
    private Tray PickTrayWithRoom()
    {
        Tray tray;
        do
        {
            tray = trays[World.Random.Range(0, trays.Count)];
        }
        while (!HasRoom(tray));
        return tray;
    }

    private void ChangeDealGenerateText() => Hud?.ChangeDealGenerateText(dealAmount, Game.properties.maxDealAmount);

    /// <summary>
    /// <see cref="DealGenerateEnum"/> as an object the level keeps: the same two steps as the iterator it replaces (the
    /// bar starts filling and the wait begins; then a charge comes back), with no allocation once it has run.
    /// </summary>
    private sealed class DealRegeneration : IEnumerator
    {
        private readonly Level _level;
        private object? _current;
        private int _step;
        private bool _stepping;

        public DealRegeneration(Level level)
        {
            _level = level;
            GetFill = () => Fill!.FillAmount;
            SetFill = value => Fill!.FillAmount = value;
        }

        public RoutineHandle? Handle { get; set; }

        public Tween? FillTween { get; set; }

        /// <summary>The bar this period's tween fills, read by the tween's accessors.</summary>
        public Sortie.Engine.UI.Image? Fill { get; set; }

        public Func<float> GetFill { get; }

        public Action<float> SetFill { get; }

        /// <summary>Not in a step, and not the body of a routine that goes on.</summary>
        public bool IsFree => !_stepping && Handle is not { IsRunning: true };

        public object? Current => _current;

        public DealRegeneration Begin()
        {
            _step = 0;
            _current = null;
            return this;
        }

        public bool MoveNext()
        {
            _stepping = true;
            try
            {
                switch (_step)
                {
                    case 0:
                        _step = 1;
                        var duration = Game.properties.dealGenerateDuration;
                        _level.BeginDealFill(this, duration);

                        _current = _level.DealWait(duration);
                        return true;
                    case 1:
                        _step = 2;
                        _current = null;
                        _level.AddDeal();
                        return false;
                    default:
                        return false;
                }
            }
            finally
            {
                _stepping = false;
            }
        }

        public void Reset() => Begin();
    }
}
