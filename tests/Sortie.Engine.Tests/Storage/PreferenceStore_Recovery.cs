/*
 * Damages the files of a preference store on disk and checks what the next host makes of them.
 * WriteTwoGenerations first lets the store write a good file and a good backup with different
 * values, so a test can tell from the number it reads which file was used. A test then overwrites
 * or deletes files and builds a new host, whose construction alone loads, falls back and moves bad
 * files aside. The stamp in the expected names is predictable because each new host starts its
 * clock at the same moment.
 */
using System.Text;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Storage;

public sealed class PreferenceStore_Recovery : IDisposable
{
    // The headless wall clock starts at 2026-01-01 12:00:00, which names the kept-aside copies.
    private const string Stamp = "20260101-120000";

    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private HeadlessHost NewHost() => new(new HeadlessOptions { DataDirectory = _folder.Path });

    /// <summary>
    /// Each of the 8 contents is paired with a good and a bad backup, giving 16 cases. The name is
    /// passed instead of the bytes, and the test looks the bytes up again.
    /// </summary>
    public static TheoryData<string, bool> BadFiles()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in BadContents.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }

        return data;
    }

    /// <summary>
    /// Each entry must be refused as a whole. "truncated" and "no version" both carry a readable
    /// coins of 9, which must not come through: the test accepts only 7 or -1.
    /// </summary>
    private static readonly Dictionary<string, byte[]> BadContents = new()
    {
        ["truncated"] = Encoding.UTF8.GetBytes("{\n  \"version\": 1,\n  \"ints\": {\n    \"coins\": 9"),
        ["garbage"] = [0x00, 0xFF, 0x13, 0x50, 0x4B, 0x03, 0x04, 0xC3, 0x28, 0x7B],
        ["empty"] = [],
        ["array at the top"] = Encoding.UTF8.GetBytes("[1, 2, 3]"),
        ["no version"] = Encoding.UTF8.GetBytes("{\"ints\":{\"coins\":9},\"strings\":{}}"),
        ["invalid UTF-8 in a string"] = [.. Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{},\"strings\":{\"nextLivesTime\":\""), 0xE4, 0x28, .. Encoding.UTF8.GetBytes("\"}}")],
        ["invalid UTF-8 in a key"] = [.. Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"co"), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("ins\":9},\"strings\":{}}")],
        ["ints not an object"] = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":[9],\"strings\":{}}"),
    };

    /// <summary>Leaves prefs.json holding coins 8 and its backup holding coins 7, both written by the store.</summary>
    private void WriteTwoGenerations()
    {
        // A change before each step makes two writes. The second moves the file with 7 to .bak and
        // puts 8 in its place.
        var host = NewHost();
        host.World.Preferences.SetInt("coins", 7);
        host.World.Preferences.SetString("nextLivesTime", "01/01/2026 12:30:00");
        host.Step();
        host.World.Preferences.SetInt("coins", 8);
        host.Step();
    }

    private static bool WarnedAbout(World world, string file) =>
        world.Log.Entries.Any(e => e.Level == LogLevel.Warn && e.Message.Contains(file, StringComparison.Ordinal)
            && e.Message.Contains("kept aside", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_and_the_backup_or_the_defaults_are_used(string badFile, bool backupIsGood)
    {
        WriteTwoGenerations();
        var bad = BadContents[badFile];
        File.WriteAllBytes(_folder.Prefs, bad);
        if (!backupIsGood)
        {
            File.WriteAllBytes(_folder.Bak, bad);
        }

        var host = NewHost();
        var prefs = host.World.Preferences;

        // The backup is one write behind, so coins comes back as 7 and not as the overwritten 8.
        // With both files bad, GetInt gives the caller's default of -1 and GetString an empty
        // string.
        Assert.Equal(backupIsGood ? 7 : -1, prefs.GetInt("coins", -1));
        Assert.Equal(backupIsGood ? "01/01/2026 12:30:00" : "", prefs.GetString("nextLivesTime"));
        // The bad bytes must survive unchanged under the stamped name, so that a player's data can
        // still be examined.
        Assert.Equal(bad, File.ReadAllBytes(_folder.Prefs + ".corrupt-" + Stamp));
        Assert.True(WarnedAbout(host.World, _folder.Prefs), "no warning names prefs.json");
        if (!backupIsGood)
        {
            Assert.Equal(bad, File.ReadAllBytes(_folder.Bak + ".corrupt-" + Stamp));
            Assert.True(WarnedAbout(host.World, _folder.Bak), "no warning names prefs.json.bak");
        }

        // Whatever was recovered is a sound store from here on.
        prefs.SetInt("coins", 11);
        host.Step();
        Assert.Equal(11, NewHost().World.Preferences.GetInt("coins"));
    }

    [Fact]
    public void An_earlier_kept_aside_copy_is_never_overwritten()
    {
        WriteTwoGenerations();
        var earlier = _folder.Prefs + ".corrupt-" + Stamp;
        File.WriteAllText(earlier, "earlier");
        File.WriteAllText(_folder.Prefs, "later");

        // The host's clock gives the same stamp as the earlier copy, so the name is taken and the
        // new copy must get the suffix -1.
        NewHost();

        Assert.Equal("earlier", File.ReadAllText(earlier));
        Assert.Equal("later", File.ReadAllText(earlier + "-1"));
    }

    [Fact]
    public void A_stop_between_the_two_renames_reads_the_backup()
    {
        // The state a power cut can leave: the old file already moved to .bak, the new one not yet in place.
        WriteTwoGenerations();
        File.Delete(_folder.Prefs);
        File.WriteAllText(_folder.Prefs + ".tmp", "{\"version\":1,\"in");

        var host = NewHost();

        // The 7 can only come from .bak. The half-written .tmp is not read, and it is gone once
        // the host is built.
        Assert.Equal(7, host.World.Preferences.GetInt("coins"));
        Assert.False(File.Exists(_folder.Prefs + ".tmp"));
        host.Step();
        // After one frame prefs.json is back, although this test set no value after the loss.
        Assert.Equal(["prefs.json", "prefs.json.bak"], _folder.FileNames());
    }
}
