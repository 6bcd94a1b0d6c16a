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

    // The facing last worked out and the direction it was worked out for: every health bar of a battle asks for the
    // same one every frame, and working it out was most of the bar's cost.
    private Vector3 _facingFor;
    private Quaternion _facing;
    private bool _hasFacing;

    protected override bool CanBeRenewed => true;

    protected override void OnRenewed()
    {
        lookDirection = -Vector3.UnitZ;
        _facingFor = default;
        _facing = default;
        _hasFacing = false;
    }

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
        if (!IsUsable(direction))
        {
            return;
        }

        if (!_hasFacing || !SameBits(direction, _facingFor))
        {
            _facing = Transform.LookRotation(-direction, Vector3.UnitY);
            _facingFor = direction;
            _hasFacing = true;
        }

        Transform.Rotation = _facing;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool IsUsable(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && v.LengthSquared() > 1e-12f;
}
