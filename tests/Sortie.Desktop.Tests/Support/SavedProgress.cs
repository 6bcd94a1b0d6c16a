using Sortie.Engine.Storage;

namespace Sortie.Desktop.Tests.Support;

/// <summary>The player's progress as the preferences hold it: what a kill must never take back.</summary>
internal readonly record struct SavedProgress(int Coins, int LevelIndex, int UiLevelText)
{
    /// <summary>The values the game reads at start (absent keys as -1, so a fresh install sorts below anything saved).</summary>
    public static SavedProgress Of(PreferenceStore prefs) =>
        new(prefs.GetInt("coins", -1), prefs.GetInt("levelIndex", -1), prefs.GetInt("uiLevelText", -1));

    /// <summary>True when nothing here is below <paramref name="other"/>.</summary>
    public bool AtLeast(SavedProgress other) => Coins >= other.Coins && LevelIndex >= other.LevelIndex && UiLevelText >= other.UiLevelText;

    public override string ToString() => $"coins {Coins}, levelIndex {LevelIndex}, uiLevelText {UiLevelText}";
}
