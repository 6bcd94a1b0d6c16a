using System.Numerics;
using Quarn.Resources;
using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// The game manager: holds the play state, the tuning record, the saved player record and the
/// catalogue, and moves play from sub-level to sub-level.
/// </summary>
public sealed partial class Game : Singleton<Game>
{
    public static Properties properties = new();
    public static HapticController? haptics;
    public static GameState state = GameState.pause;
    public static bool useSceneLevel;
    public static Level? currentLevel;

    public PlayerConfiguration playerConfiguration = new();
    public LevelsScriptableStrings levelsHolder = new();
    public bool isTutorialActive;
    public int currentLevelIndex;
    public int currentSubLevelIndex = -1;
    public int levelLoopStartIndex;
    public CoinsStatsScriptable coinsData = new();
    public List<Action> OnCoinsChanged = [];
    public GameEvent? onLevelStarted;
    public GameEvent? onLevelCompleted;
    public GameEvent? onLevelFailed;

    // The board a win earned, saved at the win; NextLevel puts it in play without counting it again.
    private bool _winSaved;
    private int _wonLevelIndex;
    private int _wonSubLevelIndex;

    static Game() => WorldStatics.Register(static () =>
    {
        properties = new Properties();
        haptics = null;
        state = GameState.pause;
        useSceneLevel = false;
        currentLevel = null;
    });

    public int Coins
    {
        get => playerConfiguration.coins;
        set
        {
            // A balance is never owed: whatever asks for less than nothing gets nothing.
            playerConfiguration.coins = Math.Max(0, value);
            playerConfiguration.Save();
            foreach (var callback in OnCoinsChanged.ToArray())
            {
                callback();
            }
        }
    }

    /// <summary>Adds to the balance, stopping at the largest an int holds instead of wrapping to a debt.</summary>
    public void AddCoins(int amount) => Coins = (int)Math.Clamp((long)Coins + amount, 0, int.MaxValue);

    public int LevelIndex
    {
        get => playerConfiguration.levelIndex;
        set
        {
            playerConfiguration.levelIndex = value;
            playerConfiguration.Save();
        }
    }

    public int EnableSound
    {
        get => playerConfiguration.enableSound;
        set
        {
            playerConfiguration.enableSound = value;
            playerConfiguration.Save();
        }
    }

    public int EnableHaptics
    {
        get => playerConfiguration.enableHaptics;
        set
        {
            playerConfiguration.enableHaptics = value;
            playerConfiguration.Save();
        }
    }

    public int CurrentSubLevelsCount => levelsHolder.Levels[currentLevelIndex].subLevels.Length;

    public bool IsLastSublevel => currentSubLevelIndex + 1 == CurrentSubLevelsCount;

    public CoinsStatsScriptable CoinsData => coinsData;

    /// <summary>The win in play has been saved with its reward and its next board; "next" only shows that board.</summary>
    public bool WinSaved => _winSaved;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
        {
            // A duplicate is on its way out; it must not load or report anything.
            return;
        }

        var loaded = World.Resources.Load<Properties>("Properties");
        if (loaded is null)
        {
            World.Log.Error("The tuning record \"Properties\" is missing; playing with its initial values.");
        }

        properties = loaded ?? new Properties();

        if (Singleton<AnalyticsManager>.Instance is { } analytics)
        {
            analytics.SendGameStartEvent(properties.constantReward);
        }
        else
        {
            World.Log.Warn("No analytics manager was ready when the game started; the game-start report is lost.");
        }

        haptics = GetComponent<HapticController>();
        PanelGame.CoinsSource = () => Coins;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        // A tester whose own level is already in play keeps it; otherwise it steps aside for the catalogue.
        if (LevelTester.current is { IsDestroyed: false } tester && !useSceneLevel)
        {
            tester.Init();
        }

        currentLevelIndex = 0;
        currentSubLevelIndex = -1;
        Singleton<MenuManager>.Instance?.Init();
        playerConfiguration.Load();
        Coins = playerConfiguration.coins;
        currentLevelIndex = SanitisedLevelIndex(playerConfiguration.levelIndex);
        currentSubLevelIndex = SanitisedSubLevelIndex(DataManager.GetSubLevelIndex()) - 1;
        SetAnalyticsLevelId();
        if (!useSceneLevel)
        {
            CheckCanInstantiateLevelOnStart();
        }
    }

    public void CheckCanInstantiateLevelOnStart()
    {
        if (!properties.useLivesSystem || (LivesManager.current is { IsDestroyed: false } lives && lives.totalLives > 0))
        {
            InstantiateLevelOnStart();
            return;
        }

        var refill = MenuManager.PanelRefillLives;
        if (refill is null)
        {
            World.Log.Error("Out of lives and no refill panel to offer more.");
            return;
        }

        refill.m_at_start = true;
        refill.SetEnabled(true, true, true);
    }

    public void InstantiateLevelOnStart()
    {
        InstantiateLevel(_NextSubLevel());
        CheckNewLevelSettings();
    }

    public void RestartLevel()
    {
        if (LevelTester.current is { IsDestroyed: false, playChildLevel: true } tester)
        {
            tester.InstantiateChildLevel();
            return;
        }

        // Replaying from the win panel gives up the saved board; the coins it paid were earned and stay.
        _winSaved = false;
        DestroyCurrentLevel();
        InstantiateLevel(_RestartLevel());
        SavePosition();
        SetAnalyticsLevelId();
        CheckNewLevelSettings();
    }

    public void NextLevel()
    {
        DestroyCurrentLevel();
        if (_winSaved)
        {
            // The win already saved this board and counted it; only putting it in play is left.
            _winSaved = false;
            currentLevelIndex = _wonLevelIndex;
            currentSubLevelIndex = _wonSubLevelIndex;
            InstantiateLevel(LoadSubLevel());
            SavePosition();
        }
        else
        {
            InstantiateLevel(_NextSubLevel());
            SavePosition();
            DataManager.SetUILevelText(DataManager.GetUILevelText() + 1);
        }

        SetAnalyticsLevelId();
        CheckNewLevelSettings();
    }

    public void PrevLevel()
    {
        DestroyCurrentLevel();
        _winSaved = false;
        InstantiateLevel(_PreviousSubLevel());
        SavePosition();
        DataManager.SetUILevelText(DataManager.GetUILevelText() - 1);
        SetAnalyticsLevelId();
        CheckNewLevelSettings();
    }

    public void CheckNewLevelSettings()
    {
        state = GameState.play;
        if (MenuManager.PanelGame is { } hud)
        {
            hud.InitLevelsUi(DataManager.GetUILevelText(), CurrentSubLevelsCount, currentSubLevelIndex);
            hud.RefreshCoins();
        }
    }

    public void GameWin()
    {
        if (state == GameState.pause)
        {
            return;
        }

        state = GameState.pause;
        SaveWin();
        World.Tweens.DelayedCall(1f, OpenCompletedPanel, realTime: true);
    }

    /// <summary>
    /// A win is kept the moment it is won: the reward, the board after this one and its number are
    /// written now, so a player who closes the game on the win panel finds them all on the next launch.
    /// </summary>
    private void SaveWin()
    {
        if (_winSaved || currentSubLevelIndex < 0 || levelsHolder.Levels.Length == 0)
        {
            return;
        }

        var level = currentLevelIndex;
        var sub = currentSubLevelIndex;
        Advance(ref level, ref sub);
        _wonLevelIndex = level;
        _wonSubLevelIndex = sub;
        _winSaved = true;
        AddCoins(properties.constantReward);
        playerConfiguration.levelIndex = level;
        playerConfiguration.Save();
        DataManager.SetSubLevelIndex(sub);
        DataManager.SetUILevelText(DataManager.GetUILevelText() + 1);
    }

    public void GameFail()
    {
        if (state == GameState.pause)
        {
            return;
        }

        state = GameState.pause;
        MenuManager.PanelFailed?.SetEnabled(true, true, true);
        Singleton<SoundManager>.Instance?.PlaySound(SoundEffectsEnum.Lose);
    }

    public void PreGameFail()
    {
        if (state == GameState.pause)
        {
            return;
        }

        state = GameState.pause;
        MenuManager.PanelTimesUp?.SetEnabled(true, true, true);
    }

    public Template? _NextSubLevel()
    {
        Advance(ref currentLevelIndex, ref currentSubLevelIndex);
        return LoadSubLevel();
    }

    public Template? _PreviousSubLevel()
    {
        currentSubLevelIndex--;
        if (currentSubLevelIndex < 0)
        {
            currentLevelIndex--;
            if (currentLevelIndex < 0)
            {
                currentLevelIndex = levelsHolder.Levels.Length - 1;
            }

            currentSubLevelIndex = levelsHolder.Levels[currentLevelIndex].subLevels.Length - 1;
        }

        return LoadSubLevel();
    }

    public Template? _RestartLevel()
    {
        currentSubLevelIndex = 0;
        return LoadSubLevel();
    }

    public int _GetCurrentSublevelReward() => levelsHolder.Levels[currentLevelIndex].rewards[currentSubLevelIndex];

    /// <summary>
    /// Whether the board in play is met for the first time, not after play looped round: its displayed
    /// number is its place in a first pass through the catalogue. Before any board is chosen,
    /// the displayed counter is compared with the saved catalogue level.
    /// </summary>
    public bool IsFirstPassThroughCatalogue()
    {
        var counter = DataManager.GetUILevelText();
        if (currentSubLevelIndex < 0 || currentLevelIndex >= levelsHolder.Levels.Length)
        {
            return counter == playerConfiguration.levelIndex;
        }

        var place = currentSubLevelIndex;
        for (var i = 0; i < currentLevelIndex; i++)
        {
            place += levelsHolder.Levels[i].subLevels.Length;
        }

        return counter == place;
    }

    /// <summary>One sub-level on through the catalogue, into the next catalogue level and round to the loop start.</summary>
    private void Advance(ref int level, ref int sub)
    {
        sub++;
        if (sub > levelsHolder.Levels[level].subLevels.Length - 1)
        {
            level++;
            if (level > levelsHolder.Levels.Length - 1)
            {
                level = levelLoopStartIndex;
            }

            sub = 0;
        }
    }

    /// <summary>Where a relaunch resumes: the catalogue level in the player record, the sub-level beside it.</summary>
    private void SavePosition()
    {
        LevelIndex = currentLevelIndex;
        DataManager.SetSubLevelIndex(currentSubLevelIndex);
    }

    private Template? LoadSubLevel()
    {
        var name = levelsHolder.Levels[currentLevelIndex].subLevels[currentSubLevelIndex];
        var template = World.Resources.Load<Template>("_Levels/" + name);
        if (template is null)
        {
            World.Log.Error($"Level template \"{name}\" could not be loaded.");
        }

        return template;
    }

    private void InstantiateLevel(Template? template)
    {
        if (template is null)
        {
            currentLevel = null;
            return;
        }

        var root = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        currentLevel = root.GetComponent<Level>();
    }

    private static void DestroyCurrentLevel()
    {
        if (currentLevel is { IsDestroyed: false } level)
        {
            level.World.Destroy(level.SceneObject);
        }
    }

    private void OpenCompletedPanel()
    {
        MenuManager.PanelCompleted?.SetEnabled(true, true, true);
        Singleton<SoundManager>.Instance?.PlaySound(SoundEffectsEnum.Win);
    }

    private static void SetAnalyticsLevelId()
    {
        if (Singleton<AnalyticsManager>.Instance is { } analytics)
        {
            analytics.levelID = DataManager.GetUILevelText() + 1;
        }
    }

    /// <summary>A saved sub-level that the catalogue level no longer has (it was shortened since) resumes at its first.</summary>
    private int SanitisedSubLevelIndex(int saved)
    {
        var count = levelsHolder.Levels.Length > 0 ? levelsHolder.Levels[currentLevelIndex].subLevels.Length : 0;
        if (saved == 0 || (saved > 0 && saved < count))
        {
            return saved;
        }

        World.Log.Warn($"Saved sub-level {saved} is outside catalogue level {currentLevelIndex}, which has {count}; resuming at its first sub-level.");
        return 0;
    }

    /// <summary>
    /// A saved catalogue index that no longer fits the catalogue (it was shortened since) resumes at the
    /// loop start rather than failing on an index that is not there.
    /// </summary>
    private int SanitisedLevelIndex(int saved)
    {
        if (saved >= 0 && saved < levelsHolder.Levels.Length)
        {
            return saved;
        }

        var resume = Math.Clamp(levelLoopStartIndex, 0, Math.Max(0, levelsHolder.Levels.Length - 1));
        World.Log.Warn($"Saved catalogue level {saved} is outside the catalogue of {levelsHolder.Levels.Length}; resuming at level {resume}.");
        return resume;
    }
}
