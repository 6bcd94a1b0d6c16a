/*
 * Runs the game with a data folder that cannot be created, then checks that it still exits with 0,
 * reports the problem in its output and draws a notice in the final picture.
 */
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class Window_SaveProblems
{
    [WindowFact]
    public void A_data_folder_under_a_file_plays_on_and_the_window_says_progress_cannot_be_saved()
    {
        Display.Require();
        using var folder = new ScratchFolder("sortie-cannot-save");
        var file = Path.Combine(folder.Path, "a-file");
        File.WriteAllText(file, "x");
        var screenshot = Path.Combine(folder.Path, "notice.png");

        // The data path runs through a-file, a regular file, so no directory can be made beneath
        // it.
        var (code, output) = SortieProgram.Run(UntouchedRun.Arguments(Path.Combine(file, "sortie"), screenshot));

        Assert.True(code == 0, $"sortie exited with {code}:\n{output}");
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        Assert.Contains("could not be created", output, StringComparison.Ordinal);

        // The notice's gold title, high on the screen below the top bar (the gold coin stands further up).
        var png = Png.Load(screenshot);
        // The searched strip is 420 by 50 pixels, 21000 in all, of which more than 300 must be
        // gold.
        var gold = png.Count(60, 160, 480, 210, static (r, g, b) => r > 200 && g > 150 && b < 120);
        Assert.True(gold > 300, $"only {gold} gold pixels where the notice's title stands");
    }
}
