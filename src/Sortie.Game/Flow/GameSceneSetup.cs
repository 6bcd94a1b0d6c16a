namespace Quarn;

/// <summary>What the game scene is built with: the values an editor would have set on its objects.</summary>
public sealed class GameSceneSetup
{
    public LevelsScriptableStrings Catalogue { get; init; } = new();

    public int LevelLoopStartIndex { get; init; }

    public CoinsStatsScriptable CoinsData { get; init; } = new();

    public SoundsScriptable? Sounds { get; init; }

    /// <summary>The lives definition the HUD's lives display is given; the shipped one unless a test brings its own.</summary>
    public ResourceScriptable? Lives { get; init; }

    /// <summary>Dot rows on the HUD: one for each sub-level count from 2 up to this.</summary>
    public int MaxSubLevelDots { get; init; } = 6;
}
