/*
 * Checks the HUD's two coin effects: the counter running up to a level's reward, and a single coin
 * flying from a given place. The first test reads the counter frame by frame with a fixed balance;
 * the second uses a full game flow, since the balance itself must change.
 */
using System.Globalization;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Game.Tests.Flow;

namespace Sortie.Game.Tests.Interface;

public class PanelGame_CoinAnimations
{
    [Fact]
    public void The_counter_counts_whole_numbers_from_the_balance_to_the_reward_in_one_and_a_half_seconds()
    {
        var ui = new HudFixture();
        var hud = ui.Hud;
        Quarn.Game.properties.constantReward = 25;
        // CoinsSource is static, so it is put back in the finally block to keep other tests from
        // seeing the fixed 40.
        var before = PanelGame.CoinsSource;
        try
        {
            PanelGame.CoinsSource = static () => 40;
            hud.RefreshCoinsCounterAnimation();

            var seen = new List<int>();
            // 90 frames make one and a half seconds at 60 a second. The count runs from 40 to 40 +
            // 25 = 65, and index 44 is the halfway frame.
            for (var frame = 0; frame < 90; frame++)
            {
                ui.Host.Step();
                // NumberStyles.None accepts digits only, so a sign, space or decimal point would
                // fail the parse.
                seen.Add(int.Parse(hud.txtCoins!.Value, NumberStyles.None, CultureInfo.InvariantCulture));
            }

            Assert.Equal(65, seen[^1]);
            Assert.InRange(seen[44], 41, 64);
            Assert.All(seen, v => Assert.InRange(v, 40, 65));
            // Equal to its sorted self, the sequence never goes down.
            Assert.Equal(seen.OrderBy(v => v), seen);
        }
        finally
        {
            PanelGame.CoinsSource = before;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_single_coin_pays_one_shows_it_and_flies_from_the_place_given(bool fromWidget)
    {
        using var flow = new FlowFixture([1]);
        var hud = MenuManager.PanelGame;
        var start = fromWidget ? hud.btnSettings!.Transform : new SceneObject(flow.World, "Tray").Transform;
        var coins = flow.Game.Coins;

        hud.AddSingleCoinWithAnimation(start);

        Assert.Equal(coins + 1, flow.Game.Coins);
        Assert.Equal((coins + 1).ToString(CultureInfo.InvariantCulture), hud.txtCoins!.Value);
        var coin = hud.singleCoinUIParticle!;
        Assert.True(coin.IsPlaying);
        Assert.Same(start, coin.Follow);
        // A start in the world is followed through the camera; a widget is already on the canvas
        // and is not.
        Assert.Equal(!fromWidget, coin.FollowThroughCamera);
    }
}
