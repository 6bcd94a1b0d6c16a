/*
 * Pins down how DataManager and the player record map to preference keys, defaults and JSON text,
 * and how DateTimeText writes dates. DataManager is static and is handed no world, so a test first
 * calls NewWorld and the calls after it work on that world's preferences. Worlds made in one test
 * share a folder, so a second one stands for the next run of the same installation.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Player;

public sealed class DataManager_Keys : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sortie-data-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Has to be called before any DataManager method, even where the returned world is not used.
    /// </summary>
    private World NewWorld() => new HeadlessHost(new HeadlessOptions { DataDirectory = _folder }).World;

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_fresh_install_reads_the_defaults_of_every_key()
    {
        var world = NewWorld();
        // The starting coins come from this static, so it must be set before Load: with no saved
        // "coins" key, 40 becomes the balance.
        Quarn.Game.properties = new Properties { startingCoin = 40 };
        var record = new Quarn.Game.PlayerConfiguration();
        record.Load();

        Assert.Equal((40, 0, 1, 1), (record.coins, record.levelIndex, record.enableSound, record.enableHaptics));
        Assert.Equal(0, DataManager.GetUILevelText());
        Assert.False(DataManager.GetTutorialIndexComplate(0));
        Assert.Equal(7, DataManager.LoadInt("anything", 7));
        // Reading defaults must not store them, or a later change of a default would not reach
        // players who had merely opened the game.
        Assert.Empty(world.Preferences.Keys);
    }

    [Fact]
    public void Saving_the_record_writes_all_four_keys_by_their_names()
    {
        var world = NewWorld();
        var record = new Quarn.Game.PlayerConfiguration { coins = 12, levelIndex = 3, enableSound = 0, enableHaptics = 1 };
        record.Save();
        Assert.Equal(12, world.Preferences.GetInt("coins"));
        Assert.Equal(3, world.Preferences.GetInt("levelIndex"));
        // The fallback of 1 differs from the saved 0, so a key that was not written would fail
        // here.
        Assert.Equal(0, world.Preferences.GetInt("enableSound", 1));
        Assert.Equal(1, world.Preferences.GetInt("enableHaptics"));
    }

    [Fact]
    public void First_open_is_true_once_ever_across_runs()
    {
        var first = NewWorld();
        Assert.True(DataManager.IsFirstOpen());
        Assert.False(DataManager.IsFirstOpen());
        // The next world shares just the folder with this one, so the flag has to be stored there
        // by the end of this frame.
        first.Step(0.016);

        NewWorld();
        Assert.False(DataManager.IsFirstOpen());
    }

    [Fact]
    public void Tutorial_flags_are_kept_per_index_under_their_own_key()
    {
        var world = NewWorld();
        DataManager.SetTutorialIndexComplate(3);
        Assert.True(DataManager.GetTutorialIndexComplate(3));
        Assert.False(DataManager.GetTutorialIndexComplate(4));
        // The key's spelling is part of saved games; changing it would make finished tutorials
        // count as unseen.
        Assert.Equal(1, world.Preferences.GetInt("tutorialComplate_3"));
    }

    [Fact]
    public void Objects_round_trip_through_json_and_an_unwritten_key_gives_the_default()
    {
        NewWorld();
        // The default is that of the type: null for a class, 0 for int.
        Assert.Null(DataManager.Load<Sample>("sample"));
        Assert.Equal(0, DataManager.Load<int>("number"));

        DataManager.Save("sample", new Sample { name = "x", count = 3 });
        var back = DataManager.Load<Sample>("sample");
        Assert.Equal(("x", 3), (back!.name, back.count));
    }

    [Fact]
    public void Unreadable_json_gives_the_default_and_a_log_line()
    {
        var world = NewWorld();
        world.Preferences.SetString("sample", "{not json");
        Assert.Null(DataManager.Load<Sample>("sample"));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("sample", StringComparison.Ordinal));
    }

    [Fact]
    public void Date_time_text_reads_back_to_the_second_and_bad_text_reads_as_now()
    {
        // The 870 ms are there to be lost: the text ends at whole seconds, so reading gives
        // 17:04:59 exactly.
        var when = new DateTime(2026, 3, 9, 17, 4, 59, 870);
        var text = DateTimeText.Write(when);
        Assert.Equal("03/09/2026 17:04:59", text);
        Assert.Equal(new DateTime(2026, 3, 9, 17, 4, 59), DateTimeText.Read(text, DateTime.MinValue));

        var now = new DateTime(2026, 12, 1, 8, 0, 0);
        var log = new Log();
        Assert.Equal(now, DateTimeText.Read("", now, log));
        Assert.Equal(now, DateTimeText.Read("31/31/2026 99:00", now, log));
        // Both texts fall back to now, but the two reads together leave one log entry.
        Assert.Single(log.Entries);
    }

    /// <summary>
    /// Uses public fields, so the round trip also proves that fields are written and read.
    /// </summary>
    public sealed class Sample
    {
        public string name = "";
        public int count;
    }
}
