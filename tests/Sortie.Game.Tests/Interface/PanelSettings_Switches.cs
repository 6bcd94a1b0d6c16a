/*
 * Opens and closes the settings panel from different states of play and checks what it holds back,
 * what it stores and what it gives back. Opening remembers the game state and pauses; closing
 * stores the switches and restores that state, except after a restart, which ends in play. When a
 * result panel is already open the settings stand on top of it, and a level that ends under the
 * open settings shows its result after they close. Tests that need a level to restart or finish
 * use Playing, and the others manage with a bare ResultFixture.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Interface;

/// <summary>The settings panel: it holds the game while open, shows and stores the switches, restarts, and returns the player to where they were.</summary>
public class PanelSettings_Switches
{
    private static PanelSettings Settings => MenuManager.PanelSettings;

    /// <summary>The level in play is one the settings panel may restart.</summary>
    private static ResultFixture Playing()
    {
        var f = new ResultFixture(properties: new Properties { constantReward = ResultFixture.Reward, wallHealth = 100 });
        Quarn.Game.currentLevel = new SceneObject(f.World, "Board").AddComponent<Level>();
        // Restart is ignored on a level that is not ready, so the flag is set by hand on this bare
        // level.
        Quarn.Game.currentLevel.ready = true;
        return f;
    }

    /// <summary>
    /// Each row pairs a way to close with the state before opening. The pause rows matter because a
    /// panel that simply resumed play on closing would pass all the others.
    /// </summary>
    public static TheoryData<string, GameState> ClosingPaths => new()
    {
        { "close", GameState.play },
        { "background", GameState.play },
        { "esc", GameState.play },
        { "close", GameState.pause },
        { "esc", GameState.pause },
    };

    [Theory]
    [MemberData(nameof(ClosingPaths))]
    public void Opened_with_the_gear_it_pauses_and_every_way_of_closing_gives_back_the_state_it_found(string path, GameState before)
    {
        var f = new ResultFixture();
        Quarn.Game.state = before;

        f.Tap(MenuManager.PanelGame.btnSettings!);
        Assert.True(Settings.IsEnabled());
        Assert.True(MenuManager.isPanelOpen);
        Assert.Equal(GameState.pause, Quarn.Game.state);

        switch (path)
        {
            case "close":
                f.Tap(Settings.btnClose!);
                break;
            case "background":
                // Presses near the left edge at half height, beside the panel's content, to hit
                // the background.
                f.Host.Press(new System.Numerics.Vector2(20f, f.World.Screen.Height / 2f));
                f.Host.Step();
                break;
            default:
                // The "esc" path calls Toggle directly and sends no key.
                Settings.Toggle();
                break;
        }

        Assert.False(Settings.IsEnabled());
        Assert.Equal(before, Quarn.Game.state);
    }

    [Fact]
    public void The_switches_show_the_saved_settings_change_nothing_while_open_and_are_stored_on_closing()
    {
        var f = new ResultFixture();
        // Stored as 0 for off and 1 for on. Sound starts off and haptics on, so the two switches
        // cannot be mixed up unnoticed.
        f.Game.EnableSound = 0;
        Settings.Open();
        f.Host.Step();
        Assert.False(Settings.GetToogleSound());
        Assert.True(Settings.GetToogleHaptics());

        f.Tap(Settings.btnToggleSound!);
        f.Tap(Settings.btnToggleHaptics!);
        Assert.True(Settings.GetToogleSound());
        Assert.False(Settings.GetToogleHaptics());
        // Both switches have been flipped, yet the stored pair is still the old one until the
        // panel closes.
        Assert.Equal((0, 1), (f.Game.EnableSound, f.Game.EnableHaptics));

        f.Tap(Settings.btnClose!);
        Assert.Equal((1, 0), (f.Game.EnableSound, f.Game.EnableHaptics));
        // Reads the saved preferences as well as the properties; -1 would mean that nothing was
        // written.
        Assert.Equal((1, 0), (f.World.Preferences.GetInt("enableSound", -1), f.World.Preferences.GetInt("enableHaptics", -1)));

        Settings.Open();
        Assert.True(Settings.GetToogleSound());
        Assert.False(Settings.GetToogleHaptics());
    }

    [Fact]
    public void Sound_switched_off_plays_nothing_new_and_mutes_the_output_and_back_on_the_next_sound_plays()
    {
        var f = new ResultFixture();
        // The result is dropped: this takes the sounds of the set-up out of the way, so later
        // checks see what came after.
        f.SoundsPlayed();
        Settings.Open();
        f.Host.Step();
        f.Tap(Settings.btnToggleSound!);
        f.Tap(Settings.btnClose!);
        f.Host.Step();

        Singleton<SoundManager>.Instance.PlaySound(SoundEffectsEnum.Win);
        Assert.Empty(f.SoundsPlayed());
        // Muting is checked apart from the empty list, since sounds already playing would not be
        // stopped by refusing new ones.
        Assert.True(f.World.Audio.Muted);

        Settings.Open();
        f.Tap(Settings.btnToggleSound!);
        f.Tap(Settings.btnClose!);
        f.Host.Step();
        Singleton<SoundManager>.Instance.PlaySound(SoundEffectsEnum.Win);
        Assert.Equal(["win"], f.SoundsPlayed());
        Assert.False(f.World.Audio.Muted);
    }

    [Fact]
    public void Haptics_switched_off_stop_the_controllers_haptics_and_the_direct_ones_alike()
    {
        var f = new ResultFixture();
        var device = new LocalHaptics();
        // The device is static and shared between tests, so it is kept here and put back in the
        // finally block.
        var before = LocalHaptics.Device;
        LocalHaptics.Device = device;
        try
        {
            // The controller and the direct path are given the same device, so its total counts
            // both and either one leaking through would raise it.
            Quarn.Game.haptics!.Device = device;
            HapticController.PlayDirect(HapticTypes.LightImpact);
            Assert.Equal(1, device.Total);

            f.Game.EnableHaptics = 0;
            f.Host.StepSeconds(0.2);
            Quarn.Game.haptics.PlayHapticFeedback(HapticTypes.LightImpact);
            HapticController.PlayDirect(HapticTypes.LightImpact);
            // The total is still 1 after two more requests, so both paths were held back.
            Assert.Equal(1, device.Total);

            f.Game.EnableHaptics = 1;
            Quarn.Game.haptics.PlayHapticFeedback(HapticTypes.LightImpact);
            Assert.Equal(2, device.Total);
        }
        finally
        {
            LocalHaptics.Device = before;
        }
    }

    [Theory]
    [InlineData(GameState.play)]
    [InlineData(GameState.pause)]
    public void Restart_counts_an_attempt_puts_the_level_back_in_play_and_closes_without_bringing_back_a_pause(GameState before)
    {
        var f = Playing();
        var board = Quarn.Game.currentLevel;
        Quarn.Game.state = before;
        Settings.Open();

        f.Tap(Settings.restartButton!);
        // The restart waits for the button's press to play out, so right after the tap the panel
        // is still open.
        Assert.True(Settings.IsEnabled());
        f.Host.StepSeconds(0.3);

        Assert.False(Settings.IsEnabled());
        Assert.NotSame(board, Quarn.Game.currentLevel);
        Assert.Equal(2, f.Analytics.attemptOnLevel);
        // Holds for the pause case too: the remembered state must not be restored over the
        // restarted level.
        Assert.Equal(GameState.play, Quarn.Game.state);
    }

    [Fact]
    public void Restart_before_the_level_is_ready_is_ignored_and_the_panel_stays()
    {
        var f = Playing();
        f.Host.Step();
        // Cleared after a frame has run and before the panel opens, so the tap finds a level that
        // is not ready.
        Quarn.Game.currentLevel!.ready = false;
        Settings.Open();

        f.Tap(Settings.restartButton!);
        f.Host.StepSeconds(0.3);

        Assert.True(Settings.IsEnabled());
        Assert.Equal(1, f.Analytics.attemptOnLevel);
    }

    [Fact]
    public void Over_the_completed_panel_it_stands_on_top_and_closing_it_returns_to_the_reward()
    {
        var f = Playing();
        f.Win();
        var coins = f.Game.Coins;

        Settings.Toggle();
        Assert.True(Settings.IsEnabled() && Settings.IsOverPanel);
        Assert.True(MenuManager.PanelCompleted.IsEnabled());
        Assert.False(Settings.restartButton!.GetComponent<Button>()!.Interactable);
        // The button is disabled here, so the handler is called directly to show that it refuses
        // by itself as well.
        Settings.OnBtnRestartLevelClicked();
        Assert.True(Settings.IsEnabled());

        Settings.Toggle();
        Assert.False(Settings.IsEnabled());
        Assert.True(MenuManager.PanelCompleted.IsEnabled());
        // The completed panel still holds the game, so closing the settings must leave it paused.
        Assert.Equal(GameState.pause, Quarn.Game.state);
        Assert.Single(f.Events.Names, n => n == "level_completed");

        // The win paid its reward when it was won; next pays nothing more.
        f.Tap(MenuManager.PanelCompleted.btnNextLevel!);
        Assert.Equal(coins, f.Game.Coins);
        Assert.Equal(GameState.play, Quarn.Game.state);
    }

    [Fact]
    public void Over_the_failed_panel_closing_it_returns_to_the_retry_without_a_second_loss()
    {
        var f = new ResultFixture();
        f.Lose();

        Settings.Open();
        f.Tap(Settings.btnClose!);

        Assert.True(MenuManager.PanelFailed.IsEnabled());
        // Exactly one entry: coming back to the failed panel must not run the loss again.
        Assert.Single(f.World.Log.Entries, e => e.Message == "Failed: the level is lost and the failed panel is open.");
        f.Tap(MenuManager.PanelFailed.btnRetry!);
        Assert.Equal(GameState.play, Quarn.Game.state);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_won_or_lost_while_the_panel_held_the_game_ends_when_it_closes(bool won)
    {
        var f = Playing();
        f.Host.Step();
        var level = Quarn.Game.currentLevel!;
        Settings.Open();

        if (won)
        {
            // Gives the level a single wave that is already completed and makes it the current
            // one, so that GameWin finds the level finished.
            var wave = new SceneObject(f.World, "Wave").AddComponent<Wave>();
            wave.completed = true;
            level.levelWaves = [new LevelWave { wave = wave }];
            level.currentWaveIndex = 0;
            f.Game.GameWin();
        }
        else
        {
            // A hit of 1000 is far above the wall health of 100 set in Playing, so one call loses
            // the level.
            level.WallHit(1000);
        }

        // Time passes with the settings still open, to show that the result is held back and not
        // merely late.
        f.Host.StepSeconds(0.5);
        Assert.False(MenuManager.PanelCompleted.IsEnabled() || MenuManager.PanelFailed.IsEnabled());

        f.Tap(Settings.btnClose!);
        f.Host.StepSeconds(1.2);

        Assert.Equal(won, MenuManager.PanelCompleted.IsEnabled());
        Assert.Equal(!won, MenuManager.PanelFailed.IsEnabled());
        Assert.Equal(GameState.pause, Quarn.Game.state);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void A_switch_reads_on_for_any_value_above_its_minimum(float value, bool on)
    {
        var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "Switch");
        var slider = obj.AddComponent<Slider>();
        var toggle = obj.AddComponent<UIToggleButton>();
        toggle.slider = slider;
        toggle.handleOn = new SceneObject(host.World, "On", obj.Transform);
        toggle.handleOff = new SceneObject(host.World, "Off", obj.Transform);

        slider.Value = value;
        Assert.Equal(on, toggle.GetValue());

        // Sets the opposite of what was read: 0.5 reads as on, so false is written, the slider
        // goes to 0 and the off handle is the one shown.
        toggle.SetValue(!on);
        Assert.Equal(on ? 0f : 1f, slider.Value);
        Assert.Equal((!on, on), (toggle.handleOn.ActiveSelf, toggle.handleOff.ActiveSelf));
    }
}
