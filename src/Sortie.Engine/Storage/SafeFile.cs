namespace Sortie.Engine.Storage;

/// <summary>
/// Writes a small file so that it is never torn: the bytes go to a temporary file that is flushed to disk,
/// the previous file (when it is worth keeping) becomes the <c>.bak</c>, the new one is renamed over it and
/// the folder is synced. A killed process leaves the old file or the new one, and at worst the backup.
/// </summary>
public static class SafeFile
{
    /// <summary>The temporary file a write goes through.</summary>
    public static string TempPath(string path) => path + ".tmp";

    /// <summary>The previous version kept beside the file.</summary>
    public static string BackupPath(string path) => path + ".bak";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>; with <paramref name="keepPrevious"/> false the
    /// file being replaced is not made the backup (it could not be read, and the backup is the better copy).
    /// Returns null when the file is written, else what went wrong. A failed folder sync is reported through
    /// <paramref name="syncError"/>: the file is written then, only less sure to survive a power cut.
    /// </summary>
    public static string? Write(string path, ReadOnlySpan<byte> bytes, bool keepPrevious, out string? syncError) =>
        Write(path, bytes, keepPrevious, out syncError, SystemFileSystem.Instance);

    internal static string? Write(string path, ReadOnlySpan<byte> bytes, bool keepPrevious, out string? syncError, IFileSystem disk)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        syncError = null;
        var tmp = TempPath(path);
        try
        {
            disk.WriteFlushed(tmp, bytes);

            // Renames, not copies: the backup is always a file that was once whole and on disk, and
            // if we stop between the two moves the next start finds the backup and reads that.
            if (keepPrevious && File.Exists(path))
            {
                disk.Move(path, BackupPath(path));
            }

            disk.Move(tmp, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            TryDelete(tmp);
            return ex.Message;
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            syncError = DirectorySync.Sync(folder);
        }

        return null;
    }

    /// <summary>Removes a file if it is there; a file that cannot be removed is left.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next start, which removes it before reading.
        }
    }
}
