/*
 * Checks how the HUD's attack button shows whether an attack is ready, through its grey overlay,
 * its pulse animation and its scale. The tests call the HUD's methods directly on HudFixture,
 * without a level, and step frames only where the animation has to run.
 */
using System.Numerics;
using Quarn;

namespace Sortie.Game.Tests.Interface;

public class PanelGame_AttackButton
{
    private readonly HudFixture _ui = new();

    private PanelGame Hud => _ui.Hud;

    [Fact]
    public void Ready_shows_the_button_and_pulses_it_and_not_ready_greys_it_and_settles_the_scale()
    {
        Assert.False(Hud.attackButtonAnimation!.IsPlaying);

        Hud.SwitchAttackButton(true);
        // Gives the pulse time to lift the scale above 1, so the return to exactly 1 below means
        // something.
        _ui.Host.StepSeconds(0.3);

        Assert.False(Hud.attackButtonDeactiveImage!.SceneObject.ActiveSelf);
        Assert.True(Hud.attackButtonAnimation.IsPlaying);
        Assert.True(Hud.attackButton!.Transform.LocalScale.X > 1f);

        Hud.SwitchAttackButton(false);

        Assert.True(Hud.attackButtonDeactiveImage.SceneObject.ActiveSelf);
        Assert.False(Hud.attackButtonAnimation.IsPlaying);
        Assert.Equal(Vector3.One, Hud.attackButton.Transform.LocalScale);
    }

    [Fact]
    public void Not_ready_while_the_pulse_is_paused_leaves_the_scale_as_it_is()
    {
        // The pulse is not playing here. The scale is put back only when a running pulse is
        // stopped, so 1.3 must remain.
        Hud.attackButton!.Transform.LocalScale = new Vector3(1.3f);

        Hud.SwitchAttackButton(false);

        Assert.Equal(new Vector3(1.3f), Hud.attackButton.Transform.LocalScale);
        Assert.False(Hud.attackButtonAnimation!.IsPlaying);
    }

    [Fact]
    public void Pressing_attack_switches_the_button_off()
    {
        Hud.SwitchAttackButton(true);
        _ui.Host.Step();

        Hud.OnAttackButtonPressed();

        Assert.False(Hud.attackButtonAnimation!.IsPlaying);
        Assert.True(Hud.attackButtonDeactiveImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_shows_and_hides_each_button_on_its_own()
    {
        // The first argument governs the attack button and the second the deal button.
        Hud.SwitchButtons_ForTutorial(true, false);

        Assert.True(Hud.attackButton!.SceneObject.ActiveSelf);
        Assert.False(Hud.dealButton!.SceneObject.ActiveSelf);
    }
}
