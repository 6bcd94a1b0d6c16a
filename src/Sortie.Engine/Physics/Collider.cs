using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>
/// A shape on its object's layer that ray casts hit and that raises trigger contacts. It takes part
/// only while it is enabled and its object is active: it joins the World's physics when enabled and
/// leaves when disabled or destroyed. Placement follows the transform's world position, rotation and
/// scale (the lossy scale; skew from non-uniform scale under a rotated parent is ignored).
/// </summary>
public abstract class Collider : Component, IRegistered
{
    private Vector3 _center;

    private protected Collider()
    {
    }

    /// <summary>A trigger raises contacts; two colliders that are both solid never do.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentException($"A collider centre must be finite, got {value}.", nameof(value));
            }

            _center = value;
        }
    }

    /// <summary>The physics layer of this collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The axis-aligned world box around the shape as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            var s = ComputeWorldShape();
            return new Bounds(s.Center, s.BoundsExtents);
        }
    }

    /// <summary>The rigid body on this object or the nearest ancestor that has one, or null.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>Casts a ray against this collider alone, whatever its layer.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        PhysicsWorld.ValidateRay(ray, maxDistance);
        var shape = ComputeWorldShape();
        if (ShapeMath.Raycast(shape, ray.Origin, ray.Direction, maxDistance, out var distance, out var normal))
        {
            hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
            return true;
        }

        hit = default;
        return false;
    }

    /// <summary>Place in the physics world's list while registered, -1 otherwise.</summary>
    internal int RegistryIndex { get; set; } = -1;

    int IRegistered.RegistryIndex { get => RegistryIndex; set => RegistryIndex = value; }

    /// <summary>Changes at every registration, so contacts of an earlier registration are never mistaken for this one's.</summary>
    internal long Serial { get; set; }

    /// <summary>World centre at the last contact pass; contacts are swept from here.</summary>
    internal Vector3 SweepFrom { get; set; }

    internal abstract WorldShape ComputeWorldShape();

    // A collider's contacts are known by the serial of each registration, so one that comes back is a new one to physics.
    protected internal override bool CanBeRenewed => true;

    protected internal override void OnRenewed()
    {
        _center = Vector3.Zero;
        IsTrigger = false;
    }

    protected internal override void OnReserved() => World.Physics.ExpectSpare();

    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    protected internal sealed override void OnDisable() => World.Physics.Unregister(this);
}
