/*
 * Drives the debug panel in a running game: the hidden button that opens its menu, the test-device
 * check behind it, and the menu's buttons. A list of device ids is registered as a resource and
 * the panel is switched off and on to read it again, with the answer arriving a frame later. Press
 * taps a button through the pointer and runs a frame, while PressHidden calls the handler directly
 * so that no frame passes. Tests then read the panel, the game and the saved preferences.
 */
using Quarn;
using Quarn.TestDevice;
using Sortie.Engine.UI;
using Sortie.Game.Tests.Flow;

namespace Sortie.Game.Tests.Interface;

public sealed class PanelDebug_Menu : IDisposable
{
    private readonly FlowFixture _flow = new([2, 3]);

    private PanelDebug Panel => MenuManager.PanelDebug;

    private bool MenuOpen => Panel.debugMenu!.ActiveInHierarchy;

    public void Dispose() => _flow.Dispose();

    /// <summary>
    /// Five presses open the menu, ten close it and fifteen open it again; 6 and 9 leave it open
    /// because the next five are not complete.
    /// </summary>
    [Theory]
    [InlineData(true, 4, false)]
    [InlineData(true, 5, true)]
    [InlineData(true, 6, true)]
    [InlineData(true, 9, true)]
    [InlineData(true, 10, false)]
    [InlineData(true, 15, true)]
    [InlineData(false, 5, false)]
    [InlineData(false, 10, false)]
    [InlineData(false, 50, false)]
    public void The_hidden_button_toggles_the_menu_on_each_fifth_press_and_only_on_a_test_device(bool listed, int presses, bool open)
    {
        ListThisDevice(listed ? InstallId() : "some-other-device");
        for (var i = 0; i < presses; i++)
        {
            Press("btnToggleDebugMenu");
        }

        Assert.Equal(open, MenuOpen);
        // The count wraps on devices that are not listed too: 6 presses leave 1, and 50 leave 0.
        Assert.Equal(presses % Panel.btnToggleDebugMenuRequiredClicks, Panel._btnToggleDebugMenuClickCount);
    }

    [Fact]
    public void An_identifier_differing_in_case_is_not_a_test_device_nor_is_any_before_the_answer_arrives()
    {
        // The comparison is case-sensitive, so the upper-case form must not match.
        ListThisDevice(InstallId().ToUpperInvariant());
        PressHidden(5);
        Assert.False(MenuOpen);

        // Listed, but the panel asks again when enabled and the answer comes a frame later.
        _flow.World.Resources.Register(ContentNames.TestDevicesResource, new TestDevicesScriptable { IDs = [InstallId()] });
        Panel.SceneObject.SetActive(false);
        Panel.SceneObject.SetActive(true);
        // Forgets the identifier already received, so the presses below meet a panel still waiting
        // for its answer.
        Panel.idfa = string.Empty;
        PressHidden(5);
        Assert.False(MenuOpen);
        _flow.Host.Step();
        // The five presses before the answer were used up without effect, so a full five are
        // needed again.
        PressHidden(5);
        Assert.True(MenuOpen);
    }

    [Fact]
    public void A_missing_list_counts_as_empty()
    {
        _flow.World.Resources.Remove(ContentNames.TestDevicesResource);
        // Switching the panel off and on makes it look for the list again, now that it has been
        // removed.
        Panel.SceneObject.SetActive(false);
        Panel.SceneObject.SetActive(true);
        _flow.Host.Step();
        PressHidden(5);
        Assert.False(MenuOpen);
        Assert.Empty(Panel.testDevices!.IDs);
    }

    [Fact]
    public void Fast_forward_doubles_the_time_scale_to_sixteen_then_goes_back_to_one_and_shows_it()
    {
        var seen = new List<(float, string)>();
        for (var i = 0; i < 6; i++)
        {
            Press("btnFastForward");
            // Scale and caption are recorded together after each press, so a caption lagging
            // behind the scale would show up.
            seen.Add((_flow.World.Time.TimeScale, Panel.timeScaleText!.Value));
        }

        Assert.Equal([(2f, "2"), (4f, "4"), (8f, "8"), (16f, "16"), (1f, "1"), (2f, "2")], seen);
    }

    [Theory]
    [InlineData("btnDebugPreviousLevel", 1, 2, -1)]
    [InlineData("btnDebugNextLevel", 0, 1, 1)]
    public void Previous_and_next_put_another_sub_level_in_play_with_a_light_haptic_and_the_attempt_count_reset(string button, int level, int sub, int captionChange)
    {
        var analytics = Singleton<AnalyticsManager>.Instance;
        // Any value other than 1 would do; it makes the reset to 1 visible.
        analytics.attemptOnLevel = 4;
        _flow.Game.EnableHaptics = 0;
        var haptics = new LocalHaptics();
        Quarn.Game.haptics!.Device = haptics;
        // Opened so the test can show that changing level also closes a modal panel.
        MenuManager.PanelFailed.SetEnabled(true, true, true);
        var caption = DataManager.GetUILevelText();

        Press(button);
        _flow.Host.Step();

        Assert.Equal((level, sub), _flow.InPlay);
        Assert.Equal(caption + captionChange, DataManager.GetUILevelText());
        Assert.Equal(1, analytics.attemptOnLevel);
        Assert.Equal(1, haptics.CountOf(HapticTypes.LightImpact));
        Assert.Equal(GameState.play, Quarn.Game.state);
        Assert.False(MenuManager.PanelFailed.IsEnabled());
    }

    [Fact]
    public void Add_coins_raises_the_balance_by_five_hundred_saves_it_and_shows_it()
    {
        var before = _flow.Game.Coins;
        Press("btnAddCoins");
        _flow.Host.Step();

        Assert.Equal(before + 500, _flow.Game.Coins);
        // The default of -1 makes a balance that was never saved fail the comparison.
        Assert.Equal(before + 500, _flow.World.Preferences.GetInt("coins", -1));
        Assert.Equal((before + 500).ToString(System.Globalization.CultureInfo.InvariantCulture), MenuManager.PanelGame.txtCoins!.Value);
    }

    [Fact]
    public void Add_coins_at_the_top_of_the_balance_stays_there()
    {
        // Only 100 below the maximum, so adding 500 without a limit would overflow to a negative
        // balance.
        _flow.Game.Coins = int.MaxValue - 100;
        Panel.OnAddCoinsButtonPressed();
        Assert.Equal(int.MaxValue, _flow.Game.Coins);
    }

    [Fact]
    public void The_notification_test_shows_its_notice_on_the_hud()
    {
        Press("btnNotification");
        var strip = MenuManager.PanelGame.notification!;
        Assert.True(strip.SceneObject.ActiveInHierarchy);
        Assert.Equal(DebugPanelBuilder.TestNotification, strip.notificationText!.Value);
    }

    [Fact]
    public void Close_hides_the_menu_and_the_time_scale_stays()
    {
        Press("btnFastForward");
        Press("btnClose");
        Assert.False(MenuOpen);
        Assert.Equal(2f, _flow.World.Time.TimeScale);
    }

    /// <summary>
    /// Uses the flow's own data directory, so the test lists the same id that is stored for this
    /// installation.
    /// </summary>
    private string InstallId() => LocalAttribution.ReadOrCreateInstallId(_flow.DataDirectory, out _);

    private void ListThisDevice(string id)
    {
        _flow.World.Resources.Register(ContentNames.TestDevicesResource, new TestDevicesScriptable { IDs = [id] });
        Panel.SceneObject.SetActive(false);
        Panel.SceneObject.SetActive(true);
        // The panel's answer comes a frame after it is enabled; without this step the device would
        // not be recognised yet.
        _flow.Host.Step();
    }

    private void PressHidden(int times)
    {
        for (var i = 0; i < times; i++)
        {
            Panel.OnOpenDebugMenuButtonPressed();
        }
    }

    /// <summary>A real tap on a button of the panel or of its menu; the menu is opened for it when the button is in there.</summary>
    private void Press(string name)
    {
        var button = Find(name);
        // The toggle button is left out because opening the menu for it would change the very
        // state its test measures.
        if (!button.SceneObject.ActiveInHierarchy && name != "btnToggleDebugMenu")
        {
            Panel.debugMenu!.SetActive(true);
        }

        _flow.Host.Press(button.GetComponent<RectTransform>()!.GetScreenRect().Center);
        _flow.Host.Step();
    }

    private Button Find(string name)
    {
        var buttons = new List<Button>();
        // Inactive objects are included because the menu's buttons are hidden while it is closed.
        _flow.World.FindAll(buttons, includeInactive: true);
        // The hidden corner is on the panel and on the menu; whichever is on screen is the one a finger meets.
        return buttons.First(b => b.SceneObject.Name == name && (b.SceneObject.ActiveInHierarchy || name != "btnToggleDebugMenu"));
    }
}
