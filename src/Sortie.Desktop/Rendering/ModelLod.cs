namespace Sortie.Desktop.Rendering;

/// <summary>
/// A merged figure built coarser, for where one unit of its size covers at most <see cref="PixelsPerUnit"/>
/// pixels: there its outline strays from that of the full figure by under half a pixel.
/// </summary>
internal readonly record struct ModelLod(float PixelsPerUnit, ModelPart[] Parts);
