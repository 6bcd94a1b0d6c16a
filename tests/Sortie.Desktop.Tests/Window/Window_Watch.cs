using System.Text;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Window;

/// <summary><c>--level L --watch</c> in the real window: a saved level is rebuilt in play; a broken save is shown, not loaded.</summary>
[Collection(WindowCollection.Name)]
public class Window_Watch(UntouchedRun scratch)
{
    private const string Level = "L3_2";

    [WindowFact]
    public void A_saved_level_file_is_rebuilt_in_the_running_window()
    {
        Display.Require();
        var (log, before, after) = Watch("rebuilt", level => level.Replace("\"places\": 4", "\"places\": 3", StringComparison.Ordinal));

        Assert.Contains($"Reloaded {Level}", log, StringComparison.Ordinal);
        Assert.DoesNotContain("does not validate", log, StringComparison.Ordinal);

        // The trays are shorter now: the board looks otherwise than before the save.
        Assert.True(after.CountDifferent(before, 0, 500, after.Width, after.Height) > 2000, "the board did not change after the save");
    }

    [WindowFact]
    public void A_broken_save_shows_its_faults_and_the_old_board_plays_on()
    {
        Display.Require();
        var (log, before, after) = Watch("broken", level => level.Replace("\"startDealCount\"", "\"startDealCount\": \"lots\", \"x\"", StringComparison.Ordinal));

        Assert.Contains("does not validate", log, StringComparison.Ordinal);
        Assert.DoesNotContain($"Reloaded {Level}", log, StringComparison.Ordinal);

        // The faults' dark red panel covers the top of the screen; the board below is the old one, still in play.
        var red = after.Count(40, 40, 500, 200, (r, g, b) => r > g + 40 && r > b + 30 && r < 200);
        Assert.True(red > 10000, $"no fault panel on the screen ({red} red pixels)");
        Assert.True(Picture.WoodAround(after, new System.Numerics.Vector2(270, 800), 200) > 500, "the old board is gone");
        Assert.True(after.CountDifferent(before, 0, 0, after.Width, 250) > 5000, "the top of the screen did not change");
    }

    /// <summary>Plays the level with --watch, saves an edit of its file two seconds in, and returns the log and pictures before and after.</summary>
    private (string Log, Png Before, Png After) Watch(string name, Func<string, string> edit)
    {
        var content = Path.Combine(scratch.Folder, name + "-content");
        ContentCopy.Make(BotRecording.Shipped.Directory, content);
        var data = Path.Combine(scratch.Folder, name + "-data");
        var report = Path.Combine(scratch.Folder, name + "-presses.txt");
        var before = Path.Combine(scratch.Folder, name + "-before.png");
        var after = Path.Combine(scratch.Folder, name + "-after.png");
        var common = new[] { "--level", Level, "--content-dir", content, "--size", "540x960", "--fixed-delta" };

        var (code, output) = SortieProgram.Run([.. common, "--frames", "240", "--screenshot", before, "--data-dir", data + "-untouched"]);
        Assert.True(code == 0, output);

        var printed = new StringBuilder();
        using var game = SortieProgram.Start([.. common, "--watch", "--frames", "480", "--screenshot", after, "--data-dir", data, "--report-presses", report], printed);
        Xdo.WaitForWindow(game, report, printed);
        Thread.Sleep(1500);
        var file = Path.Combine(content, "_Levels", Level + ".json");
        File.WriteAllText(file, edit(File.ReadAllText(file)));
        code = SortieProgram.WaitForExit(game, printed);
        Assert.True(code == 0, SortieProgram.Text(printed));
        return (File.ReadAllText(Path.Combine(data, "sortie.log")), Png.Load(before), Png.Load(after));
    }
}
