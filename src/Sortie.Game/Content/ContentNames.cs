namespace Quarn;

/// <summary>
/// Where content lives and how names turn into files. A name from data (a sub-level, a wave) only ever
/// resolves to a file inside the content folder: it must be a plain name, and the resolved path is checked
/// to stay under the folder, so no level file can reach a file elsewhere on the machine.
/// </summary>
public static class ContentNames
{
    public const string PropertiesFile = "Properties.json";
    public const string LevelsFile = "Levels.json";
    public const string SoundsFile = "Sounds.json";
    public const string LivesFile = "Lives.json";
    public const string SplashFile = "Splash.json";
    public const string TestDevicesFile = "TestDevices.json";
    public const string LevelsFolder = "_Levels";
    public const string WavesFolder = "Waves";
    public const string SchemaFolder = "schema";

    /// <summary>Resource name of the tuning record.</summary>
    public const string PropertiesResource = "Properties";

    /// <summary>Resource name of the level catalogue.</summary>
    public const string LevelsResource = "Levels";

    /// <summary>Resource name of the sound list.</summary>
    public const string SoundsResource = "Sounds";

    /// <summary>Resource name of the lives definition.</summary>
    public const string LivesResource = "Lives";

    /// <summary>Resource name of the publisher's splash settings.</summary>
    public const string SplashSettingsResource = "SplashSettings";

    /// <summary>Resource name of the list of test devices.</summary>
    public const string TestDevicesResource = "TestDevices";

    /// <summary>Resource name of the loaded <see cref="GameContent"/> (for the catalogue's loop start).</summary>
    public const string ContentResource = "Content";

    /// <summary>Level templates load as this prefix followed by the sub-level name.</summary>
    public const string LevelPrefix = "_Levels/";

    /// <summary>Wave templates load as this prefix followed by the wave name.</summary>
    public const string WavePrefix = "Waves/";

    /// <summary>What a valid name looks like, for messages.</summary>
    public const string NameRule = "use only letters, digits, '_' and '-'";

    /// <summary>What a valid clip path looks like, for messages.</summary>
    public const string ClipRule = "give a .wav file relative to the content folder, such as Sounds/win.wav, in letters, digits, '_', '-' and '/'";

    /// <summary>The content folder that ships beside the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>True for a non-empty name of ASCII letters, digits, '_' and '-'.</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 100)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The path of <paramref name="folder"/>/<paramref name="name"/>.json inside the content folder, or false
    /// when the name is not a plain name or the path would leave the folder.
    /// </summary>
    public static bool TryResolve(string contentDirectory, string folder, string name, out string path)
    {
        path = string.Empty;
        if (!IsValidName(name))
        {
            return false;
        }

        var root = Path.GetFullPath(contentDirectory);
        var full = Path.GetFullPath(Path.Combine(root, folder, name + ".json"));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            return false;
        }

        path = full;
        return true;
    }

    /// <summary>
    /// The full path of a file named by a path relative to the content folder ("Sounds/win.wav"), or false when
    /// the path is empty, rooted, uses backslashes or dot segments, or would leave the folder.
    /// </summary>
    public static bool TryResolveFile(string contentDirectory, string relativePath, out string path)
    {
        path = string.Empty;
        if (string.IsNullOrEmpty(relativePath) || relativePath.Length > 260 || Path.IsPathRooted(relativePath) || relativePath.Contains('\\', StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var segment in relativePath.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }

        var root = Path.GetFullPath(contentDirectory);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            return false;
        }

        path = full;
        return true;
    }

    /// <summary>The file as named in fault lines: relative to the content folder, with forward slashes.</summary>
    public static string Relative(string folder, string name) => folder + "/" + name + ".json";
}
