/*
 * Checks that ChangeDealGenerateText takes the figure after the slash from
 * Game.properties.maxDealAmount and not from its own maxAmount argument, so (3, 5) reads "3 / 7",
 * and that the grey image shows at 0.
 */
using Quarn;

namespace Sortie.Game.Tests.Interface;

public class PanelGame_DealCounter
{
    [Theory]
    [InlineData(0, 99, true, "0 / 7")]
    [InlineData(0, 0, true, "0 / 7")]
    [InlineData(3, 5, false, "3 / 7")]
    [InlineData(12, 12, false, "12 / 7")]
    public void The_counter_reads_against_the_tuning_maximum_and_greys_out_at_no_charge(int amount, int maxAmount, bool greyed, string text)
    {
        var ui = new HudFixture();
        Quarn.Game.properties.maxDealAmount = 7;

        ui.Hud.ChangeDealGenerateText(amount, maxAmount);

        Assert.Equal(text, ui.Hud.dealButtonText!.Value);
        Assert.Equal(greyed, ui.Hud.dealButtonDeactiveImage!.SceneObject.ActiveSelf);
    }
}
