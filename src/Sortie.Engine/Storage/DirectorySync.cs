using System.Runtime.InteropServices;

namespace Sortie.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk, so that a rename inside it survives a power cut. .NET has no
/// call for this (a folder cannot be opened as a FileStream), hence libc's open and fsync on Unix.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    /// <summary>Syncs the folder; returns what went wrong, or null when it worked or the platform needs nothing.</summary>
    public static string? Sync(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            // Windows commits a rename with the file's metadata; there is nothing to open here.
            return null;
        }

        try
        {
            var fd = NativeOpen(directory, ReadOnly | DirectoryFlag());
            if (fd < 0)
            {
                return $"open: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
            }

            try
            {
                if (NativeFsync(fd) != 0)
                {
                    return $"fsync: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
                }
            }
            finally
            {
                _ = NativeClose(fd);
            }

            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"libc is not reachable: {ex.Message}";
        }
    }

    /// <summary>O_DIRECTORY, whose value differs between kernels and architectures.</summary>
    private static int DirectoryFlag()
    {
        if (OperatingSystem.IsMacOS())
        {
            return 0x100000;
        }

        return RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int NativeFsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int NativeClose(int fd);
}
