using System.Globalization;
using Sortie.Engine.Core;
using Sortie.Engine.Effects;
using Sortie.Engine.Tweens;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>The HUD that stays on screen during play: level caption, sub-level dots and coin balance.</summary>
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
    public Tween? attackButtonAnimation;
    public Button? dealButton;
    public Image? dealButtonFillImage;
    public Image? dealButtonDeactiveImage;
    public Text? dealButtonText;
    public Template? message;
    public Transform? waveImagesHolder;
    public List<UI_WaveImage> waveImages = [];
    public Template? uiWaveImagePrefab;
    public SceneObject? waveTextHolder;
    public Text? waveText;

    // The source belongs to one World's game manager; a new World must not read the last one's balance.
    static PanelGame() => WorldStatics.Register(static () => CoinsSource = null);

    /// <summary>
    /// Where the coin balance is read from. The game manager points it at its own balance; until then
    /// the HUD has no balance to show. Cleared when a new World is created.
    /// </summary>
    internal static Func<int>? CoinsSource { get; set; }

    /// <summary>Writes the level caption and lights the dots of the sub-levels played so far and the current one.</summary>
    public void InitLevelsUi(int levelIndex, int sublevelCount, int sublevelIndex)
    {
        // Checked before anything changes, so a bad call leaves the HUD as it was.
        var label = txtLevel ?? throw new InvalidOperationException($"The HUD '{Name}' has no level caption (txtLevel).");
        ArgumentOutOfRangeException.ThrowIfLessThan(sublevelCount, 1);
        if (sublevelIndex < 0 || sublevelIndex >= sublevelCount)
        {
            throw new ArgumentOutOfRangeException(nameof(sublevelIndex), sublevelIndex, $"A sub-level index is from 0 to {sublevelCount - 1} for a level of {sublevelCount} sub-levels.");
        }

        foreach (var row in subLevelsUi)
        {
            CheckRow(row, 0);
        }

        if (sublevelCount > 1)
        {
            if (sublevelCount - 2 >= subLevelsUi.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(sublevelCount), sublevelCount, $"The HUD '{Name}' has dot rows for levels of up to {subLevelsUi.Length + 1} sub-levels.");
            }

            CheckRow(subLevelsUi[sublevelCount - 2], sublevelCount);
        }

        label.Value = "Level " + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        foreach (var row in subLevelsUi)
        {
            foreach (var dot in row.subLevelDot)
            {
                dot.SceneObject.SetActive(false);
            }

            row.subLevelsContainer!.SceneObject.SetActive(false);
        }

        if (sublevelCount == 1)
        {
            return;
        }

        var shown = subLevelsUi[sublevelCount - 2];
        shown.subLevelsContainer!.SceneObject.SetActive(true);
        for (var i = 0; i <= sublevelIndex; i++)
        {
            shown.subLevelDot[i].SceneObject.SetActive(true);
        }
    }

    /// <summary>Shows the current coin balance in plain digits.</summary>
    public void RefreshCoins()
    {
        var label = txtCoins ?? throw new InvalidOperationException($"The HUD '{Name}' has no coin label (txtCoins).");
        var source = CoinsSource ?? throw new InvalidOperationException("The HUD has no coin balance to show: the game manager has not given it one.");
        label.Value = source().ToString(CultureInfo.InvariantCulture);
    }

    // The operations below are filled in with the rest of the HUD.
    public void RefreshCoinsCounterAnimation()
    {
    }

    public void AddSingleCoinWithAnimation(Transform startTransform) => _ = startTransform;

    public void ShowNotification(string _message) => notification?.ShowNotification(_message);

    public void OnBtnSettingsClicked() => MenuManager.PanelSettings?.SetEnabled(true, true, true);

    public void OnBtnRestartLevelClicked()
    {
    }

    public void OnAttackButtonPressed()
    {
    }

    public void OnDealButtonPressed()
    {
    }

    public void ChangeDealGenerateText(int amount, int maxAmount) => _ = (amount, maxAmount);

    public void SwitchAttackButton(bool active) => _ = active;

    public void SwitchButtons_ForTutorial(bool attackActive, bool dealActive) => _ = (attackActive, dealActive);

    public void ShowWaveText(int waveIndex) => _ = waveIndex;

    public void SetWaveImagesUi(int waveCount) => _ = waveCount;

    public void ClearWavesUi()
    {
    }

    public void SwitchForWaveImage(int imageIndex, bool active) => _ = (imageIndex, active);

    public void SpawnMessage(string messageText, Transform _transform) => _ = (messageText, _transform);

    private void CheckRow(SubLevelsUi? row, int dotsNeeded)
    {
        if (row?.subLevelsContainer is null || row.subLevelDot is null)
        {
            throw new InvalidOperationException($"A dot row of the HUD '{Name}' has no container or no dots.");
        }

        if (row.subLevelDot.Length < dotsNeeded)
        {
            throw new InvalidOperationException($"The HUD '{Name}' needs {dotsNeeded} dots in the row for levels of {dotsNeeded} sub-levels; it has {row.subLevelDot.Length}.");
        }

        foreach (var dot in row.subLevelDot)
        {
            if (dot is null)
            {
                throw new InvalidOperationException($"A dot row of the HUD '{Name}' has an empty dot.");
            }
        }
    }

    /// <summary>One row of sub-level dots, shown for levels of one particular number of sub-levels.</summary>
    public sealed class SubLevelsUi
    {
        public Transform? subLevelsContainer;
        public Transform[] subLevelDot = [];
    }
}
