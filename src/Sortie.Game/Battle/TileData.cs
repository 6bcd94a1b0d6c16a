using Sortie.Engine.Core;
using Sortie.Engine.Effects;

namespace Quarn;

/// <summary>How one kind of tile is made and drawn.</summary>
public sealed class TileData
{
    public Template? tilePrefab;
    public Color color;
    public Material? material;
}
