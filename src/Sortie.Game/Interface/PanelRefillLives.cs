using System.Globalization;
using System.Numerics;
using Quarn.Resources;
using Quarn.UI;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// Offers a full stock of lives for coins when none are left: at start, before any level was put in play,
/// or over the failed panel when its retry found no life. A refusal at start leaves the player waiting
/// for a life on the HUD's waiting card rather than on an empty board.
/// </summary>
public sealed class PanelRefillLives : BasePanel
{
    private const float ShakeScale = 1.15f;
    private const float ShakeSeconds = 0.3f;

    public CustomActionButton? deniedButton;
    public CustomActionButton? reviveButton;
    public Text? costText;
    public Text? dynamicDescrptionText;

    /// <summary>Opened before any level was put in play, so buying must start one rather than restart.</summary>
    public bool m_at_start;

    /// <summary>Where the player waits for a life after refusing the offer at start.</summary>
    public LivesWaitCard? waitCard;

    private readonly Action _onDenied;

    public PanelRefillLives() => _onDenied = OnDenied;

    protected override void OnEnable()
    {
        World.Log.Info("showing refill lives");
        Singleton<AnalyticsManager>.Instance?.SendCustomEvent("refill_lives_offer_shown", false);
        deniedButton?.action.AddListener(_onDenied);
        if (costText is not null)
        {
            costText.Value = Game.properties.refillCost.ToString(CultureInfo.InvariantCulture);
        }

        waitCard?.SceneObject.SetActive(false);
        Update();
    }

    protected override void OnDisable()
    {
        m_at_start = false;
        deniedButton?.action.RemoveListener(_onDenied);
    }

    protected override void Update()
    {
        if (dynamicDescrptionText is null)
        {
            return;
        }

        var shown = LivesManager.current is { IsDestroyed: false } lives ? lives.GetTimerText() : string.Empty;
        if (!ReferenceEquals(shown, dynamicDescrptionText.Value))
        {
            dynamicDescrptionText.Value = shown;
        }
    }

    public void OnDenied()
    {
        World.Log.Info("Giving up!");
        Singleton<AnalyticsManager>.Instance?.SendCustomEvent("refill_lives_offer_denied", false);
        var atStart = m_at_start;
        SetEnabled(false, false, true);

        // At start there is no level beneath; the player waits for the next life, with the offer one press away.
        if (atStart)
        {
            waitCard?.SceneObject.SetActive(true);
        }
    }

    public void Revive()
    {
        if (Game.Instance is not { IsDestroyed: false } game)
        {
            return;
        }

        var cost = Game.properties.refillCost;
        if (game.Coins < cost)
        {
            World.Log.Info("out of balance");
            MenuManager.PanelGame?.notification?.ShowNotification("Out of Balance!");
            ShakePrice();
            return;
        }

        Singleton<AnalyticsManager>.Instance?.SendCustomEvent("refill_lives_offer_purchased", false);
        game.Coins -= cost;
        MenuManager.PanelGame?.RefreshCoins();
        LivesManager.current?.Refill();
        if (m_at_start)
        {
            game.InstantiateLevelOnStart();
        }
        else
        {
            if (Singleton<AnalyticsManager>.Instance is { } analytics)
            {
                analytics.attemptOnLevel++;
            }

            game.RestartLevel();
        }

        MenuManager.DisableAllMenus();
    }

    /// <summary>The notification strip sits under the panel's backdrop; the price itself says what is short.</summary>
    private void ShakePrice()
    {
        if (costText is null)
        {
            return;
        }

        var t = costText.Transform;
        World.Tweens.Complete(t, withCallbacks: false);
        t.LocalScale = Vector3.One;
        World.Tweens.Scale(t, ShakeScale, ShakeSeconds / 2f).SetLoops(2, Sortie.Engine.Tweens.LoopType.Yoyo);
    }
}
