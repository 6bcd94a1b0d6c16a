namespace Sortie.Engine.Storage;

/// <summary>Where the game keeps its preferences and its log when the host is not told otherwise.</summary>
public static class DataFolder
{
    /// <summary>
    /// <c>$XDG_DATA_HOME/sortie</c>, else <c>~/.local/share/sortie</c> on Linux; the user's local
    /// application data folder plus "Sortie" elsewhere. The folder is not created here.
    /// </summary>
    public static string DefaultDataDirectory() => Resolve(
        OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    internal static string Resolve(bool linux, string? xdgDataHome, string home, string localApplicationData)
    {
        if (linux)
        {
            // The base directory rules say a relative XDG path is to be ignored, not resolved against the working folder.
            if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            {
                return Path.Combine(xdgDataHome, "sortie");
            }

            return Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share", "sortie");
        }

        return Path.Combine(string.IsNullOrEmpty(localApplicationData) ? Path.GetTempPath() : localApplicationData, "Sortie");
    }
}
