using Quarn.UI;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// Sound and haptics switches, and a restart. The game holds still while it is open; the switches take
/// effect when it closes. Opened over a result or refill panel it stands on top of that panel, and
/// closing it returns the player there rather than to a paused game with no panel at all.
/// </summary>
public sealed class PanelSettings : BasePanel
{
    public UIToggleButton? btnToggleSound;
    public UIToggleButton? btnToggleHaptics;
    public Button? btnClose;
    public Button? bgCloseButton;
    public CustomActionButton? restartButton;
    public GameState defaultGameState;

    private readonly Action _onBtnCloseClicked;
    private readonly Action _onBtnRestartLevelClicked;

    // Set just before opening over another panel, cleared as the panel closes.
    private bool _overPanel;
    private bool _restarted;

    public PanelSettings()
    {
        _onBtnCloseClicked = OnBtnCloseClicked;
        _onBtnRestartLevelClicked = OnBtnRestartLevelClicked;
    }

    /// <summary>True while the panel stands over a result or refill panel that is still open beneath it.</summary>
    public bool IsOverPanel => _overPanel && IsEnabled();

    /// <summary>
    /// Opens the panel the way the gear and Esc do: alone, closing any other panel, when only the HUD is up;
    /// on top of a result or refill panel otherwise, so that nothing the player was looking at is lost.
    /// </summary>
    public void Open()
    {
        if (IsEnabled())
        {
            return;
        }

        _overPanel = AnyOtherModalOpen();
        SetEnabled(true, !_overPanel, true);
    }

    /// <summary>Esc: opens the panel, or closes it as its close button would.</summary>
    public void Toggle()
    {
        if (IsEnabled())
        {
            OnBtnCloseClicked();
        }
        else
        {
            Open();
        }
    }

    protected override void OnEnable()
    {
        btnClose?.OnClick.AddListener(_onBtnCloseClicked);
        bgCloseButton?.OnClick.AddListener(_onBtnCloseClicked);
        restartButton?.action.AddListener(_onBtnRestartLevelClicked);
        MenuManager.isPanelOpen = true;
        _restarted = false;
        defaultGameState = Game.state;
        Game.state = GameState.pause;

        if (Game.Instance is { IsDestroyed: false } game)
        {
            SetToogleSound(game.playerConfiguration.enableSound == 1);
            SetToogleHaptics(game.playerConfiguration.enableHaptics == 1);
        }

        // Over a lost or won level a restart would step round the result panel (and the lives it guards).
        if (restartButton?.GetComponent<Button>() is { } restart)
        {
            restart.Interactable = !_overPanel;
        }
    }

    protected override void OnDisable()
    {
        btnClose?.OnClick.RemoveListener(_onBtnCloseClicked);
        bgCloseButton?.OnClick.RemoveListener(_onBtnCloseClicked);
        restartButton?.action.RemoveListener(_onBtnRestartLevelClicked);

        // A restart put a new level in play; the pause of the level it replaced must not come back over it.
        if (!_restarted)
        {
            Game.state = defaultGameState;
            EndWhatEndedMeanwhile();
        }

        _restarted = false;
        _overPanel = false;
        if (Game.Instance is not { IsDestroyed: false } game)
        {
            return;
        }

        // A panel built without one of the switches leaves that setting as it was.
        if (btnToggleSound is not null)
        {
            game.EnableSound = GetToogleSound() ? 1 : 0;
        }

        if (btnToggleHaptics is not null)
        {
            game.EnableHaptics = GetToogleHaptics() ? 1 : 0;
        }
    }

    public void OnBtnCloseClicked()
    {
        if (!IsEnabled())
        {
            return;
        }

        if (_overPanel)
        {
            SetEnabled(false, false, true);
            return;
        }

        MenuManager.DisableAllMenus();
    }

    public void OnBtnRestartLevelClicked()
    {
        if (_overPanel || !IsEnabled() || Level.current is not { IsDestroyed: false, ready: true })
        {
            return;
        }

        if (Singleton<AnalyticsManager>.Instance is { } analytics)
        {
            analytics.attemptOnLevel++;
        }

        _restarted = true;
        Game.Instance?.RestartLevel();
        MenuManager.DisableAllMenus();
    }

    public bool GetToogleSound() => btnToggleSound?.GetValue() ?? false;

    public bool GetToogleHaptics() => btnToggleHaptics?.GetValue() ?? false;

    public void SetToogleSound(bool on) => btnToggleSound?.SetValue(on);

    public void SetToogleHaptics(bool on) => btnToggleHaptics?.SetValue(on);

    /// <summary>
    /// The battle goes on while the panel holds the game, but a win or a loss in a paused game is ignored:
    /// a last enemy that fell, or a wall that fell, while the panel was open ends the level now.
    /// </summary>
    private static void EndWhatEndedMeanwhile()
    {
        if (Game.state != GameState.play || Level.current is not { IsDestroyed: false, ready: true } level || Game.Instance is not { IsDestroyed: false } game)
        {
            return;
        }

        if (level.wallHealth <= 0 && Game.properties.wallHealth > 0)
        {
            game.GameFail();
        }
        else if (level.levelWaves.Count > 0 && level.currentWaveIndex + 1 == level.levelWaves.Count && level.CheckCurrentWaveCompleted())
        {
            game.GameWin();
        }
    }

    private static bool AnyOtherModalOpen() =>
        IsOpen(MenuManager.PanelFailed) || IsOpen(MenuManager.PanelCompleted) || IsOpen(MenuManager.PanelTimesUp) || IsOpen(MenuManager.PanelRefillLives);

    private static bool IsOpen(BasePanel? panel) => panel is { IsDestroyed: false } && panel.IsEnabled();
}
