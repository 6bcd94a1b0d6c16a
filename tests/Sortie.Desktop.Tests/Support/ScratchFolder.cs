namespace Sortie.Desktop.Tests.Support;

/// <summary>A fresh folder in the temporary directory, deleted (as far as it can be) when disposed.</summary>
internal sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A scratch folder in the temporary directory may be left behind; it is never read again.
        }
    }
}
