using System.Numerics;

namespace Sortie.Desktop.Rendering;

/// <summary>What a mesh name draws: its parts, its shadow, where a colour emblem sits and how it moves.</summary>
internal sealed class Model
{
    public required string Name { get; init; }

    public required ModelPart[] Parts { get; init; }

    /// <summary>
    /// The same figure as one tinted part per motion, for an instance that needs no more than one opaque colour
    /// and no outline; null where the parts cannot be merged.
    /// </summary>
    public ModelPart[]? Merged { get; init; }

    /// <summary>Coarser versions of <see cref="Merged"/> for a figure seen from afar, from the coarsest.</summary>
    public ModelLod[] Lods { get; init; } = [];

    public ModelKind Kind { get; init; }

    /// <summary>Radius of the soft round shadow under it; 0 for none.</summary>
    public float ShadowRadius { get; init; }

    /// <summary>Where a material's emblem is shown, in the model's own space; null for nowhere.</summary>
    public Vector3? EmblemAnchor { get; init; }

    /// <summary>How far the emblem sits out from the anchor towards the camera, so that it shows in front of the body.</summary>
    public float EmblemLift { get; init; }

    public float EmblemSize { get; init; } = 0.3f;

    /// <summary>
    /// Built for the object's world size rather than scaled to it, so bevels and rims keep their thickness:
    /// the renderer draws it without the object's scale.
    /// </summary>
    public bool SizedToObject { get; init; }

    /// <summary>Scenery that never moves once placed: the scene renderer may keep its picture from one frame to the next.</summary>
    public bool Scenery { get; init; }
}
