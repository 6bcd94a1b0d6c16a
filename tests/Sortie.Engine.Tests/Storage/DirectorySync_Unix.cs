/*
 * Checks that syncing a folder returns null on success and, on Linux and macOS, a text starting
 * with the failed operation for a missing folder, rather than throwing.
 */
using Sortie.Engine.Storage;

namespace Sortie.Engine.Tests.Storage;

public sealed class DirectorySync_Unix : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Syncs_a_real_folder_and_reports_a_missing_one()
    {
        Assert.Null(DirectorySync.Sync(_folder.Path));
        var missing = DirectorySync.Sync(Path.Combine(_folder.Path, "absent"));
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            Assert.NotNull(missing);
            Assert.StartsWith("open:", missing);
        }
    }
}
