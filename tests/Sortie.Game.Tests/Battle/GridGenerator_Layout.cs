/*
 * Checks where GridGenerator puts its tiles and what it does with a template that lacks a Tile.
 * MakeGenerator supplies a generator with a minimal tile template; the layout test sets the static
 * tile properties, generates a grid and compares each tile with the expected coordinates, while
 * the other test swaps in a bare template.
 */
using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Battle;

public class GridGenerator_Layout
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with a
    /// world of its own.
    /// </summary>
    private readonly HeadlessHost _host = new();

    // Columns run along +x from the left, rows along -z from the far side; the grid is centred on the origin.
    public static TheoryData<int, int, float, float, float, float[], float[]> Layouts => new()
    {
        { 2, 1, 1f, 1f, 0f, [-0.5f, 0.5f], [0f] },
        { 1, 2, 1f, 1f, 0f, [0f], [0.5f, -0.5f] },
        { 3, 1, 1f, 1f, 0.1f, [-1.1f, 0f, 1.1f], [0f] },
        { 2, 2, 2f, 0.5f, 0.5f, [-1.25f, 1.25f], [0.5f, -0.5f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Tiles_lie_by_the_tuned_size_and_gap(int width, int height, float sx, float sz, float gap, float[] xs, float[] zs)
    {
        // These settings are static and outlive a case, so each row sets both before generating.
        // Neighbours lie size plus gap apart: size 2 and gap 0.5 give 2.5, hence x at -1.25 and
        // 1.25.
        Quarn.Game.properties.gridTileSize = new Vector2(sx, sz);
        Quarn.Game.properties.gridTileOffset = gap;
        var generator = MakeGenerator();

        var tiles = generator.GenerateGrid(width, height);

        Assert.Equal((width, height), (generator.gridWidth, generator.gridHeight));
        Assert.Equal((width, height), (tiles.GetLength(0), tiles.GetLength(1)));
        for (var i = 0; i < width; i++)
        {
            for (var j = 0; j < height; j++)
            {
                var tile = tiles[i, j];
                Assert.Equal(new Vector2Int(i, j), tile.gridPosition);
                Assert.Null(tile.Transform.Parent);
                var p = tile.Transform.Position;
                Assert.True(Vector3.Distance(new Vector3(xs[i], 0f, zs[j]), p) < 1e-5f, $"Tile [{i}, {j}] lies at {p}.");
            }
        }
    }

    [Fact]
    public void A_template_without_a_tile_is_refused_and_leaves_nothing_behind()
    {
        var generator = MakeGenerator();
        generator.gridTile = new Template("Bare", w => new SceneObject(w, "Bare"));

        var error = Assert.Throws<InvalidOperationException>(() => generator.GenerateGrid(2, 2));
        // A step lets pending removals finish before the roots are listed; the generator's own
        // object must be all that remains.
        _host.Step();

        Assert.Contains("Bare", error.Message);
        Assert.Equal(["Grid"], _host.World.Roots.Select(r => r.Name));
    }

    private GridGenerator MakeGenerator()
    {
        var generator = new SceneObject(_host.World, "Grid").AddComponent<GridGenerator>();
        generator.gridTile = new Template("GridTile", w =>
        {
            var root = new SceneObject(w, "GridTile");
            root.AddComponent<Tile>();
            return root;
        });
        return generator;
    }
}
