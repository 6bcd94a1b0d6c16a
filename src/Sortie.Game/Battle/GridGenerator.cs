using System.Numerics;
using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// Lays out a grid of tiles centred on the world origin, with the tile size and gap of the tuning
/// record: the first column at the smallest x, the first row at the largest z.
/// </summary>
public sealed class GridGenerator : Component
{
    public Template? gridTile;
    public int gridWidth = 10;
    public int gridHeight = 10;

    /// <summary>Instantiates one tile per cell, without a parent, and returns them as [column, row].</summary>
    /// <exception cref="InvalidOperationException">There is no tile template, or it carries no <see cref="Tile"/>.</exception>
    public Tile[,] GenerateGrid(int width, int height)
    {
        gridWidth = width;
        gridHeight = height;
        var template = gridTile ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no grid tile template to lay out.");
        var columns = Math.Max(0, width);
        var rows = Math.Max(0, height);
        var tiles = new Tile[columns, rows];

        var properties = Game.properties;
        var sx = properties.gridTileSize.X;
        var sz = properties.gridTileSize.Y;
        var o = properties.gridTileOffset;
        var start = new Vector3(
            -((((sx + o) * width) - o) / 2f - (sx / 2f)),
            0f,
            ((((o + sz) * height) - o) / 2f) - (sz / 2f));

        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                var position = new Vector3(start.X + ((sx + o) * i), start.Y, start.Z - ((o + sz) * j));
                var obj = World.Instantiate(template, position, Quaternion.Identity);
                var tile = obj.GetComponent<Tile>();
                if (tile is null)
                {
                    World.Destroy(obj);
                    throw new InvalidOperationException($"The grid tile template '{template.Name}' carries no Tile.");
                }

                tile.gridPosition = new Vector2Int(i, j);
                tiles[i, j] = tile;
            }
        }

        return tiles;
    }
}
