/*
 * Guards the shortcut that lets unchanged files skip schema checking, by making sure it can never
 * hide a fault or alter a result. Each test works on its own content folder, validates or loads
 * it, then disturbs either a content file or the stored passes and validates again.
 */
using Quarn;

namespace Sortie.Game.Tests.Content;

/// <summary>A file read again unchanged skips its schema; anything else about it is checked as before.</summary>
public class SchemaPasses_Reuse
{
    [Fact]
    public void A_file_changed_after_it_passed_is_checked_against_its_schema_again()
    {
        using var folder = new ContentFolder();
        Assert.True(ContentValidator.Validate(folder.Directory).IsValid);

        folder.Edit("_Levels/L2_1.json", l => l["trays"]![1]!["places"] = "four");

        // The second run matters: a file that failed must not be remembered as passed, so the same
        // single fault has to appear again.
        for (var run = 0; run < 2; run++)
        {
            var report = ContentValidator.Validate(folder.Directory);
            Assert.Equal(["_Levels/L2_1.json: trays[1].places: expected integer, found text \"four\""], report.Faults.Select(f => f.ToString()));
        }
    }

    [Fact]
    public void Content_read_from_its_passes_gives_the_same_report_and_the_same_levels()
    {
        using var folder = new ContentFolder();
        var first = GameContent.TryLoad(folder.Directory, out var checkedReport);
        SchemaPasses.Reset();
        var again = GameContent.TryLoad(folder.Directory, out var passedReport);

        Assert.NotNull(first);
        Assert.NotNull(again);
        // Files taken from their passes still count as checked, so the total does not depend on
        // which way they were read.
        Assert.Equal(checkedReport.FilesChecked, passedReport.FilesChecked);
        Assert.Empty(passedReport.Faults);
        Assert.Equal(first.FindLevel("L3_2")!.Trays.Count, again.FindLevel("L3_2")!.Trays.Count);
    }

    [Fact]
    public void A_damaged_passes_file_only_means_checking_again()
    {
        using var folder = new ContentFolder();
        // None of these lines can be a hexadecimal digest: plain words, sixty-four letters z and
        // an empty line. Writing replaces whatever the passes file held.
        File.WriteAllLines(Path.Combine(SchemaPasses.Folders[0], SchemaPasses.FileName), ["not a digest", new string('z', 64), string.Empty]);
        SchemaPasses.Reset();
        // A real fault is planted as well, so a validator that let files through because of the
        // damaged passes would report nothing and fail here.
        folder.Edit("Properties.json", p => p.Remove("wallHealth"));

        var report = ContentValidator.Validate(folder.Directory);

        Assert.Equal(["Properties.json: wallHealth: required field is missing"], report.Faults.Select(f => f.ToString()));
    }
}
