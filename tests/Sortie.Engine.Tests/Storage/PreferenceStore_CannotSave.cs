using Sortie.Engine.Core;
using Sortie.Engine.Hosting;
using Sortie.Engine.Storage;
using Sortie.Engine.Time;

namespace Sortie.Engine.Tests.Storage;

/// <summary>A data folder that cannot be made, or a disk that refuses a write: the game plays on in memory and says so.</summary>
public sealed class PreferenceStore_CannotSave : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("sub")]
    [InlineData("sub/deeper")]
    public void A_folder_under_a_file_plays_on_in_memory_and_reports_once_where_it_tried(string below)
    {
        // A path under a plain file cannot become a folder, whoever runs the test (chmod does not stop root).
        var file = Path.Combine(_folder.Path, "not-a-folder");
        File.WriteAllText(file, "x");
        var folder = Path.Combine(file, below);

        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = folder });
        var prefs = host.World.Preferences;
        prefs.SetInt("coins", 7);
        host.Step(2);
        prefs.SetInt("coins", 8);
        host.Step();

        Assert.Equal(8, prefs.GetInt("coins"));
        Assert.True(prefs.CannotSave);
        Assert.Equal(1, prefs.SaveFailures);
        Assert.Equal(Path.GetFullPath(folder), prefs.Folder);
        Assert.False(Directory.Exists(folder));
        Assert.Single(host.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains(Path.GetFullPath(folder), StringComparison.Ordinal) && e.Message.Contains("could not be created", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_a_full_disk_refused_is_tried_again_later_without_a_new_change()
    {
        var clock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0));
        var disk = new FillingDisk();
        var prefs = PreferenceStore.Open(_folder.Path, new Log(), clock, disk);
        prefs.SetInt("coins", 1);
        prefs.FlushIfChanged();

        disk.Full = true;
        prefs.SetInt("coins", 2);
        prefs.FlushIfChanged();
        Assert.True(prefs.CannotSave);
        Assert.Equal(1, _folder.StoredInt("coins"));

        // Space comes back; nothing changes any more, yet the owed write lands once the retry is due.
        disk.Full = false;
        clock.Advance(TimeSpan.FromSeconds(1));
        prefs.FlushIfChanged();
        Assert.Equal(1, _folder.StoredInt("coins"));
        clock.Advance(PreferenceStore.RetryInterval);
        prefs.FlushIfChanged();

        Assert.Equal(2, _folder.StoredInt("coins"));
        Assert.False(prefs.CannotSave);
        Assert.Equal(1, prefs.SaveFailures);
        Assert.Equal(["prefs.json", "prefs.json.bak"], _folder.FileNames());
    }

    [Fact]
    public void Space_that_came_back_before_quit_saves_the_reward_at_quit()
    {
        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _folder.Path });
        var prefs = host.World.Preferences;
        prefs.SetInt("coins", 10);
        host.Step();

        // A folder where the temporary file must go refuses the write as a full disk would.
        var obstacle = _folder.Prefs + ".tmp";
        Directory.CreateDirectory(obstacle);
        prefs.SetInt("coins", 20);
        host.Step();
        Assert.True(prefs.CannotSave);

        Directory.Delete(obstacle);
        host.World.Quit();

        Assert.Equal(20, _folder.StoredInt("coins"));
        Assert.False(prefs.CannotSave);
    }

    [Fact]
    public void A_second_failure_after_a_good_write_counts_as_a_new_one()
    {
        var clock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0));
        var disk = new FillingDisk { Full = true };
        var prefs = PreferenceStore.Open(_folder.Path, new Log(), clock, disk);
        prefs.SetInt("coins", 1);
        prefs.FlushIfChanged();
        prefs.SetInt("coins", 2);
        prefs.FlushIfChanged();
        Assert.Equal(1, prefs.SaveFailures);

        disk.Full = false;
        prefs.SetInt("coins", 3);
        prefs.FlushIfChanged();
        disk.Full = true;
        prefs.SetInt("coins", 4);
        prefs.FlushIfChanged();

        Assert.True(prefs.CannotSave);
        Assert.Equal(2, prefs.SaveFailures);
    }

    /// <summary>The real disk, until it is told it is full: then every write stops with the error a full disk gives.</summary>
    private sealed class FillingDisk : IFileSystem
    {
        public bool Full { get; set; }

        public void CreateDirectory(string path) => SystemFileSystem.Instance.CreateDirectory(path);

        public void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
        {
            if (Full)
            {
                throw new IOException("No space left on device : '" + path + "'");
            }

            SystemFileSystem.Instance.WriteFlushed(path, bytes);
        }

        public void Move(string from, string to) => SystemFileSystem.Instance.Move(from, to);
    }
}
