using Quarn.Resources;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// Shown on the HUD when the player refused the refill at start: the time to the next life, and the offer
/// again. As soon as a life is back (and no panel is up) the first level is put in play.
/// </summary>
public sealed class LivesWaitCard : Component
{
    private const string Prefix = "Next life in ";

    public Text? countdownText;
    public Button? refillButton;

    private readonly Action _onRefillClicked;
    private string _shownTimer = string.Empty;

    public LivesWaitCard() => _onRefillClicked = OnRefillClicked;

    protected override void Start() => refillButton?.OnClick.AddListener(_onRefillClicked);

    // No board is in play: the attack and deal buttons would only be there to be pressed in vain. The
    // level that starts later puts them back as its own set-up decides.
    protected override void OnEnable() => MenuManager.PanelGame?.SwitchButtons_ForTutorial(false, false);

    protected override void Update()
    {
        if (LivesManager.current is not { IsDestroyed: false } lives)
        {
            return;
        }

        if (lives.totalLives > 0 && !AnyPanelOpen())
        {
            SceneObject.SetActive(false);
            Game.Instance?.InstantiateLevelOnStart();
            return;
        }

        var timer = lives.GetTimerText();
        if (countdownText is not null && !ReferenceEquals(timer, _shownTimer))
        {
            _shownTimer = timer;
            countdownText.Value = Prefix + timer;
        }
    }

    public void OnRefillClicked()
    {
        if (MenuManager.PanelRefillLives is not { IsDestroyed: false } refill)
        {
            return;
        }

        SceneObject.SetActive(false);
        refill.m_at_start = true;
        refill.SetEnabled(true, true, true);
    }

    // A level started under the settings panel would be paused again when it closes.
    private static bool AnyPanelOpen() =>
        MenuManager.PanelSettings is { IsDestroyed: false } settings && settings.IsEnabled();
}
