using System.Globalization;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Tweens;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// Shown when a level is won. It shows the reward while it is open and pays it, once, when the player
/// moves on; the coin burst and the HUD's count-up only show it.
/// </summary>
public sealed class PanelCompleted : BasePanel
{
    private const float CoinFxDelay = 0.1f;
    private const float PopSeconds = 0.3f;
    private const float PopFrom = 0.85f;

    public Text? txtTitle;
    public Button? btnNextLevel;
    public Text? rewardText;
    public int levelReward;

    /// <summary>The card that pops in when the panel opens; the coin presentation starts as it settles.</summary>
    public Transform? Card { get; set; }

    /// <summary>Where the reward coins burst from on their way to the HUD's counter; the emitter's own place when none.</summary>
    public Transform? RewardIcon { get; set; }

    private readonly Action _onNextLevelClicked;
    private readonly Action _playCoins;
    private readonly Action _presentReward;
    private Tween? _pop;
    private Tween? _presentation;

    public PanelCompleted()
    {
        _onNextLevelClicked = OnNextLevelClicked;
        _playCoins = PlayCoins;
        _presentReward = PresentReward;
    }

    protected override void OnEnable()
    {
        btnNextLevel?.OnClick.AddListener(_onNextLevelClicked);
        levelReward = Game.properties.constantReward;
        if (rewardText is not null)
        {
            rewardText.Value = levelReward.ToString(CultureInfo.InvariantCulture);
        }

        Game.Instance?.onLevelCompleted?.TriggerEvent();
        StartPresentation();
    }

    protected override void OnDisable()
    {
        btnNextLevel?.OnClick.RemoveListener(_onNextLevelClicked);

        // A panel closed mid-show must not finish its show behind the next level.
        _pop?.Kill();
        _presentation?.Kill();
        Card?.LocalScale = Vector3.One;

        // The count-up only showed the reward to come; once the panel is gone the label shows the balance as it is.
        if (MenuManager.PanelGame is { IsDestroyed: false, txtCoins: { } label } hud && World.Tweens.IsPlaying(label))
        {
            World.Tweens.Kill(label);
            hud.RefreshCoins();
        }
    }

    /// <summary>Pays the reward and puts the next sub-level in play. A click on a panel already closed pays nothing.</summary>
    public void OnNextLevelClicked()
    {
        if (!IsEnabled())
        {
            return;
        }

        Singleton<AnalyticsManager>.Instance?.ResetVariables(true);
        if (Game.Instance is { IsDestroyed: false } game)
        {
            // A win the game manager saw is already paid (at the win); only a panel opened some other way pays here.
            if (!game.WinSaved)
            {
                game.AddCoins(levelReward);
            }

            game.NextLevel();
        }
        else
        {
            World.Log.Warn("The completed panel has no game manager to pay the reward to or to move on with.");
        }

        MenuManager.DisableAllMenus();
    }

    /// <summary>After a tenth of a real second: the HUD's coin burst and the coin sound. The balance is not touched.</summary>
    public void PlayCoinFX() => World.Tweens.DelayedCall(CoinFxDelay, _playCoins, realTime: true, owner: SceneObject);

    /// <summary>Writes the title for the catalogue level numbered from 0.</summary>
    public void SetLevel(int Index)
    {
        if (txtTitle is not null)
        {
            txtTitle.Value = string.Format(CultureInfo.InvariantCulture, "LEVEL {0} COMPLETED", Index + 1);
        }
    }

    private void StartPresentation()
    {
        _pop?.Kill();
        _presentation?.Kill();
        if (Card is { } card)
        {
            card.LocalScale = new Vector3(PopFrom);
            _pop = World.Tweens.Scale(card, 1f, PopSeconds).SetEase(Ease.OutBack).SetRealTime();
        }

        _presentation = World.Tweens.DelayedCall(PopSeconds, _presentReward, realTime: true, owner: SceneObject);
    }

    private void PresentReward()
    {
        PlayCoinFX();
        MenuManager.PanelGame?.RefreshCoinsCounterAnimation();
    }

    private void PlayCoins()
    {
        if (MenuManager.PanelGame?.rewardCoinsParticles is { IsDestroyed: false } coins)
        {
            if (RewardIcon is { } icon && !icon.SceneObject.IsDestroyed)
            {
                coins.Follow = icon;
                coins.FollowThroughCamera = false;
            }

            coins.Play();
        }

        Singleton<SoundManager>.Instance?.PlaySound(SoundEffectsEnum.WinCoinsCollect);
    }
}
