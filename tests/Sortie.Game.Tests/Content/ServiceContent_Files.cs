/*
 * Contrasts two service files that are treated differently when something is wrong with them. The
 * test device list may be absent or broken: the content still loads, the list counts as empty and
 * the game starts. The splash file is required, and its timings must be in range. Each case
 * damages a fresh content folder, validates it and compares the single fault reported.
 */
using System.Text.Json.Nodes;
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Content;

public class ServiceContent_Files
{
    [Fact]
    public void The_shipped_test_device_list_is_empty()
    {
        Assert.Empty(GameContent.Load().TestDevices.IDs);
    }

    /// <summary>
    /// A null fault means the report must stay empty. The other cases give only the start of the
    /// message, since the rest of a broken-JSON fault is parser detail.
    /// </summary>
    [Theory]
    [InlineData("missing", null)]
    [InlineData("not JSON", "TestDevices.json: (file): broken JSON")]
    [InlineData("a number for an identifier", "TestDevices.json: IDs[0]: expected string, found a number 7")]
    public void A_missing_or_broken_test_device_list_counts_as_empty_and_the_game_still_starts(string what, string? fault)
    {
        using var folder = new ContentFolder();
        switch (what)
        {
            case "missing":
                File.Delete(folder.PathOf(ContentNames.TestDevicesFile));
                break;
            case "not JSON":
                folder.Write(ContentNames.TestDevicesFile, "{ \"IDs\": [");
                break;
            // Covers the wrong-type case: the file is valid JSON with the list [7], so it is the
            // schema that objects and not the parser.
            default:
                folder.Edit(ContentNames.TestDevicesFile, o => o["IDs"] = new JsonArray(7));
                break;
        }

        var report = ContentValidator.Validate(folder.Directory);
        if (fault is null)
        {
            Assert.Empty(report.Faults);
        }
        else
        {
            Assert.StartsWith(fault, Assert.Single(report.Faults).ToString(), StringComparison.Ordinal);
        }

        // Loading goes ahead on the same folder the validator has just faulted, which sets this
        // file apart from the other content.
        var content = GameContent.Load(folder.Directory);
        Assert.Empty(content.TestDevices.IDs);
        var host = new HeadlessHost();
        SortieGame.Start(host.World, content);
        host.Step(2);
        Assert.NotNull(Quarn.Game.currentLevel);
        // A warning must appear exactly when there is a fault: a broken file is logged, while a
        // missing one passes in silence.
        Assert.Equal(fault is not null, host.World.Log.Entries.Any(e => e.Level == LogLevel.Warn && e.Message.Contains(ContentNames.TestDevicesFile, StringComparison.Ordinal)));
    }

    /// <summary>
    /// A forced timeout of 0 is already refused, while the second logo's length is tried with -1.
    /// The text after the field name is left open.
    /// </summary>
    [Theory]
    [InlineData("forvedTimeoutSeconds", 0, "Splash.json: forvedTimeoutSeconds: ")]
    [InlineData("secondLogoLength", -1, "Splash.json: secondLogoLength: ")]
    public void A_splash_that_could_not_time_itself_is_refused(string field, double value, string fault)
    {
        using var folder = new ContentFolder();
        folder.Edit(ContentNames.SplashFile, o => o[field] = value);
        var report = ContentValidator.Validate(folder.Directory);
        Assert.StartsWith(fault, Assert.Single(report.Faults).ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_splash_file_is_a_fault()
    {
        using var folder = new ContentFolder();
        File.Delete(folder.PathOf(ContentNames.SplashFile));
        // "(file)" stands where a field path would be, because the fault concerns the whole file.
        Assert.Equal("Splash.json: (file): the file is missing", Assert.Single(ContentValidator.Validate(folder.Directory).Faults).ToString());
    }
}
