using System.Numerics;
using Sortie.Engine.Core;

namespace Quarn;

/// <summary>
/// Keeps a world-space canvas (a health bar) at a fixed facing whatever its parent does: every frame its
/// world rotation looks along the opposite of <see cref="lookDirection"/>, with world up as up.
/// </summary>
public sealed class CanvasRotater : Component
{
    /// <summary>
    /// Where the canvas's face points. The default points back at the camera, which looks along +z,
    /// so the canvas ends up square to the view and reads the right way round.
    /// </summary>
    public Vector3 lookDirection = -Vector3.UnitZ;

    protected override bool CanBeRenewed => true;

    protected override void OnRenewed() => lookDirection = -Vector3.UnitZ;

    protected override void Start()
    {
        if (!IsUsable(lookDirection))
        {
            throw new InvalidOperationException($"The canvas rotater on '{Name}' has no usable look direction: {lookDirection}.");
        }
    }

    protected override void Update()
    {
        var direction = lookDirection;
        if (IsUsable(direction))
        {
            Transform.Rotation = Transform.LookRotation(-direction, Vector3.UnitY);
        }
    }

    private static bool IsUsable(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && v.LengthSquared() > 1e-12f;
}
