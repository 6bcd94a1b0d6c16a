namespace Quarn;

/// <summary>The level catalogue that play follows: catalogue levels in order, each a list of sub-level names.</summary>
public sealed class LevelsScriptableStrings
{
    public Level[] Levels = [];

    /// <summary>One catalogue level: its sub-level template names and a reward per sub-level.</summary>
    public sealed class Level
    {
        public string[] subLevels = [];
        public int[] rewards = [];
    }
}
