using System.Globalization;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Tweens;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// The HUD that stays on screen during play: level caption and sub-level dots, coins, timer, wave
/// markers and banner, the attack and deal buttons, floating messages and the notification strip.
/// Other parts of the game drive it; a widget it lacks is skipped with a warning, never an error.
/// </summary>
public sealed class PanelGame : BasePanel
{
    public Button? btnRestartLevel;
    public Button? btnSettings;
    public Text? txtCoins;
    public UiParticleEmitter? confettiParticles;
    public UiParticleEmitter? rewardCoinsParticles;
    public UiParticleEmitter? singleCoinUIParticle;
    public Text? txtLevel;

    /// <summary>Row k is the dot row for a level of k + 2 sub-levels and holds at least k + 2 dots.</summary>
    public SubLevelsUi[] subLevelsUi = [];

    public Text? timerText;
    public NotificationUI? notification;
    public Button? attackButton;
    public Image? attackButtonDeactiveImage;

    /// <summary>The attack button's looping "ready" pulse; it loops forever, so it is paused and restarted, never completed.</summary>
    public Tween? attackButtonAnimation;

    public Button? dealButton;
    public Image? dealButtonFillImage;
    public Image? dealButtonDeactiveImage;
    public Text? dealButtonText;

    /// <summary>The floating message; its root carries a <see cref="Message"/> and the label it writes.</summary>
    public Template? message;

    public Transform? waveImagesHolder;
    public List<UI_WaveImage> waveImages = [];

    /// <summary>One wave marker; its root carries a <see cref="UI_WaveImage"/>.</summary>
    public Template? uiWaveImagePrefab;

    public SceneObject? waveTextHolder;
    public Text? waveText;

    private const float PressScale = 1.1f;
    private const float PressSeconds = 0.1f;
    private const float WaveMarkerScale = 1.5f;
    private const float WaveMarkerSeconds = 0.15f;
    private const float CoinCountSeconds = 1.5f;
    private const float WaveMarkerGap = 14f;

    // The source belongs to one World's game manager; a new World must not read the last one's balance.
    static PanelGame() => WorldStatics.Register(static () => CoinsSource = null);

    /// <summary>
    /// Where the coin balance is read from. The game manager points it at its own balance; until then
    /// the HUD has no balance to show. Cleared when a new World is created.
    /// </summary>
    internal static Func<int>? CoinsSource { get; set; }

    protected override void Awake() => waveTextHolder?.SetActive(false);

    protected override void Start()
    {
        btnRestartLevel?.OnClick.AddListener(OnBtnRestartLevelClicked);
        btnSettings?.OnClick.AddListener(OnBtnSettingsClicked);
        if (Game.Instance is { IsDestroyed: false } game)
        {
            game.OnCoinsChanged.Add(RefreshCoins);
        }

        RefreshCoins();
    }

    /// <summary>Writes the level caption and lights the dots of the sub-levels played so far and the current one.</summary>
    public void InitLevelsUi(int levelIndex, int sublevelCount, int sublevelIndex)
    {
        // Judged before anything changes: a call the HUD cannot show leaves it as it was.
        if (sublevelCount < 1 || sublevelIndex < 0 || sublevelIndex >= sublevelCount)
        {
            World.Log.Warn($"HUD '{Name}': no sub-level {sublevelIndex} in a level of {sublevelCount}; the level caption and dots are left as they were.");
            return;
        }

        SubLevelsUi? shown = null;
        if (sublevelCount > 1)
        {
            shown = sublevelCount - 2 < subLevelsUi.Length ? subLevelsUi[sublevelCount - 2] : null;
            if (shown?.subLevelsContainer is null || shown.subLevelDot.Length < sublevelCount)
            {
                // The player still needs to know which level this is; only the progress dots are dropped.
                World.Log.Warn($"HUD '{Name}': no dot row for a level of {sublevelCount} sub-levels (rows go up to {subLevelsUi.Length + 1}); the level shows no dots.");
                shown = null;
            }
        }

        if (txtLevel is null)
        {
            World.Log.Warn($"HUD '{Name}' has no level caption (txtLevel).");
        }
        else
        {
            txtLevel.Value = "Level " + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        }

        foreach (var row in subLevelsUi)
        {
            if (row is null)
            {
                continue;
            }

            foreach (var dot in row.subLevelDot)
            {
                dot?.SceneObject.SetActive(false);
            }

            row.subLevelsContainer?.SceneObject.SetActive(false);
        }

        if (shown is null)
        {
            return;
        }

        shown.subLevelsContainer!.SceneObject.SetActive(true);
        for (var i = 0; i <= sublevelIndex; i++)
        {
            shown.subLevelDot[i]?.SceneObject.SetActive(true);
        }
    }

    /// <summary>Shows the current coin balance in plain digits.</summary>
    public void RefreshCoins()
    {
        if (txtCoins is null)
        {
            World.Log.Warn($"HUD '{Name}' has no coin label (txtCoins).");
            return;
        }

        if (CoinsSource is not { } source)
        {
            World.Log.Warn($"HUD '{Name}' has no coin balance to show yet: no game manager has given it one.");
            return;
        }

        txtCoins.Value = Digits(source());
    }

    /// <summary>Counts the coin label up from the balance by the level reward; the balance itself is paid elsewhere.</summary>
    public void RefreshCoinsCounterAnimation()
    {
        if (txtCoins is null || CoinsSource is not { } source)
        {
            World.Log.Warn($"HUD '{Name}' has no coin label or balance to count up.");
            return;
        }

        var label = txtCoins;

        // A saved win has paid already: the count runs up to the balance, not past it.
        var from = source() - (Game.Instance is { IsDestroyed: false, WinSaved: true } ? Game.properties.constantReward : 0);
        World.Tweens.Kill(label);
        var to = (int)Math.Min((long)from + Game.properties.constantReward, int.MaxValue);
        World.Tweens.Int(label, from, to, v => label.Value = Digits(v), CoinCountSeconds);
    }

    /// <summary>Pays one coin and sends a coin flying from <paramref name="startTransform"/>.</summary>
    public void AddSingleCoinWithAnimation(Transform startTransform)
    {
        if (Game.Instance is not { IsDestroyed: false } game)
        {
            World.Log.Warn("No game manager to pay a coin to.");
            return;
        }

        game.AddCoins(1);
        var hud = MenuManager.PanelGame;
        hud?.RefreshCoins();
        if (txtCoins is not null)
        {
            txtCoins.Value = Digits(game.Coins);
        }

        if (hud?.singleCoinUIParticle is { IsDestroyed: false } coin && startTransform is not null)
        {
            coin.Follow = startTransform;

            // A widget's position is already screen pixels; anything else stands in the 3D scene.
            coin.FollowThroughCamera = startTransform.SceneObject.GetComponent<RectTransform>() is null;
            coin.Play();
        }
    }

    public void ShowNotification(string _message) => notification?.ShowNotification(_message);

    public void OnBtnSettingsClicked() => MenuManager.PanelSettings?.Open();

    public void OnBtnRestartLevelClicked()
    {
        if (Game.state != GameState.play || Level.current is not { IsDestroyed: false, ready: true })
        {
            return;
        }

        // Every restart is a new attempt: two starts under one attempt number read as one start logged twice.
        if (Singleton<AnalyticsManager>.Instance is { } analytics)
        {
            analytics.attemptOnLevel++;
        }

        Game.Instance?.RestartLevel();
    }

    public void OnAttackButtonPressed()
    {
        PressFeedback(attackButton);
        Level.current?.AttackCompletedTrays();
        SwitchAttackButton(false);
    }

    public void OnDealButtonPressed()
    {
        PressFeedback(dealButton);
        if (Level.current is not { IsDestroyed: false } level)
        {
            return;
        }

        if (level.dealAmount <= 0)
        {
            if (dealButton is not null)
            {
                SpawnMessage("Not Ready!", dealButton.Transform);
            }

            return;
        }

        if (TutorialHandler.current is { IsDestroyed: false, activeStep: { } step })
        {
            // The tutorial lets the player deal only in the step that teaches dealing.
            if (step.index != 3)
            {
                return;
            }

            step.PerformStep();
        }

        level.Deal();
    }

    /// <summary>Writes the charge counter against the tuning maximum and greys the button out at no charge.</summary>
    public void ChangeDealGenerateText(int amount, int maxAmount)
    {
        // The right-hand number is always the tuning maximum, whatever the caller passes.
        _ = maxAmount;
        dealButtonDeactiveImage?.SceneObject.SetActive(amount == 0);
        if (dealButtonText is not null)
        {
            dealButtonText.Value = NumberText.Fraction(amount, Game.properties.maxDealAmount);
        }
    }

    public void SwitchAttackButton(bool active)
    {
        attackButtonDeactiveImage?.SceneObject.SetActive(!active);
        if (attackButtonAnimation is not { IsActive: true } pulse)
        {
            return;
        }

        if (active && !pulse.IsPlaying)
        {
            pulse.Restart();
        }
        else if (!active && pulse.IsPlaying)
        {
            pulse.Pause();
            if (attackButton is not null)
            {
                attackButton.Transform.LocalScale = Vector3.One;
            }
        }
    }

    public void SwitchButtons_ForTutorial(bool attackActive, bool dealActive)
    {
        attackButton?.SceneObject.SetActive(attackActive);
        dealButton?.SceneObject.SetActive(dealActive);
    }

    /// <summary>Shows the banner for a wave, numbered from 1.</summary>
    public void ShowWaveText(int waveIndex)
    {
        if (waveText is not null)
        {
            World.Tweens.Complete(waveText, withCallbacks: false);
            World.Tweens.Complete(waveText.Transform, withCallbacks: false);
            waveText.Value = "Wave " + waveIndex.ToString(CultureInfo.InvariantCulture);
        }

        waveTextHolder?.SetActive(true);
    }

    /// <summary>Rebuilds the marker row with one unlit marker per wave, centred in the holder.</summary>
    public void SetWaveImagesUi(int waveCount)
    {
        ClearWavesUi();
        if (waveCount <= 0)
        {
            return;
        }

        if (uiWaveImagePrefab is null || waveImagesHolder is null || waveImagesHolder.SceneObject.IsDestroyed)
        {
            World.Log.Warn($"HUD '{Name}' has no wave marker template or holder; {waveCount} waves go unmarked.");
            return;
        }

        for (var i = 0; i < waveCount; i++)
        {
            var obj = World.Instantiate(uiWaveImagePrefab, waveImagesHolder);
            if (obj.GetComponent<UI_WaveImage>() is not { } marker)
            {
                World.Log.Warn($"The wave marker template '{uiWaveImagePrefab.Name}' has no UI_WaveImage; the row stops at {i} markers.");
                World.Destroy(obj);
                break;
            }

            waveImages.Add(marker);
            SwitchForWaveImage(i, false);
        }

        PlaceWaveMarkers();
    }

    public void ClearWavesUi()
    {
        if (waveImagesHolder is { } holder && !holder.SceneObject.IsDestroyed)
        {
            for (var i = 0; i < holder.ChildCount; i++)
            {
                World.Destroy(holder.GetChild(i).SceneObject);
            }
        }

        waveImages.Clear();
    }

    public void SwitchForWaveImage(int imageIndex, bool active)
    {
        if (imageIndex < 0 || imageIndex >= waveImages.Count)
        {
            World.Log.Warn($"HUD '{Name}' has no wave marker {imageIndex}; it has {waveImages.Count}.");
            return;
        }

        var marker = waveImages[imageIndex];
        if (marker is null || marker.IsDestroyed || marker.SceneObject.IsDestroying)
        {
            return;
        }

        marker.activeImage?.SceneObject.SetActive(active);
        marker.deactiveImage?.SceneObject.SetActive(!active);
        if (active)
        {
            // A marker lit twice in quick succession must not settle on a half-grown scale.
            World.Tweens.Complete(marker.Transform, withCallbacks: false);
            World.Tweens.Scale(marker.Transform, WaveMarkerScale, WaveMarkerSeconds).SetLoops(2, LoopType.Yoyo);
        }
    }

    /// <summary>Puts a floating message on the HUD where <paramref name="_transform"/> stands; the message removes itself.</summary>
    public void SpawnMessage(string messageText, Transform _transform)
    {
        if (message is null || _transform is null)
        {
            World.Log.Warn($"HUD '{Name}' has no message template or no place for \"{messageText}\".");
            return;
        }

        SpawnMessageAtScreenPoint(messageText, _transform.Position);
    }

    /// <summary>Puts a floating message at a point of the screen (a tray's, projected); the message removes itself.</summary>
    public void SpawnMessageAtScreenPoint(string messageText, Vector3 point)
    {
        if (message is null)
        {
            World.Log.Warn($"HUD '{Name}' has no message template for \"{messageText}\".");
            return;
        }

        var obj = World.Instantiate(message, point, Quaternion.Identity, Transform);
        if (obj.GetComponent<Message>() is { } floating)
        {
            floating.Init(messageText);
        }
        else
        {
            World.Log.Warn($"The message template '{message.Name}' has no Message component.");
        }
    }

    private static string Digits(int value) => NumberText.Of(value);

    private void PressFeedback(Button? button)
    {
        if (button is null || button.IsDestroyed)
        {
            return;
        }

        var t = button.Transform;
        World.Tweens.Complete(t, withCallbacks: false);
        t.LocalScale = Vector3.One;
        World.Tweens.Scale(t, PressScale, PressSeconds).SetLoops(2, LoopType.Yoyo);
        Game.haptics?.PlayHapticFeedback(HapticTypes.LightImpact);
    }

    private void PlaceWaveMarkers()
    {
        var count = waveImages.Count;
        if (count == 0 || waveImagesHolder!.SceneObject.GetComponent<RectTransform>() is not { } holder)
        {
            return;
        }

        var width = waveImages[0].SceneObject.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        var spacing = width + WaveMarkerGap;
        var room = holder.LocalRect.Width;
        if (room > 0f && spacing * count > room)
        {
            // Many waves squeeze together rather than run off the screen.
            spacing = room / count;
        }

        for (var i = 0; i < count; i++)
        {
            if (waveImages[i].SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2((i - ((count - 1) / 2f)) * spacing, 0f);
            }
        }
    }

    /// <summary>One row of sub-level dots, shown for levels of one particular number of sub-levels.</summary>
    public sealed class SubLevelsUi
    {
        public Transform? subLevelsContainer;
        public Transform[] subLevelDot = [];
    }

    /// <summary>A priced button; this HUD places none.</summary>
    public sealed class Booster
    {
        public Button? button;
        public Text? txtPrice;

        public void Init(int price)
        {
            if (txtPrice is not null)
            {
                txtPrice.Value = Digits(price);
            }
        }
    }
}
