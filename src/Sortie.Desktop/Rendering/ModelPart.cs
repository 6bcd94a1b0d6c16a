using System.Numerics;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// One piece of a model: a GPU mesh placed by <see cref="Local"/>, coloured either by the renderer's material
/// (a tinted part, <see cref="Color"/> when there is none) or by its own colour, times <see cref="Shade"/>.
/// </summary>
internal readonly record struct ModelPart(int Mesh, Matrix4x4 Local, bool Tinted, Vector4 Color, Vector4 Shade, PartMotion Motion)
{
    /// <summary>A part in the material's colour, or in <paramref name="fallback"/> when the renderer has no material.</summary>
    public static ModelPart Tint(int mesh, Matrix4x4 local, uint fallback, float shade = 1f, PartMotion motion = PartMotion.Body, float alpha = 1f) =>
        new(mesh, local, true, new Vector4(Palette.Rgb(fallback), alpha), new Vector4(shade, shade, shade, 1f), motion);

    public static ModelPart Fixed(int mesh, Matrix4x4 local, uint color, PartMotion motion = PartMotion.Body) =>
        new(mesh, local, false, new Vector4(Palette.Rgb(color), 1f), Vector4.One, motion);
}
