/*
 * Writes preference files by hand with one value of the wrong kind, opens them through a new host,
 * and reads the values back. The bad value is put into the JSON as raw text, so a case can be a
 * number, a literal, an array or an object. The file must exist before the host is built for its
 * values to be loaded.
 */
using System.Text;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Storage;

/// <summary>
/// One value of the wrong kind in an otherwise sound file costs that value alone: it falls back to its
/// default with a warning that names the key, and every other value, and the backup, stay as they are.
/// </summary>
public sealed class PreferenceStore_BadValues : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("1e30")]
    [InlineData("\"abc\"")]
    [InlineData("12.5")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("3000000000")]
    [InlineData("{\"nested\": 1}")]
    public void A_bad_int_falls_back_alone(string bad)
    {
        // The backup's values differ from the main file's on purpose: reading 4 for levelIndex and
        // the default for coins shows that nothing was taken from the backup.
        File.WriteAllText(_folder.Bak, "{\"version\":1,\"ints\":{\"coins\":1,\"levelIndex\":1},\"strings\":{}}");
        var text = $"{{\"version\":1,\"ints\":{{\"coins\":{bad},\"levelIndex\":4}},\"strings\":{{\"nextLivesTime\":\"01/01/2026 12:30:00\"}}}}";
        File.WriteAllText(_folder.Prefs, text);

        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _folder.Path });
        var prefs = host.World.Preferences;

        Assert.Equal(-1, prefs.GetInt("coins", -1));
        Assert.Equal(4, prefs.GetInt("levelIndex", -1));
        Assert.Equal("01/01/2026 12:30:00", prefs.GetString("nextLivesTime"));
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("\"coins\"", StringComparison.Ordinal));
        Assert.Equal(["prefs.json", "prefs.json.bak"], _folder.FileNames());
        // Loading must not write the file back, so the bad value stays on disk as it was.
        Assert.Equal(text, File.ReadAllText(_folder.Prefs));
    }

    [Theory]
    [InlineData("5")]
    [InlineData("null")]
    [InlineData("[\"a\"]")]
    public void A_bad_string_falls_back_alone(string bad)
    {
        File.WriteAllBytes(_folder.Prefs, Encoding.UTF8.GetBytes($"{{\"version\":1,\"ints\":{{\"coins\":9}},\"strings\":{{\"nextLivesTime\":{bad},\"lastAddedTime\":\"x\"}}}}"));

        var host = new HeadlessHost(new HeadlessOptions { DataDirectory = _folder.Path });
        var prefs = host.World.Preferences;

        Assert.Equal(9, prefs.GetInt("coins"));
        Assert.Equal("default", prefs.GetString("nextLivesTime", "default"));
        // This key follows the bad one, so reading has to go on past the whole bad value, even an
        // array.
        Assert.Equal("x", prefs.GetString("lastAddedTime"));
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("\"nextLivesTime\"", StringComparison.Ordinal));
    }
}
