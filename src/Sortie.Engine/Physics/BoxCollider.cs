using System.Numerics;

namespace Sortie.Engine.Physics;

/// <summary>
/// A box collider. The box turns with its object: ray casts and contacts use the oriented box; only
/// <see cref="Collider.Bounds"/> is its axis-aligned world box.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Size of the box in the object's local space, before scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || value.X < 0f || value.Y < 0f || value.Z < 0f)
            {
                throw new ArgumentException($"A box collider's size must be finite and not negative, got {value}.", nameof(value));
            }

            _size = value;
        }
    }

    protected internal override void OnRenewed()
    {
        base.OnRenewed();
        _size = Vector3.One;
    }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var half = Vector3.Abs(_size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, half);
    }
}
