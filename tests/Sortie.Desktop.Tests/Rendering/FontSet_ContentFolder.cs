/*
 * Checks which font file FontPath picks: the one in the given content folder if it has one,
 * otherwise the shipped one, also for a null folder.
 */
using Quarn;
using Sortie.Desktop.Rendering;
using Sortie.Desktop.Tests.Support;

namespace Sortie.Desktop.Tests.Rendering;

/// <summary>The letters come from the content folder played, and from the shipped font where that folder has none.</summary>
public class FontSet_ContentFolder
{
    /// <summary>
    /// Made a full path because FontPath's results are compared with it as text.
    /// </summary>
    private static string Shipped => Path.GetFullPath(Path.Combine(ContentNames.DefaultDirectory, FontSet.FontsFolder, FontSet.FileName));

    [Fact]
    public void A_content_folder_with_its_own_font_is_drawn_in_it_and_one_without_in_the_shipped_one()
    {
        using var own = new ScratchFolder("sortie-fonts");
        Directory.CreateDirectory(Path.Combine(own.Path, FontSet.FontsFolder));
        var ownFont = Path.Combine(own.Path, FontSet.FontsFolder, FontSet.FileName);
        // One byte will do, as the choice must rest on the file being there and not on its
        // content.
        File.WriteAllBytes(ownFont, [0]);
        using var levelsOnly = new ScratchFolder("sortie-fonts");

        Assert.Equal(Path.GetFullPath(ownFont), FontSet.FontPath(own.Path));
        Assert.Equal(Shipped, FontSet.FontPath(levelsOnly.Path));
        Assert.Equal(Shipped, FontSet.FontPath(null));
        Assert.Equal(Shipped, FontSet.FontPath(ContentNames.DefaultDirectory));
    }
}
