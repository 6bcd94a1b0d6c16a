/*
 * Checks that a level's flat cell array and its two-dimensional grid describe the same cells. Each
 * test sets `gridSize` first, then fills the array through `InitializeGrid`, hands in a missing or
 * mis-sized one, or assigns a whole grid. Cells are then compared on both sides, often by
 * reference, because the grid has to hand out the stored elements themselves.
 */
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Game.Tests.Battle;

public class LevelData_Grid
{
    [Fact]
    public void The_flat_array_runs_row_after_row_in_both_directions()
    {
        var data = new LevelData { gridSize = new Vector2Int(3, 2) };
        data.InitializeGrid();
        var marked = new GridElement { value = "M", colorIndex = 2 };

        // A cell's flat index is x + y * width: with width 3, index 4 is 1 + 1 * 3, cell [1, 1],
        // and cell [2, 0] below is index 2.
        data.flatGridElements![4] = marked;
        Assert.Same(marked, data.gridElements[1, 1]);

        var grid = data.gridElements;
        var other = new GridElement { value = "B" };
        grid[2, 0] = other;
        data.gridElements = grid;
        Assert.Same(other, data.flatGridElements[2]);
        Assert.Same(marked, data.flatGridElements[4]);
    }

    [Fact]
    public void InitializeGrid_gives_every_cell_a_default_element()
    {
        var data = new LevelData { gridSize = new Vector2Int(3, 2) };
        data.InitializeGrid();

        Assert.Equal(6, data.flatGridElements!.Length);
        var grid = data.gridElements;
        Assert.Equal(3, grid.GetLength(0));
        Assert.Equal(2, grid.GetLength(1));
        foreach (var cell in grid)
        {
            Assert.Equal(("0", 0), (cell.value, cell.colorIndex));
        }

        // Edits to a read cell stick, since the cell is the stored element.
        grid[0, 1].value = "X";
        Assert.Equal("X", data.gridElements[0, 1].value);
    }

    public static TheoryData<GridElement?[]?> StaleArrays => new() { null, new GridElement?[5], new GridElement?[] { new() { value = "old" } } };

    [Theory]
    [MemberData(nameof(StaleArrays))]
    public void Reading_with_a_missing_or_mis_sized_array_starts_it_empty(GridElement?[]? stale)
    {
        // A 2 by 2 grid needs 4 cells, so null, 5 and 1 are all unfit. The "old" element is
        // dropped too, and the new array holds nulls that the grid reads as "0".
        var data = new LevelData { gridSize = new Vector2Int(2, 2), flatGridElements = stale };

        var grid = data.gridElements;

        Assert.Equal(4, data.flatGridElements!.Length);
        Assert.All(data.flatGridElements, Assert.Null);
        Assert.All(grid.Cast<GridElement>(), cell => Assert.Equal("0", cell.value));
    }

    [Fact]
    public void Writing_a_grid_of_another_size_keeps_the_cells_it_covers()
    {
        var data = new LevelData { gridSize = new Vector2Int(3, 2) };
        var small = new GridElement[2, 3];
        small[1, 1] = new GridElement { value = "kept" };
        small[1, 2] = new GridElement { value = "outside" };

        // small[1, 1] lands at 1 + 1 * 3 = 4, using the level's width and not the small grid's.
        // small[1, 2] has y = 2, past the height of 2, and is left out.
        data.gridElements = small;

        Assert.Equal(6, data.flatGridElements!.Length);
        Assert.Equal("kept", data.flatGridElements[4]!.value);
        Assert.DoesNotContain(data.flatGridElements, e => e?.value == "outside");
        Assert.Equal("0", data.gridElements[2, 1].value);
    }

    [Fact]
    public void A_negative_size_is_an_empty_grid()
    {
        var data = new LevelData { gridSize = new Vector2Int(-3, 2) };
        data.InitializeGrid();

        Assert.Empty(data.gridElements);
    }
}
