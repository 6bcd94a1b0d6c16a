using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>
/// Gives its object a velocity that the physics step integrates into the object's world position, under
/// gravity and forces. There is no collision response: colliders only raise trigger contacts. A
/// kinematic body is left where the game puts it.
/// </summary>
public sealed class Rigidbody : Component, IRegistered
{
    private Vector3 _velocity;
    private Vector3 _pendingAcceleration;
    private float _mass = 1f;
    private float _drag;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            ThrowIfNotFinite(value, nameof(Velocity));
            _velocity = value;
        }
    }

    /// <summary>Mass, greater than zero; 1 by default.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a finite number greater than 0.");
            }

            _mass = value;
        }
    }

    /// <summary>Whether the World's gravity pulls this body; true by default.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is not moved by the physics step and ignores forces.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Linear damping per second (0: none); velocity is divided by (1 + drag × dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's drag must be a finite number of at least 0.");
            }

            _drag = value;
        }
    }

    /// <summary>Place in the physics world's list while registered, -1 otherwise.</summary>
    internal int RegistryIndex { get; set; } = -1;

    int IRegistered.RegistryIndex { get => RegistryIndex; set => RegistryIndex = value; }

    /// <summary>
    /// Pushes the body. <see cref="ForceMode.Impulse"/> and <see cref="ForceMode.VelocityChange"/> change
    /// the velocity at once; <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over
    /// the next physics step. A kinematic body ignores it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        ThrowIfNotFinite(force, nameof(force));
        if (IsKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _pendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                _velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                _velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    internal void Integrate(float deltaTime, Vector3 gravity)
    {
        if (IsKinematic)
        {
            _pendingAcceleration = Vector3.Zero;
            return;
        }

        var acceleration = _pendingAcceleration;
        _pendingAcceleration = Vector3.Zero;
        if (UseGravity)
        {
            acceleration += gravity;
        }

        // Velocity first, then position (semi-implicit Euler): steady under any fixed step.
        var v = _velocity + (acceleration * deltaTime);
        if (_drag > 0f)
        {
            v /= 1f + (_drag * deltaTime);
        }

        _velocity = v;
        if (v != Vector3.Zero)
        {
            var t = Transform;
            t.Position += v * deltaTime;
        }
    }

    protected internal override bool CanBeRenewed => true;

    protected internal override void OnRenewed()
    {
        _velocity = Vector3.Zero;
        _pendingAcceleration = Vector3.Zero;
    }

    protected internal override void OnEnable() => World.Physics.Register(this);

    protected internal override void OnDisable()
    {
        _pendingAcceleration = Vector3.Zero;
        World.Physics.Unregister(this);
    }

    private static void ThrowIfNotFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentException($"{what} must be finite, got {v}.", what);
        }
    }
}
