using Sortie.Engine.Core;

namespace Quarn;

/// <summary>One tile of a generated grid, knowing its column and row.</summary>
public sealed class Tile : Component
{
    public Vector2Int gridPosition;
}
