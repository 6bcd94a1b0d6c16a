using Sortie.Engine.Core;

namespace Quarn;

/// <summary>Holds a reference to the catalogue; no behaviour.</summary>
public sealed class LevelsLoader : Component
{
    public LevelsScriptableStrings? levelsDataStrings;
}
