/*
 * Checks that RefreshCoins writes the number from the static PanelGame.CoinsSource into txtCoins,
 * and that with no source it warns and keeps the old text. The source outlives a single test, so
 * the first test puts it back in a finally block.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Interface;

public class PanelGame_Coins
{
    [Fact]
    public void Refresh_writes_the_balance_in_plain_digits()
    {
        var ui = new MenuFixture();
        ui.Game.txtCoins = new SceneObject(ui.World, "txtCoins", ui.Game.Transform).AddComponent<Text>();
        var before = PanelGame.CoinsSource;
        try
        {
            PanelGame.CoinsSource = static () => 1234567;

            ui.Game.RefreshCoins();

            Assert.Equal("1234567", ui.Game.txtCoins.Value);
        }
        finally
        {
            PanelGame.CoinsSource = before;
        }
    }

    [Fact]
    public void A_new_world_forgets_the_last_worlds_balance()
    {
        _ = new MenuFixture();
        PanelGame.CoinsSource = static () => 7;

        // This second fixture must come after the source is set: building it is what has to clear
        // the static back to null.
        var ui = new MenuFixture();
        ui.Game.txtCoins = new SceneObject(ui.World, "txtCoins", ui.Game.Transform).AddComponent<Text>();

        ui.Game.txtCoins.Value = "before";
        Assert.Null(PanelGame.CoinsSource);

        ui.Game.RefreshCoins();

        Assert.Equal("before", ui.Game.txtCoins.Value);
        Assert.Contains(ui.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("no coin balance"));
    }
}
