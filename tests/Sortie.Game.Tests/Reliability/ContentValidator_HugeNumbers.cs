/*
 * Swaps one shipped property for a number far out of range, then asks both the validator and the
 * loader about the same folder. The validator must report the exact line, and the loader must
 * refuse with its own exception type rather than an overflow or format error.
 */
using Quarn;
using Sortie.Game.Tests.Content;

namespace Sortie.Game.Tests.Reliability;

/// <summary>Numbers no content could mean (past any float or decimal) are a fault line, never a crash of the checks.</summary>
public class ContentValidator_HugeNumbers
{
    [Theory]
    [InlineData("\"trayLayerMask\": [6]", "\"trayLayerMask\": [1e30]", "Properties.json: trayLayerMask[0]: 1e30 is too large a number")]
    [InlineData("\"trayLayerMask\": [6]", "\"trayLayerMask\": [-1e30]", "Properties.json: trayLayerMask[0]: -1e30 is too large a number")]
    [InlineData("\"groundLayerMask\": [8]", "\"groundLayerMask\": [8, 1e308]", "Properties.json: groundLayerMask[1]: 1e308 is too large a number")]
    [InlineData("\"groundLayerMask\": [8]", "\"groundLayerMask\": [1e400]", "Properties.json: groundLayerMask[0]: 1e400 is too large a number")]
    [InlineData("\"wallHealth\": 100", "\"wallHealth\": 1e400", "Properties.json: wallHealth: 1e400 is too large a number")]
    public void Validate_names_the_field_instead_of_crashing(string shipped, string broken, string expected)
    {
        using var folder = new ContentFolder();
        var text = folder.Read(ContentNames.PropertiesFile);
        // Stops the test with a clear message if the shipped text no longer holds the snippet;
        // `ReplaceFirst` depends on finding it.
        Assert.Contains(shipped, text, StringComparison.Ordinal);
        folder.Write(ContentNames.PropertiesFile, ReplaceFirst(text, shipped, broken));

        var report = ContentValidator.Validate(folder.Directory);

        Assert.Contains(expected, report.Faults.Select(f => f.ToString()));
        Assert.Throws<ContentException>(() => GameContent.Load(folder.Directory));
    }

    /// <summary>
    /// Changes only the first occurrence, unlike `string.Replace`. The snippet must be present,
    /// since an index of -1 makes the slice throw.
    /// </summary>
    private static string ReplaceFirst(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }
}
