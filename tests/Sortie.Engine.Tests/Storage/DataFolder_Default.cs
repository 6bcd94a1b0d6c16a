/*
 * Checks where the data folder lies; Resolve takes the platform and its paths as arguments, so
 * both conventions run on any machine.
 */
using Sortie.Engine.Storage;

namespace Sortie.Engine.Tests.Storage;

public class DataFolder_Default
{
    /// <summary>
    /// On Linux the xdg path counts only when it is absolute, otherwise the local data folder is
    /// used; elsewhere it is ignored.
    /// </summary>
    [Theory]
    [InlineData(true, "/xdg/data", "/home/ann", "/home/ann/.local/share", "/xdg/data/sortie")]
    [InlineData(true, null, "/home/ann", "/home/ann/.local/share", "/home/ann/.local/share/sortie")]
    [InlineData(true, "", "/home/ann", "/home/ann/.local/share", "/home/ann/.local/share/sortie")]
    [InlineData(true, "relative/data", "/home/ann", "/home/ann/.local/share", "/home/ann/.local/share/sortie")]
    [InlineData(false, "/xdg/data", "/Users/ann", "/Users/ann/AppData", "/Users/ann/AppData/Sortie")]
    public void Follows_the_platform_convention(bool linux, string? xdg, string home, string localAppData, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(linux, xdg, home, localAppData));
    }

    [Fact]
    public void The_folder_of_this_machine_ends_in_sortie()
    {
        var dir = DataFolder.DefaultDataDirectory();
        Assert.True(Path.IsPathRooted(dir));
        // Case is ignored because the name is capitalised off Linux.
        Assert.Equal("sortie", Path.GetFileName(dir), StringComparer.OrdinalIgnoreCase);
    }
}
