/*
 * Checks the scale pulse of the attack and deal buttons when a second press arrives while the
 * first pulse is still running.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Interface;

public class PanelGame_PressFeedback
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_quick_press_completes_the_first_and_starts_again_from_scale_1(bool attack)
    {
        var ui = new HudFixture();
        var hud = ui.Hud;
        Button button = attack ? hud.attackButton! : hud.dealButton!;
        Action press = attack ? hud.OnAttackButtonPressed : hud.OnDealButtonPressed;

        press();
        var live = ui.World.Tweens.Count;
        ui.Host.Step(4);
        Assert.True(button.Transform.LocalScale.X > 1.02f);

        press();

        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        // An equal count shows that the second press replaced the running tweens and did not add
        // to them.
        Assert.Equal(live, ui.World.Tweens.Count);
        var peak = 0f;
        for (var frame = 0; frame < 6; frame++)
        {
            ui.Host.Step();
            peak = MathF.Max(peak, button.Transform.LocalScale.X);
        }

        // A pulse from scale 1 peaks near 1.1. One started from the enlarged scale would go past
        // the upper limit.
        Assert.InRange(peak, 1.09f, 1.1001f);
        ui.Host.StepSeconds(0.2);
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
        Assert.True(ui.Haptics.CountOf(HapticTypes.LightImpact) >= 1);
    }
}
