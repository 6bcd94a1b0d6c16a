/*
 * Checks the rules for preference keys: which ones are refused, that a key has one value of one
 * kind, and what deletion leaves. Each test works on the preferences of a fresh host, so it starts
 * with no keys.
 */
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Storage;

public sealed class PreferenceStore_Keys
{
    private readonly HeadlessHost _host = new();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_key_is_refused_by_every_operation(string? key)
    {
        var prefs = _host.World.Preferences;
        // Assert.Throws wants the exact type, so a null key must give ArgumentException itself and
        // not the derived ArgumentNullException.
        Assert.Throws<ArgumentException>(() => prefs.GetInt(key!));
        Assert.Throws<ArgumentException>(() => prefs.SetInt(key!, 1));
        Assert.Throws<ArgumentException>(() => prefs.GetString(key!));
        Assert.Throws<ArgumentException>(() => prefs.SetString(key!, "x"));
        Assert.Throws<ArgumentException>(() => prefs.HasKey(key!));
        Assert.Throws<ArgumentException>(() => prefs.DeleteKey(key!));
        // The refused sets must leave no entry behind.
        Assert.Empty(prefs.Keys);
    }

    [Fact]
    public void A_null_string_value_is_refused()
    {
        var prefs = _host.World.Preferences;
        Assert.Throws<ArgumentNullException>(() => prefs.SetString("k", null!));
        Assert.False(prefs.HasKey("k"));
    }

    [Fact]
    public void A_key_holds_one_kind_of_value_at_a_time()
    {
        var prefs = _host.World.Preferences;
        prefs.SetInt("k", 5);
        // Reading the other kind gives the caller's default; the 5 is not turned into text.
        Assert.Equal("none", prefs.GetString("k", "none"));

        prefs.SetString("k", "five");
        // Setting a string removed the int under that key, and the same holds the other way round
        // below.
        Assert.Equal(-1, prefs.GetInt("k", -1));
        Assert.Equal("five", prefs.GetString("k"));
        Assert.Equal(["k"], prefs.Keys);

        prefs.SetInt("k", 6);
        Assert.Equal("", prefs.GetString("k"));
        Assert.Equal(6, prefs.GetInt("k"));
    }

    [Fact]
    public void Deleting_removes_keys_of_both_kinds()
    {
        var prefs = _host.World.Preferences;
        prefs.SetInt("a", 1);
        prefs.SetString("b", "2");
        prefs.SetInt("c", 3);

        prefs.DeleteKey("a");
        // Deleting an unknown key does nothing and does not throw.
        prefs.DeleteKey("never-set");
        Assert.False(prefs.HasKey("a"));
        Assert.Equal(["b", "c"], prefs.Keys);

        prefs.DeleteAll();
        Assert.Empty(prefs.Keys);
        Assert.Equal(9, prefs.GetInt("c", 9));
    }
}
