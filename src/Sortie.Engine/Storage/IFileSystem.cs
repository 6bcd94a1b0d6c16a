namespace Sortie.Engine.Storage;

/// <summary>
/// The file operations a safe write goes through. The real disk almost always says yes, so tests
/// put a disk here that fills up or refuses, to show what the player sees when it does.
/// </summary>
internal interface IFileSystem
{
    void CreateDirectory(string path);

    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the device.</summary>
    void WriteFlushed(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames a file, replacing whatever the target held.</summary>
    void Move(string from, string to);
}
