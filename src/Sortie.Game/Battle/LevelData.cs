using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// A level layout as a grid of elements. It is kept flat, row after row, because that is the form that
/// is saved; <see cref="gridElements"/> gives the [x, y] view of it.
/// </summary>
public sealed class LevelData
{
    /// <summary>X is the grid's width, Y its height.</summary>
    public Vector2Int gridSize;

    // Entry y * width + x is the cell [x, y]; an empty entry reads as a default element.
    internal GridElement?[]? flatGridElements;

    public string elementStringValue = " ";

    /// <summary>
    /// The grid [x, y]. Reading repairs a flat array of the wrong length by emptying it; writing keeps the
    /// cells the given grid covers and leaves the rest empty.
    /// </summary>
    public GridElement[,] gridElements
    {
        get
        {
            var (width, height) = Size();
            if (flatGridElements is null || flatGridElements.Length != width * height)
            {
                flatGridElements = new GridElement?[width * height];
            }

            var grid = new GridElement[width, height];
            for (var k = 0; k < flatGridElements.Length; k++)
            {
                grid[k % width, k / width] = flatGridElements[k] ?? new GridElement();
            }

            return grid;
        }

        set
        {
            var (width, height) = Size();
            var flat = new GridElement?[width * height];
            if (value is not null)
            {
                var columns = Math.Min(width, value.GetLength(0));
                var rows = Math.Min(height, value.GetLength(1));
                for (var y = 0; y < rows; y++)
                {
                    for (var x = 0; x < columns; x++)
                    {
                        flat[(y * width) + x] = value[x, y];
                    }
                }
            }

            flatGridElements = flat;
        }
    }

    /// <summary>Starts the layout afresh: every cell a default element.</summary>
    public void InitializeGrid()
    {
        var (width, height) = Size();
        var flat = new GridElement?[width * height];
        for (var k = 0; k < flat.Length; k++)
        {
            flat[k] = new GridElement();
        }

        flatGridElements = flat;
    }

    // A negative size is an empty grid rather than an array that cannot be made.
    private (int Width, int Height) Size() => (Math.Max(0, gridSize.X), Math.Max(0, gridSize.Y));
}
