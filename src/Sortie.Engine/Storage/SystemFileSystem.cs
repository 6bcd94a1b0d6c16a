/*
 * Carries out SafeFile's disk steps on the real file system and keeps no state, so one shared
 * instance is enough.
 */
namespace Sortie.Engine.Storage;

/// <summary>The machine's own file system.</summary>
internal sealed class SystemFileSystem : IFileSystem
{
    public static readonly SystemFileSystem Instance = new();

    public void CreateDirectory(string path) => System.IO.Directory.CreateDirectory(path);

    public void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        // Pushes the bytes past the system's cache before SafeFile renames the file.
        stream.Flush(flushToDisk: true);
    }

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);
}
