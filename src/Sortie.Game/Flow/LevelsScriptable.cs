using Sortie.Engine.Core;

namespace Quarn;

/// <summary>The catalogue in the form that refers to level templates directly; kept for level makers' tools.</summary>
public sealed class LevelsScriptable
{
    public Level[] Levels = [];
    public LevelsScriptableStrings? TargetStringLevelsScriptable;

    public sealed class Level
    {
        public string levelName = string.Empty;
        public Template[] subLevels = [];
        public int[] rewards = [];
    }
}
