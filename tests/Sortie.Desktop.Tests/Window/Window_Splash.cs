using System.Globalization;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// A fresh start in the real window: the splash is the first thing drawn, and the game comes in by itself
/// with no input, in portrait and in landscape. On a fixed step the splash's real time is the frames' sum,
/// so the same frames always show the same thing.
/// </summary>
[Collection(WindowCollection.Name)]
public class Window_Splash(UntouchedRun scratch)
{
    // The splash's night blue.
    private static readonly Func<byte, byte, byte, bool> Night = static (r, g, b) => Math.Abs(r - 31) < 10 && Math.Abs(g - 42) < 10 && Math.Abs(b - 77) < 10;

    [WindowFact]
    public void A_fresh_start_shows_the_splash_first_and_reaches_the_game_by_itself()
    {
        Display.Require();
        foreach (var (width, height) in new[] { (540, 960), (1000, 700) })
        {
            var first = Shot(width, height, frames: 1);
            var night = first.Count(0, 0, width, height, Night);
            Assert.True(night * 2 > width * height, $"at {width}x{height} the first frame is not the splash: {night} of {width * height} pixels are its blue");

            // Half a second in, the game's own logo has faded in: the white letters of its name.
            var splash = Shot(width, height, frames: 30);
            var white = splash.Count(0, height / 4, width, height * 3 / 4, static (r, g, b) => r > 240 && g > 240 && b > 240);
            Assert.True(white > 500, $"at {width}x{height} the splash shows no name ({white} white pixels)");

            var game = Shot(width, height, frames: 150);
            var left = game.Count(0, 0, width, height, Night);
            Assert.True(left * 50 < width * height, $"at {width}x{height} the splash is still up after 150 frames ({left} of its pixels)");
            Assert.True(game.DistinctColours() > 2000, $"at {width}x{height} the game is not drawn: {game.DistinctColours()} colours");
        }
    }

    private Png Shot(int width, int height, int frames)
    {
        var name = $"splash-{width}x{height}-{frames}";
        var picture = Path.Combine(scratch.Folder, name + ".png");
        var (code, output) = SortieProgram.Run(
            [
                "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--screenshot", picture,
                "--data-dir", Path.Combine(scratch.Folder, name + "-data"),
                "--size", $"{width}x{height}",
                "--fixed-delta",
            ]);
        Assert.True(code == 0, $"sortie exited with {code}:\n{output}");
        var png = Png.Load(picture);
        Assert.Equal((width, height), (png.Width, png.Height));
        return png;
    }
}
