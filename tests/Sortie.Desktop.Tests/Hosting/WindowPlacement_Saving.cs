/*
 * Checks how the window's size and place are saved to and loaded from a folder, including the
 * backup used when the main file is broken. The test class is built anew for each case, so each
 * has its own folder, made in the constructor because the tests also write files there directly.
 */
using Sortie.Desktop.Hosting;
using Sortie.Engine.Core;

namespace Sortie.Desktop.Tests.Hosting;

public sealed class WindowPlacement_Saving : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-placement-" + Guid.NewGuid().ToString("N"));

    public WindowPlacement_Saving() => Directory.CreateDirectory(_folder);

    [Fact]
    public void What_is_saved_is_read_back_and_the_previous_one_is_kept_as_the_backup()
    {
        var log = new Log();
        new WindowPlacement(700, 700, 40, 30, false).Save(_folder, log);
        // The second save must move the first placement to the .bak file and leave no .tmp file
        // behind.
        new WindowPlacement(1000, 700, 12, -8, true).Save(_folder, log);

        var warnings = new List<string>();
        Assert.Equal(new WindowPlacement(1000, 700, 12, -8, true), WindowPlacement.Load(_folder, warnings));
        Assert.Empty(warnings);
        Assert.Contains("700", File.ReadAllText(Path.Combine(_folder, WindowPlacement.FileName + ".bak")), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_folder, WindowPlacement.FileName + ".tmp")));
    }

    /// <summary>
    /// The cases are JSON cut off midway, a root that is not an object, a zero width, a width far
    /// too large and a width that is text.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 1000, \"hei")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"width\": 0, \"height\": 700 }")]
    [InlineData("{ \"width\": 99999999, \"height\": 700 }")]
    [InlineData("{ \"width\": \"wide\", \"height\": 700 }")]
    public void A_broken_file_falls_back_to_the_backup_with_a_warning(string broken)
    {
        new WindowPlacement(640, 900, 5, 6, false).Save(_folder, new Log());
        // A single save has no earlier file to keep, so the good copy is put in the backup's place
        // by hand before the main file is spoilt.
        File.Copy(Path.Combine(_folder, WindowPlacement.FileName), Path.Combine(_folder, WindowPlacement.FileName + ".bak"), overwrite: true);
        File.WriteAllText(Path.Combine(_folder, WindowPlacement.FileName), broken);

        var warnings = new List<string>();
        Assert.Equal(new WindowPlacement(640, 900, 5, 6, false), WindowPlacement.Load(_folder, warnings));
        Assert.Single(warnings);
    }

    [Fact]
    public void Without_a_file_there_is_no_placement_and_a_size_without_a_place_opens_where_the_system_puts_it()
    {
        Assert.Null(WindowPlacement.Load(_folder, []));

        File.WriteAllText(Path.Combine(_folder, WindowPlacement.FileName), "{ \"width\": 800, \"height\": 600 }");
        var placement = WindowPlacement.Load(_folder, []);
        // With no x and y in the file the size still counts, and HasPosition is false.
        Assert.Equal((800, 600, false), (placement!.Width, placement.Height, placement.HasPosition));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A scratch folder in the temporary directory may be left behind; it is never read again.
        }
    }
}
