using System.Numerics;
using Quarn;
using Sortie.Engine.Core;

namespace Sortie.Desktop.Tests.Support;

/// <summary>What the window tests look for in a screenshot: wood around trays, each soldier in its own colour.</summary>
internal static class Picture
{
    /// <summary>The tray body and rim: warm browns, well apart from the sand and the grass.</summary>
    public static bool IsWood(byte r, byte g, byte b) => r > g + 30 && g > b + 20 && r is > 100 and < 245 && b < 140;

    public static int WoodAround(Png png, Vector2 point, int reach = 40) =>
        png.Count(
            Math.Clamp((int)point.X - reach, 0, png.Width),
            Math.Clamp((int)point.Y - reach, 0, png.Height),
            Math.Clamp((int)point.X + reach, 0, png.Width),
            Math.Clamp((int)point.Y + reach, 0, png.Height),
            IsWood);

    /// <summary>The soldier colours of the shipped tuning record.</summary>
    public static Color[] SoldierColours() => [.. GameContent.Load().Properties.soldierMaterials.Select(m => m.Color)];

    /// <summary>
    /// Fails unless every soldier's point shows, of all soldier colours, the soldier's own: light and shade may
    /// change how bright a body is, not which colour it is nearest.
    /// </summary>
    public static void AssertSoldiersInTheirColours(Png png, BoardLayout layout, Color[] palette)
    {
        foreach (var (point, color) in layout.Soldiers)
        {
            var seen = Mean(png, (int)MathF.Round(point.X), (int)MathF.Round(point.Y));
            var nearest = palette.MinBy(c => Distance(seen, c));
            Assert.True(nearest == color, $"the soldier at {point} should look {color}, but the picture has {seen} there");
        }
    }

    private static Vector3 Mean(Png png, int cx, int cy)
    {
        var sum = Vector3.Zero;
        for (var y = cy - 1; y <= cy + 1; y++)
        {
            for (var x = cx - 1; x <= cx + 1; x++)
            {
                var (r, g, b) = png[Math.Clamp(x, 0, png.Width - 1), Math.Clamp(y, 0, png.Height - 1)];
                sum += new Vector3(r, g, b);
            }
        }

        return sum / (9f * 255f);
    }

    private static float Distance(Vector3 seen, Color c)
    {
        static Vector3 Chroma(Vector3 v) => v / MathF.Max(v.X + v.Y + v.Z, 1e-3f);
        return Vector3.DistanceSquared(Chroma(seen), Chroma(new Vector3(c.R, c.G, c.B)));
    }
}
