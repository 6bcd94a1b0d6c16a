/*
 * Gathers the results of one validation of a content directory, with dictionaries that start empty
 * and are filled in place.
 */
namespace Quarn;

/// <summary>What one validation read, kept so that loading need not read the files twice.</summary>
internal sealed class ValidatedContent(string directory)
{
    public string Directory { get; } = directory;

    /// <summary>
    /// Starts null despite its type, so set it before reading.
    /// </summary>
    public ContentReport Report { get; set; } = null!;

    public Properties? Properties { get; set; }

    public LevelsScriptableStrings? Catalogue { get; set; }

    public int LevelLoopStartIndex { get; set; }

    public SoundsScriptable? Sounds { get; set; }

    public ResourceScriptable? Lives { get; set; }
    public SplashDefinition? Splash { get; set; }

    /// <summary>
    /// Ordinal keys are case-sensitive: "A1" and "a1" are two entries.
    /// </summary>
    public Dictionary<string, LevelDefinition> Levels { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, WaveDefinition> Waves { get; } = new(StringComparer.Ordinal);
}
