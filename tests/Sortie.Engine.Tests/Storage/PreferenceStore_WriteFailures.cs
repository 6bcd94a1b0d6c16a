using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Storage;

public sealed class PreferenceStore_WriteFailures : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private HeadlessHost NewHost() => new(new HeadlessOptions { DataDirectory = _folder.Path });

    [Fact]
    public void A_failed_write_is_logged_once_keeps_the_old_file_and_is_retried_at_the_next_change()
    {
        var host = NewHost();
        var prefs = host.World.Preferences;
        prefs.SetInt("coins", 1);
        host.Step();

        // Tests run as root here, so a read-only folder would not stop them; a folder where the
        // temporary file must go does, with the same path through the code.
        var obstacle = _folder.Prefs + ".tmp";
        Directory.CreateDirectory(obstacle);
        prefs.SetInt("coins", 2);
        host.Step();
        prefs.SetInt("coins", 3);
        host.Step(3);

        Assert.Single(host.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("could not be written", StringComparison.Ordinal));
        Assert.Equal(1, _folder.StoredInt("coins"));
        Assert.Equal(1, prefs.WriteCount);

        Directory.Delete(obstacle);
        prefs.SetInt("coins", 4);
        host.Step();

        Assert.Equal(2, prefs.WriteCount);
        Assert.Equal(4, NewHost().World.Preferences.GetInt("coins"));
        Assert.Equal(["prefs.json", "prefs.json.bak"], _folder.FileNames());
    }
}
