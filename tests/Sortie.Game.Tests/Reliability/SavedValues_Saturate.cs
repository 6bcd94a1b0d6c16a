/*
 * Plants extreme integers in a data folder through one headless host, then opens a game on the
 * same folder so that it resumes from them. The tests win a level or step back, and compare the
 * live value, the stored value and the text on screen.
 */
using Quarn;
using Sortie.Engine.Hosting;
using Sortie.Game.Tests.Flow;

namespace Sortie.Game.Tests.Reliability;

/// <summary>Saved numbers at the ends of an int stay there, shown and saved as they are, and coins are never negative.</summary>
public class SavedValues_Saturate
{
    /// <summary>
    /// The first two rows would pass int.MaxValue with a reward added and must stop there. The
    /// negative rows end at 10, the same as starting from zero coins.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, "2147483647")]
    [InlineData(int.MaxValue - 3, int.MaxValue, "2147483647")]
    [InlineData(-5, 10, "10")]
    [InlineData(int.MinValue, 10, "10")]
    public void Coins_after_a_win_neither_wrap_nor_go_below_zero(int saved, int afterWin, string shown)
    {
        using var f = Resumed(("coins", saved));
        Assert.True(f.Game.Coins >= 0);

        Win(f);

        Assert.Equal(afterWin, f.Game.Coins);
        // The default of -1 tells a missing key apart from any result expected here.
        Assert.Equal(afterWin, f.World.Preferences.GetInt("coins", -1));
        Assert.Equal(shown, MenuManager.PanelGame.txtCoins!.Value);
    }

    /// <summary>
    /// The caption shows the saved number plus one: int.MaxValue - 2 reads as 2147483646, and one
    /// win brings it to the limit.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 2, "Level 2147483646", "Level 2147483647")]
    [InlineData(int.MaxValue - 1, "Level 2147483647", "Level 2147483647")]
    [InlineData(int.MaxValue, "Level 2147483647", "Level 2147483647")]
    public void The_level_number_stops_at_the_largest_it_can_show(int saved, string before, string after)
    {
        using var f = Resumed(("uiLevelText", saved));
        Assert.Equal(before, f.Caption);

        Win(f);

        Assert.Equal(after, f.Caption);
        // The saved number must leave room for that plus one, which would otherwise wrap to a
        // negative int.
        Assert.True(DataManager.GetUILevelText() + 1 > 0);
    }

    [Fact]
    public void Stepping_back_from_the_smallest_number_stays_there()
    {
        using var f = Resumed(("uiLevelText", int.MinValue));
        f.Game.PrevLevel();
        f.Host.Step();

        // The stored number ends one above int.MinValue, and the caption adds one more, giving
        // -2147483646.
        Assert.Equal(int.MinValue + 1, DataManager.GetUILevelText());
        Assert.Equal("Level -2147483646", f.Caption);
    }

    /// <summary>
    /// The values are set and the first host stepped before the fixture opens the folder, because
    /// the game under test must find them already there.
    /// </summary>
    private static FlowFixture Resumed(params (string Key, int Value)[] saved)
    {
        var folder = FlowFixture.NewFolder();
        var before = new HeadlessHost(new HeadlessOptions { DataDirectory = folder });
        foreach (var (key, value) in saved)
        {
            before.World.Preferences.SetInt(key, value);
        }

        before.Step();
        return new FlowFixture([2, 2], dataDirectory: folder, ownsFolder: true);
    }

    /// <summary>
    /// Waits for the completed panel before clicking next, then gives the following level three
    /// seconds to come up.
    /// </summary>
    private static void Win(FlowFixture f)
    {
        f.Game.GameWin();
        f.Host.StepSeconds(1.5);
        Assert.True(MenuManager.PanelCompleted.IsEnabled());
        MenuManager.PanelCompleted.OnNextLevelClicked();
        f.Host.StepSeconds(3);
    }
}
