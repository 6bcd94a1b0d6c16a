using Sortie.Engine.Core;

namespace Quarn;

/// <summary>Marks the level's scenery.</summary>
public sealed class Environments : Component
{
}
