/*
 * Checks a game screenshot against positions measured separately. The test copies the shipped
 * content into the scratch folder, adds its own level there, runs the program on it, and has
 * BoardLayout measure that level from the same folder at the same size and frame count. The
 * measured tray and soldier positions are then searched for wood and soldier colours in the
 * picture. The level has to be written before both the run and the measurement, since both read
 * it.
 */
using System.Globalization;
using Quarn;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary>
/// A level made for looking: two trays set unevenly left and right, front and back, each with soldiers of one
/// colour. Taps are picked through the engine's camera, so the picture must put every tray and soldier on
/// the pixel that camera does, and never mirrored.
/// </summary>
[Collection(WindowCollection.Name)]
public class Window_ProbeLevel(UntouchedRun scratch)
{
    private const int Frames = 90;

    /// <summary>
    /// The x positions -3.3 and 2.1 flip to 3.3 and -2.1, so neither tray lands on the other when
    /// mirrored; with symmetric trays the mirror check would find wood and fail on a correct
    /// picture.
    /// </summary>
    private const string Level = """
        {
          "$schema": "../schema/level.schema.json",
          "soldierTypeCount": 2,
          "startDealCount": 0,
          "levelWaves": [ { "time": 300.0, "wavePrefab": "W_Intro" } ],
          "tutorialTrays": [
            { "index": 0, "soldiers": [0, 0] },
            { "index": 1, "soldiers": [1, 1] }
          ],
          "trays": [
            { "position": [-3.3, 0.0, -3.0], "places": 3 },
            { "position": [2.1, 0.0, -8.5], "places": 3 }
          ],
          "wavesPosition": [0.0, 0.0, 22.0],
          "mechanics": { "wallPosition": [0.0, 0.0, 1.0], "wallWidth": 9.0, "battleFieldStartZ": 16.0 },
          "environment": "Meadow"
        }
        """;

    [WindowFact]
    public void Trays_and_soldiers_are_drawn_where_the_engine_camera_sees_them()
    {
        Display.Require();
        var content = Path.Combine(scratch.Folder, "probe-content");
        Copy(ContentNames.DefaultDirectory, content);
        File.WriteAllText(Path.Combine(content, ContentNames.LevelsFolder, "Probe.json"), Level);
        var screenshot = Path.Combine(scratch.Folder, "probe.png");

        var (code, output) = SortieProgram.Run(
        [
            "--content-dir", content, "--level", "Probe", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot", screenshot, "--data-dir", Path.Combine(scratch.Folder, "probe-data"), "--size", "600x900", "--fixed-delta",
        ]);

        Assert.True(code == 0, $"sortie exited with {code}:\n{output}");
        var png = Png.Load(screenshot);
        var layout = BoardLayout.Measure(600, 900, Frames, content, "Probe");
        Assert.Equal(2, layout.Trays.Length);
        // Two trays with two soldiers each in tutorialTrays give four.
        Assert.Equal(4, layout.Soldiers.Length);
        foreach (var tray in layout.Trays)
        {
            var wood = Picture.WoodAround(png, tray, reach: 30);
            Assert.True(wood > 60, $"only {wood} wooden pixels around the tray the engine sees at {tray}");
        }

        // Where a mirrored view would put the trays there is no tray.
        foreach (var tray in layout.Trays)
        {
            // At 600 pixels wide, a tray at x 200 is looked for at 400.
            var mirrored = tray with { X = png.Width - tray.X };
            Assert.True(Picture.WoodAround(png, mirrored, reach: 20) < 20, $"wood at {mirrored}, where only a mirrored view would draw a tray");
        }

        Picture.AssertSoldiersInTheirColours(png, layout, Picture.SoldierColours());
    }

    /// <summary>
    /// File.Copy throws if the target exists, so the destination must not already hold these files.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
