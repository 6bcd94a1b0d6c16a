/*
 * Checks the row numbers that starting a level gives its trays, from their z positions in list
 * order.
 */
using System.Numerics;

namespace Sortie.Game.Tests.Board;

public class Level_SetTrays
{
    /// <summary>
    /// Depth is measured from 0, so a first tray at -1 is already in row 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, -2f, -2f, -4f }, new[] { 0, 0, 1, 1, 2 })]
    [InlineData(new[] { -1f, -1f, -3f }, new[] { 1, 1, 2 })]
    public void Each_tray_further_than_all_before_it_starts_the_next_row(float[] zs, int[] rows)
    {
        var trays = zs.Select((z, i) => (new Vector3((i % 2) * 3f, 0f, z), 2)).ToArray();
        var f = new BoardFixture(BoardFixture.Define(trays));
        f.StartLevel();

        Assert.Equal(rows, f.Level.trays.Select(t => t.rowIndex));
    }
}
