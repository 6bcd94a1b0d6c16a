namespace Quarn;

/// <summary>
/// Files a build keeps so that later runs can skip work whose answer depends only on the build, each named with
/// the build's identity. They go in the user's own cache folder, so that an installed copy the player cannot
/// write to still keeps them, and beside the program when that folder cannot be made or written (a copy run
/// from a stick, a locked-down account). Where neither can be written the work is only done every time.
/// </summary>
public static class BuildCache
{
    /// <summary>How many builds' files of one kind a folder keeps, the one just written among them.</summary>
    public const int KeptBuilds = 4;

    private static IReadOnlyList<string>? s_folders;

    /// <summary>Where the files are kept and looked for, best first: the user's cache folder, then the program's.</summary>
    public static IReadOnlyList<string> Folders => s_folders ??= Resolve(
        OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable("XDG_CACHE_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        AppContext.BaseDirectory);

    /// <summary>
    /// <c>$XDG_CACHE_HOME/sortie</c>, else <c>~/.cache/sortie</c> on Linux; the user's local application data folder
    /// plus "Sortie/Cache" elsewhere; then <paramref name="programFolder"/>. A folder that cannot be told is left out.
    /// </summary>
    internal static string[] Resolve(bool linux, string? xdgCacheHome, string home, string localApplicationData, string programFolder)
    {
        string? user;
        if (linux)
        {
            // The base directory rules say a relative XDG path is to be ignored, not resolved against the working folder.
            user = !string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathRooted(xdgCacheHome) ? Path.Combine(xdgCacheHome, "sortie")
                : !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) ? Path.Combine(home, ".cache", "sortie")
                : null;
        }
        else
        {
            user = !string.IsNullOrEmpty(localApplicationData) && Path.IsPathRooted(localApplicationData)
                ? Path.Combine(localApplicationData, "Sortie", "Cache")
                : null;
        }

        return user is null ? [programFolder] : [user, programFolder];
    }

    /// <summary>Where a file named <paramref name="name"/> would be in each of <paramref name="folders"/>, best first; the readers take the first that is whole.</summary>
    public static IEnumerable<string> Candidates(IReadOnlyList<string> folders, string name)
    {
        ArgumentNullException.ThrowIfNull(folders);
        for (var i = 0; i < folders.Count; i++)
        {
            yield return Path.Combine(folders[i], name);
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="name"/> in the first of <paramref name="folders"/> that takes it,
    /// whole or not at all, and deletes the files there matching <paramref name="stalePattern"/> that other builds left,
    /// all but the <see cref="KeptBuilds"/> newest. False when no folder could be written.
    /// </summary>
    public static bool Write(IReadOnlyList<string> folders, string name, string stalePattern, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(folders);
        for (var i = 0; i < folders.Count; i++)
        {
            if (TryWrite(folders[i], name, stalePattern, bytes))
            {
                return true;
            }
        }

        return false;
    }

    private static bool TryWrite(string folder, string name, string stalePattern, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        var temporary = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing was written there.
            }

            return false;
        }

        try
        {
            // The newest few stay: the folder is the user's, shared by every build of the game on the machine, and
            // two in use at once (an installed copy and a newer one) must not paint over each other's turn by turn.
            var others = new DirectoryInfo(folder).GetFiles(stalePattern)
                .Where(f => !string.Equals(f.FullName, Path.GetFullPath(path), StringComparison.Ordinal))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Skip(KeptBuilds - 1);
            foreach (var stale in others)
            {
                stale.Delete();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next write to clear.
        }

        return true;
    }
}
