using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class Window_Screenshot(UntouchedRun run)
{
    [WindowFact]
    public void The_first_level_is_drawn_with_its_board_its_soldiers_in_place_and_the_hud()
    {
        Display.Require();
        Assert.True(run.ExitCode == 0, $"sortie exited with {run.ExitCode}:\n{run.Output}");
        var png = Png.Load(run.Screenshot);
        Assert.Equal((UntouchedRun.Width, UntouchedRun.Height), (png.Width, png.Height));

        // A finished picture, not a flat fill or a debug view.
        Assert.True(png.DistinctColours() > 2000, $"only {png.DistinctColours()} colours in the picture");

        var level = FirstLevel.Layout(UntouchedRun.Width, UntouchedRun.Height, UntouchedRun.Frames);
        foreach (var tray in level.Trays)
        {
            var wood = png.Count(Box(tray.X - 40), Box(tray.Y - 40, png.Height), Box(tray.X + 40), Box(tray.Y + 40, png.Height), IsWood);
            Assert.True(wood > 60, $"only {wood} wooden pixels around the tray drawn at {tray}");
        }

        // Each soldier shows in its own colour exactly where the engine's camera puts it: the picture
        // agrees with the ray that picks the board, and is not mirrored.
        var palette = level.Soldiers.Select(s => s.Color).Distinct().ToArray();
        Assert.True(palette.Length >= 2, "the first level should show soldiers of at least two colours");
        foreach (var (point, color) in level.Soldiers)
        {
            var seen = Mean(png, (int)MathF.Round(point.X), (int)MathF.Round(point.Y));
            var nearest = palette.MinBy(c => Distance(seen, c));
            Assert.True(nearest == color, $"the soldier at {point} should look {color} but the picture has {seen} there");
        }

        // The level caption at the top: white letters with a dark outline.
        var (x0, x1, y1) = (png.Width * 3 / 10, png.Width * 7 / 10, png.Height / 10);
        var white = png.Count(x0, 0, x1, y1, static (r, g, b) => r > 240 && g > 240 && b > 240);
        var ink = png.Count(x0, 0, x1, y1, static (r, g, b) => r < 80 && g < 80 && b < 100);
        Assert.True(white > 150 && ink > 150, $"the caption area has {white} white and {ink} outline pixels");
    }

    private static bool IsWood(byte r, byte g, byte b) => r > g + 30 && g > b + 20 && r is > 100 and < 245 && b < 140;

    private static int Box(float x) => Math.Clamp((int)x, 0, UntouchedRun.Width);

    private static int Box(float y, int height) => Math.Clamp((int)y, 0, height);

    private static (float R, float G, float B) Mean(Png png, int cx, int cy)
    {
        float r = 0, g = 0, b = 0;
        for (var y = cy - 1; y <= cy + 1; y++)
        {
            for (var x = cx - 1; x <= cx + 1; x++)
            {
                var p = png[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
            }
        }

        return (r / 9f / 255f, g / 9f / 255f, b / 9f / 255f);
    }

    /// <summary>Distance in chroma, so that light and shade on a body do not change which colour it is nearest.</summary>
    private static float Distance((float R, float G, float B) seen, Sortie.Engine.Core.Color c)
    {
        static (float, float, float) Chroma(float r, float g, float b)
        {
            var sum = MathF.Max(r + g + b, 1e-3f);
            return (r / sum, g / sum, b / sum);
        }

        var (a1, a2, a3) = Chroma(seen.R, seen.G, seen.B);
        var (b1, b2, b3) = Chroma(c.R, c.G, c.B);
        return ((a1 - b1) * (a1 - b1)) + ((a2 - b2) * (a2 - b2)) + ((a3 - b3) * (a3 - b3));
    }
}
