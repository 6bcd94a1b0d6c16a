using System.Numerics;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Battle;

public class Helpers_MeshSurface
{
    // A unit right triangle at the origin, a zero-area sliver far off along x, and a second unit triangle.
    private static readonly Vector3[] Verts =
    [
        new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, 1f),
        new(100f, 0f, 0f), new(101f, 0f, 0f), new(102f, 0f, 0f),
        new(0f, 1f, 0f), new(1f, 1f, 0f), new(0f, 1f, 1f),
    ];

    public static TheoryData<int[], float[]> Areas => new()
    {
        { [0, 1, 2], [0.5f] },
        { [0, 1, 2, 3, 4, 5, 6, 7, 8], [0.5f, 0f, 0.5f] },
        { [0, 1, 2, 6, 7], [0.5f] }, // a trailing part of a triangle is not one
        { [0, 1], [] },
        { [], [] },
        { [0, 7, 3], [50f] }, // half of |(1, 1, 0) x (100, 0, 0)|
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void GetTriSizes_gives_each_whole_triangle_its_area(int[] tris, float[] expected)
    {
        var sizes = Helpers.GetTriSizes(tris, Verts);

        Assert.Equal(expected.Length, sizes.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], sizes[i], 4);
        }
    }

    [Fact]
    public void An_index_outside_the_vertices_is_refused_with_a_clear_message()
    {
        var error = Assert.Throws<ArgumentException>(() => Helpers.GetTriSizes([0, 1, 9], Verts[..3]));
        Assert.Contains("9", error.Message);
        Assert.Throws<ArgumentException>(() => new Mesh(Verts[..3], [0, 1, -1]));
    }

    // Running sums of the areas; the picked triangle is the first whose sum reaches r of the total.
    public static TheoryData<float[], float, int> Picks => new()
    {
        { [0f, 1f, 2f], 0f, 0 },      // r = 0 takes the first, even with no area
        { [0f, 1f, 2f], 0.01f, 1 },
        { [1f, 1f, 2f], 0.5f, 0 },    // a zero-area triangle in the middle never wins
        { [1f, 1f, 2f], 0.51f, 2 },
        { [1f, 2f, 2f], 1f, 1 },      // nor does one at the end
        { [0f, 0f, 0f], 0.7f, 0 },    // every area zero: the first
        { [], 0.5f, -1 },
        { [float.NaN, float.NaN], 0.5f, -1 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_triangle_is_picked_by_its_share_of_the_area(float[] runningSums, float r, int expected) =>
        Assert.Equal(expected, Helpers.PickTriangle(runningSums, r));

    [Fact]
    public void Random_points_lie_on_the_surface_and_never_on_a_zero_area_triangle()
    {
        var mesh = new Mesh(Verts, [0, 1, 2, 3, 4, 5, 6, 7, 8]);
        var random = new GameRandom(11);
        var lower = 0;
        for (var n = 0; n < 2000; n++)
        {
            var p = Helpers.GetRandomPointOnMesh(mesh, random);

            Assert.True(p.X < 50f, $"{p} lies on the sliver, which has no area.");
            Assert.True(p.Y is 0f or 1f && p.X >= 0f && p.Z >= 0f && p.X + p.Z <= 1.0001f, $"{p} is off both triangles.");
            lower += p.Y == 0f ? 1 : 0;
        }

        // Two triangles of equal area share the draws about evenly.
        Assert.InRange(lower, 850, 1150);
    }

    [Fact]
    public void The_running_Worlds_seeded_generator_draws_the_point()
    {
        var mesh = new Mesh(Verts[..3], [0, 1, 2]);
        _ = new HeadlessHost(new HeadlessOptions { Seed = 42 });

        var drawn = Helpers.GetRandomPointOnMesh(mesh);

        Assert.Equal(Helpers.GetRandomPointOnMesh(mesh, new GameRandom(42)), drawn);
    }

    [Fact]
    public void A_mesh_without_triangles_logs_the_fault_and_gives_no_point()
    {
        var host = new HeadlessHost();

        Assert.Throws<InvalidOperationException>(() => Helpers.GetRandomPointOnMesh(new Mesh(Verts, [0, 1])));

        Assert.True(host.World.Log.Contains("triIndex should never be -1"));
    }
}
