using System.Globalization;
using Quarn.TestDevice;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// The hidden panel for test devices. It is always present; what opens and closes is its inner menu,
/// and only on a device whose advertising identifier is in the "TestDevices" list, after the hidden
/// button has been pressed the required number of times.
/// </summary>
public sealed class PanelDebug : BasePanel
{
    public SceneObject? debugMenu;
    public int btnToggleDebugMenuRequiredClicks = 5;
    public int _btnToggleDebugMenuClickCount;
    public int addCoinAmount = 500;
    public TestDevicesScriptable? testDevices;
    public string idfa = string.Empty;
    public Text? timeScaleText;

    private readonly Action<string> _setIdfa;

    public PanelDebug() => _setIdfa = SetIDFA;

    public void SetIDFA(string _value) => idfa = _value ?? string.Empty;

    public void OnOpenDebugMenuButtonPressed()
    {
        _btnToggleDebugMenuClickCount++;
        if (_btnToggleDebugMenuClickCount != btnToggleDebugMenuRequiredClicks)
        {
            return;
        }

        if (testDevices is not null && testDevices.CheckIfContains(idfa) && debugMenu is not null)
        {
            debugMenu.SetActive(!debugMenu.ActiveInHierarchy);
        }

        _btnToggleDebugMenuClickCount = 0;
    }

    public void OnPreviosLevelButtonPressed()
    {
        PlayLightImpact();
        Singleton<AnalyticsManager>.Instance?.ResetVariables(true);
        if (Singleton<Game>.Instance is { IsDestroyed: false } game)
        {
            game.PrevLevel();
            MenuManager.DisableAllMenus();
        }
    }

    public void OnNextLevelButtonPressed()
    {
        PlayLightImpact();
        Singleton<AnalyticsManager>.Instance?.ResetVariables(true);
        if (Singleton<Game>.Instance is { IsDestroyed: false } game)
        {
            game.NextLevel();
            MenuManager.DisableAllMenus();
        }
    }

    public void OnAddCoinsButtonPressed()
    {
        if (Singleton<Game>.Instance is { IsDestroyed: false } game)
        {
            game.AddCoins(addCoinAmount);
        }

        MenuManager.PanelGame?.RefreshCoins();
    }

    public void OnShowNotification(string _message) => MenuManager.PanelGame?.notification?.ShowNotification(_message);

    public void OnFastForwardButtonPressed()
    {
        var s = World.Time.TimeScale * 2f;
        if (s > 16f)
        {
            s = 1f;
        }

        World.Time.TimeScale = s;
        if (timeScaleText is not null)
        {
            timeScaleText.Value = s.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnCloseDebugMenuButtonPressed() => debugMenu?.SetActive(false);

    protected override void OnEnable()
    {
        testDevices = World.Resources.Load<TestDevicesScriptable>(ContentNames.TestDevicesResource) ?? new TestDevicesScriptable();
        PlatformServices.Of(World).Attribution.RequestAdvertisingId(_setIdfa);
    }

    // The preset is played on the device itself: a developer's press is felt whatever the haptics switch says.
    private static void PlayLightImpact() => (Game.haptics?.Device ?? LocalHaptics.Device).Play(HapticTypes.LightImpact);
}
