/*
 * Runs the preference store against a real temporary folder through headless hosts, and checks
 * what reaches the disk and when. Values are set in memory on World.Preferences and written out by
 * the host's frame step, so a test sets, steps, and then looks at the files, at WriteCount or at a
 * second host opened on the same folder. xUnit builds a new instance for each test, so no two
 * tests share a folder, and Dispose removes it.
 */
using System.Text.Json;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Storage;

public sealed class PreferenceStore_Persistence : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private HeadlessHost NewHost() => new(new HeadlessOptions { DataDirectory = _folder.Path });

    [Fact]
    public void Values_written_in_one_run_are_read_by_the_next()
    {
        var first = NewHost();
        var prefs = first.World.Preferences;
        prefs.SetInt("coins", 120);
        prefs.SetInt("uiLevelText", -1);
        prefs.SetInt("tutorialComplate_3", 1);
        prefs.SetString("nextLivesTime", "01/01/2026 12:30:00");
        prefs.SetString("save", "{\"name\":\"Zoé \\\"the\\\" <b>\",\"n\":2}");
        // This step puts the first state on disk. The second step has changes to write and turns
        // this file into the .bak, which is why uiLevelText is still -1 there after its deletion.
        first.Step();
        // The key held the int 1 until now. The string must replace it, so GetInt with a default
        // of -7 later gives -7.
        prefs.SetString("tutorialComplate_3", "now a string");
        prefs.DeleteKey("uiLevelText");
        first.Step();

        var second = NewHost().World.Preferences;
        Assert.Equal(_folder.Prefs, second.FilePath);
        Assert.Equal(120, second.GetInt("coins"));
        Assert.Equal("01/01/2026 12:30:00", second.GetString("nextLivesTime"));
        Assert.Equal("{\"name\":\"Zoé \\\"the\\\" <b>\",\"n\":2}", second.GetString("save"));
        Assert.Equal("now a string", second.GetString("tutorialComplate_3"));
        Assert.Equal(-7, second.GetInt("tutorialComplate_3", -7));
        Assert.False(second.HasKey("uiLevelText"));
        // Ints and strings share one key list, and tutorialComplate_3 appears once although it was
        // set as both.
        Assert.Equal(["coins", "nextLivesTime", "save", "tutorialComplate_3"], second.Keys);

        // The backup is the file as the first frame left it; no temporary file is left behind.
        Assert.Equal(["prefs.json", "prefs.json.bak"], _folder.FileNames());
        using var bak = JsonDocument.Parse(File.ReadAllBytes(_folder.Bak));
        Assert.Equal(-1, bak.RootElement.GetProperty("ints").GetProperty("uiLevelText").GetInt32());
    }

    [Fact]
    public void A_frame_that_rewrites_the_same_values_writes_nothing_and_allocates_nothing()
    {
        var host = NewHost();
        var prefs = host.World.Preferences;
        var text = "12/31/2025 23:59:59";
        prefs.SetInt("totalLives", 4);
        prefs.SetString("nextLivesTime", text);
        host.Step();
        Assert.Equal(1, prefs.WriteCount);
        var written = File.ReadAllBytes(_folder.Prefs);

        // The lives routine rewrites its keys every frame with equal values, often in fresh strings.
        var sameText = new string(text.AsSpan());
        // Frames run before the count starts, so one-time allocations fall outside the measured
        // span.
        host.Step(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            prefs.SetInt("totalLives", 4);
            prefs.SetString("nextLivesTime", sameText);
            // Flushing directly instead of through Step measures the store alone, without the rest
            // of a frame.
            prefs.FlushIfChanged();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.Step(3);
        Assert.Equal(1, prefs.WriteCount);
        Assert.Equal(written, File.ReadAllBytes(_folder.Prefs));

        // A real change must still be written, so the quiet frames above were not a store that had
        // stopped saving.
        prefs.SetInt("totalLives", 3);
        host.Step();
        Assert.Equal(2, prefs.WriteCount);
    }

    [Fact]
    public void A_memory_only_store_writes_no_file()
    {
        var host = new HeadlessHost();
        var prefs = host.World.Preferences;
        Assert.Null(prefs.FilePath);
        prefs.SetInt("coins", 3);
        prefs.SetString("nextLivesTime", "x");
        host.Step(2);
        Assert.Equal(0, prefs.WriteCount);
        Assert.Equal(3, prefs.GetInt("coins"));
        Assert.Equal("x", prefs.GetString("nextLivesTime"));
    }
}
