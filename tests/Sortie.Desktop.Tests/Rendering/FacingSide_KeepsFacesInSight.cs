using System.Numerics;
using Sortie.Desktop.Rendering;

namespace Sortie.Desktop.Tests.Rendering;

/// <summary>
/// A figure drawn from one side without the faces turned away from it must still have every face the eye can see:
/// a face left out by mistake is a hole in a soldier.
/// </summary>
public class FacingSide_KeepsFacesInSight
{
    [Theory]
    [InlineData(1.5f)]
    [InlineData(2.5f)]
    [InlineData(8f)]
    [InlineData(40f)]
    public void EveryFaceTurnedToTheEye_IsKept(float distance)
    {
        var figure = new MeshData();
        figure.Capsule(new Vector3(0f, 0.27f, 0f), 0.54f, 0.23f, 3, 10);
        figure.Sphere(new Vector3(0f, 0.9f, 0f), 0.2f, 5, 10);
        figure.Sphere(new Vector3(0.285f, 0.4f, 0.03f), 0.085f, 3, 4);
        var bounds = figure.Bounds();
        var center = new Vector3(bounds.X, bounds.Y, bounds.Z);
        var random = new Random(5);
        var seen = 0;
        var leftOut = 0;
        for (var n = 0; n < 400; n++)
        {
            var way = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var eye = center + (way * distance * (0.6f + random.NextSingle()));
            var side = FacingSide.Pick(center, bounds.W, eye);
            if (side < 0)
            {
                continue;
            }

            seen++;
            var kept = figure.WithoutFacing(FacingSide.Directions[side], FacingSide.Cosine) ?? figure;
            var corners = new HashSet<(Vector3, Vector3, Vector3)>();
            for (var t = 0; t < kept.IndexCount / 3; t++)
            {
                corners.Add(kept.Corners(t));
            }

            leftOut += (figure.IndexCount - kept.IndexCount) / 3;
            for (var t = 0; t < figure.IndexCount / 3; t++)
            {
                var (a, b, c) = figure.Corners(t);
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), a - eye) <= 0f)
                {
                    Assert.Contains((a, b, c), corners);
                }
            }
        }

        // Not a test of nothing: most eyes pick a side, and sides do leave faces out.
        Assert.True(seen > 100, $"{seen} of 400 eyes picked a side");
        Assert.True(leftOut > seen * 20, $"{leftOut} faces left out over {seen} sides");
    }
}
