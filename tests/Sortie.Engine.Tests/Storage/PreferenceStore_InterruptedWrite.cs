using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Storage;

/// <summary>A stop between the store's two renames: the whole newer write wins over the older backup; a torn one does not.</summary>
public sealed class PreferenceStore_InterruptedWrite : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Tmp => _folder.Prefs + ".tmp";

    private HeadlessHost NewHost() => new(new HeadlessOptions { DataDirectory = _folder.Path });

    /// <summary>What the stop leaves: coins 8 already moved to .bak, the write of coins 9 whole in the temporary file.</summary>
    private void StopBetweenTheRenames()
    {
        var host = NewHost();
        host.World.Preferences.SetInt("coins", 8);
        host.Step();
        host.World.Preferences.SetInt("coins", 9);
        host.Step();
        File.Move(_folder.Prefs, Tmp);
        File.WriteAllText(_folder.Bak, "{\"version\":1,\"ints\":{\"coins\":8},\"strings\":{}}");
    }

    [Fact]
    public void The_whole_temporary_file_is_the_latest_and_goes_into_place()
    {
        StopBetweenTheRenames();

        var host = NewHost();

        Assert.Equal(9, host.World.Preferences.GetInt("coins"));
        Assert.Equal(["prefs.json", "prefs.json.bak"], _folder.FileNames());
        Assert.Equal(9, NewHost().World.Preferences.GetInt("coins"));
        Assert.Contains("\"coins\":8", File.ReadAllText(_folder.Bak), StringComparison.Ordinal);
    }

    [Fact]
    public void A_torn_temporary_file_is_dropped_for_the_backup()
    {
        StopBetweenTheRenames();
        var whole = File.ReadAllText(Tmp);
        File.WriteAllText(Tmp, whole[..(whole.Length / 2)]);

        var host = NewHost();

        Assert.Equal(8, host.World.Preferences.GetInt("coins"));
        Assert.False(File.Exists(Tmp));
    }
}
