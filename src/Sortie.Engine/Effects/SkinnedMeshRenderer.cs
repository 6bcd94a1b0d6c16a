namespace Sortie.Engine.Effects;

/// <summary>
/// Draws a named, rigged mesh. The pose comes from the nearest <see cref="Animation.Animator"/> on this
/// object or above it, which the desktop renderer reads.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>Name of the mesh, resolved by the desktop renderer; null draws nothing.</summary>
    public string? Mesh { get; set; }
}
