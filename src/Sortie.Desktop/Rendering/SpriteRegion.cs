namespace Sortie.Desktop.Rendering;

/// <summary>
/// Where a sprite sits in the atlas (texture coordinates, v down) and how it stretches: a nine-slice sprite
/// keeps corners of <see cref="Border"/> (a share of its size) unstretched; a square one is drawn at its own
/// aspect, centred in the rectangle.
/// </summary>
internal readonly record struct SpriteRegion(float U0, float V0, float U1, float V1, float Border, bool Square)
{
    public bool IsNineSlice => Border > 0f;
}
