/*
 * Runs the desktop command in process and checks what a user or script would see: the exit code
 * and the printed lines. Arguments beginning with validate only check a folder, while arguments
 * without that word take the play route, which checks the content before opening a window. Both
 * routes print content faults to the output writer, and play adds its own explanation to the error
 * writer. Exit code 1 stands for any refusal here and 0 for sound content.
 */
using Quarn;
using Sortie.Desktop;

namespace Sortie.Game.Tests.Content;

public class SortieCommand_Validate
{
    [Fact]
    public void A_broken_folder_prints_its_fault_lines_and_exits_1()
    {
        using var folder = new ContentFolder();
        // The twelve catalogue levels have indexes 0 to 11, so 12 is the first value outside.
        folder.Edit("Levels.json", c => c["levelLoopStartIndex"] = 12);
        folder.Edit("Waves/W_Intro.json", w => w["enemies"]![0]!["hitRate"] = -1);
        var output = new StringWriter();

        var code = SortieCommand.Run(["validate", folder.Directory], output);

        Assert.Equal(1, code);
        // The whole list is compared, so the order of the faults and the absence of any extra
        // line, such as a closing summary, are checked too.
        Assert.Equal(
            ["Levels.json: levelLoopStartIndex: 12 is outside the 12 catalogue levels", "Waves/W_Intro.json: enemies[0].hitRate: -1 is below the minimum 0.05"],
            Lines(output));
    }

    [Fact]
    public void The_shipped_folder_is_reported_sound_with_its_file_count_and_exits_0()
    {
        var output = new StringWriter();

        var code = SortieCommand.Run(["validate", ContentFolder.Shipped], output);

        Assert.Equal(0, code);
        // The expected count comes from the validator itself, so adding a level or wave does not
        // break this test.
        var files = ContentValidator.Validate(ContentFolder.Shipped).FilesChecked;
        Assert.Equal([$"content OK: {files} files"], Lines(output));
    }

    [Fact]
    public void Without_a_folder_validate_checks_the_content_beside_the_program()
    {
        var output = new StringWriter();

        var code = SortieCommand.Run(["validate"], output);

        Assert.Equal(0, code);
        Assert.StartsWith("content OK: ", Assert.Single(Lines(output)));
    }

    [Fact]
    public void A_missing_folder_is_a_fault_not_a_crash()
    {
        // A new GUID in the name makes sure that no such folder exists from an earlier run.
        var missing = Path.Combine(Path.GetTempPath(), "sortie-no-such-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();

        var code = SortieCommand.Run(["validate", missing], output);

        Assert.Equal(1, code);
        // Only the ending is compared; what the line puts before it is left open.
        Assert.EndsWith("(file): the content folder does not exist", Assert.Single(Lines(output)));
    }

    [Fact]
    public void Play_checks_the_content_first_and_opens_no_window_on_broken_content()
    {
        using var folder = new ContentFolder();
        folder.Edit("Waves/W_Intro.json", w => w["enemies"]![0]!["hitRate"] = -1);
        var output = new StringWriter();
        var error = new StringWriter();

        var code = SortieCommand.Run(["--content-dir", folder.Directory], output, error);

        Assert.Equal(1, code);
        // The fault lines read the same as under validate, so output can be handled alike for both
        // routes.
        Assert.Equal(["Waves/W_Intro.json: enemies[0].hitRate: -1 is below the minimum 0.05"], Lines(output));
        // The message gives the full path, hence GetFullPath on the expected side.
        Assert.Contains($"the content in {Path.GetFullPath(folder.Directory)} does not validate", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Play_without_its_content_folder_names_the_folder_it_looked_in()
    {
        var missing = Path.Combine(Path.GetTempPath(), "sortie-no-such-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var error = new StringWriter();

        var code = SortieCommand.Run(["--content-dir", missing], output, error);

        Assert.Equal(1, code);
        // A missing folder is reported on the error writer, unlike under validate, where it is a
        // fault line in the output.
        Assert.Contains($"there is no content folder at {missing}", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Splitting on the line feed and trimming removes any carriage return, so the same
    /// expectations hold on Windows and elsewhere. Empty lines are dropped and therefore never
    /// checked.
    /// </summary>
    private static string[] Lines(StringWriter output) =>
        output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
