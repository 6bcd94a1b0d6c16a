/*
 * Checks the picture taken by the shared untouched run, without starting the game itself. The
 * run's exit code is asserted first, then the picture's size and variety of colours, and last the
 * trays, soldiers and caption at their expected places.
 */
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class Window_Screenshot(UntouchedRun run)
{
    [WindowFact]
    public void The_first_level_is_drawn_with_its_board_its_soldiers_and_the_hud()
    {
        Display.Require();
        Assert.True(run.ExitCode == 0, $"sortie exited with {run.ExitCode}:\n{run.Output}");
        var png = Png.Load(run.Screenshot);
        Assert.Equal((UntouchedRun.Width, UntouchedRun.Height), (png.Width, png.Height));

        // A finished picture, not a flat fill or a debug view.
        Assert.True(png.DistinctColours() > 2000, $"only {png.DistinctColours()} colours in the picture");

        // Measured at the run's own size and frame count, so that the positions belong to the same
        // moment as the picture.
        var layout = BoardLayout.Measure(UntouchedRun.Width, UntouchedRun.Height, UntouchedRun.Frames);
        foreach (var tray in layout.Trays)
        {
            var wood = Picture.WoodAround(png, tray);
            Assert.True(wood > 60, $"only {wood} wooden pixels around the tray drawn at {tray}");
        }

        Picture.AssertSoldiersInTheirColours(png, layout, Picture.SoldierColours());

        // The level caption at the top: white letters with a dark outline.
        var (x0, x1, y1) = (png.Width * 3 / 10, png.Width * 7 / 10, png.Height / 10);
        // Both counts cover the middle 40 percent of the width in the top tenth; needing white and
        // dark together keeps a plain bright or dark area from passing as lettering.
        var white = png.Count(x0, 0, x1, y1, static (r, g, b) => r > 240 && g > 240 && b > 240);
        var ink = png.Count(x0, 0, x1, y1, static (r, g, b) => r < 80 && g < 80 && b < 100);
        Assert.True(white > 150 && ink > 150, $"the caption area has {white} white and {ink} outline pixels");
    }
}
