namespace Sortie.Engine.Tests.Storage;

/// <summary>A fresh, empty data folder for one test, removed with everything in it afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sortie-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Prefs => System.IO.Path.Combine(Path, "prefs.json");

    public string Bak => Prefs + ".bak";

    /// <summary>The integer the preference file on disk holds under <paramref name="key"/>.</summary>
    public int StoredInt(string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Prefs));
        return doc.RootElement.GetProperty("ints").GetProperty(key).GetInt32();
    }

    /// <summary>Files in the folder other than the log, by name, sorted.</summary>
    public string[] FileNames()
    {
        var names = Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OfType<string>()
            .Where(n => n != "sortie.log").ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Leaving a temp folder behind is not worth failing a test for.
        }
    }
}
