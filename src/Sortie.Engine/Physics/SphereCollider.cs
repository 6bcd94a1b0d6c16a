using System.Numerics;

namespace Sortie.Engine.Physics;

/// <summary>A sphere collider; a non-uniform scale stretches it by its largest axis, so it stays a sphere.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local space, before scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere collider's radius must be finite and not negative.");
            }

            _radius = value;
        }
    }

    protected internal override void OnRenewed()
    {
        base.OnRenewed();
        _radius = 0.5f;
    }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return WorldShape.Sphere(t.TransformPoint(Center), _radius * scale);
    }
}
