/*
 * Checks which soldiers a tray lifts when selected, in what order, and that unselecting puts them
 * all back. The selection runs down from the top slot and stops at the first other colour.
 */
namespace Sortie.Game.Tests.Board;

public class Tray_Select
{
    /// <summary>
    /// In 2, 1, 2 only slot 2 is lifted: the 1 ends the run, so the matching soldier in slot 0
    /// stays down.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 2 }, new[] { 2, 1 })]
    [InlineData(new[] { 2, 2, 2 }, new[] { 2, 1, 0 })]
    [InlineData(new[] { 1 }, new[] { 0 })]
    [InlineData(new[] { 2, 1, 2 }, new[] { 2 })]
    public void Select_lifts_the_run_of_the_top_colour_top_first(int[] colours, int[] expectedSlots)
    {
        var f = new BoardFixture(BoardFixture.WithContents(4, colours));
        f.StartAndSettle();
        var tray = f.Level.trays[0];

        tray.Select();

        Assert.Equal(expectedSlots.Select(i => tray.soldiers[i]), tray.selectedSoldiers);
        Assert.Equal(expectedSlots.Length, f.Lifted(0));
        Assert.All(tray.selectedSoldiers, s => Assert.True(s.outline.Enabled && s.animator.GetBool("Jumping")));

        tray.Unselect();

        Assert.Empty(tray.selectedSoldiers);
        Assert.Equal(0, f.Lifted(0));
        Assert.All(tray.soldiers, s => Assert.False(s.outline.Enabled || s.animator.GetBool("Jumping")));
    }
}
