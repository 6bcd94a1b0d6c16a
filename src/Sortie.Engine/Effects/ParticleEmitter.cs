using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Effects;

/// <summary>
/// A particle effect in the 3D scene (explosions, hits). Particles start at the object's position and are
/// simulated in world space, so they stay where they were thrown when the object moves on.
/// </summary>
public sealed class ParticleEmitter : ParticleEmitterBase
{
    private float _shapeRadius;
    private float _coneAngle = 25f;
    private float _bounce = 0.5f;
    private bool _collide;
    private Vector3 _planePoint;
    private Vector3 _planeNormal = Vector3.UnitY;

    public ParticleEmitter()
        : base(100)
    {
        StartSize = 0.1f;
    }

    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;

    protected internal override bool CanBeRenewed => true;

    /// <summary>Radius of the ball (or of the cone's base) particles start in; 0 starts them all at the centre.</summary>
    public float ShapeRadius
    {
        get => _shapeRadius;
        set => _shapeRadius = CheckNonNegative(value, nameof(ShapeRadius));
    }

    /// <summary>Half-angle of the cone in degrees, 0 to 90.</summary>
    public float ConeAngle
    {
        get => _coneAngle;
        set
        {
            if (!float.IsFinite(value) || value is < 0f or > 90f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A cone's half-angle is from 0 to 90 degrees.");
            }

            _coneAngle = value;
        }
    }

    /// <summary>Whether particles bounce off <see cref="CollisionPlane"/>.</summary>
    public bool CollisionEnabled { get; set; }

    /// <summary>The plane particles bounce off: through its object's position, facing its up axis.</summary>
    public Transform? CollisionPlane { get; set; }

    /// <summary>Share of the speed into the plane that a particle keeps when it bounces, 0 to 1.</summary>
    public float Bounce
    {
        get => _bounce;
        set
        {
            if (!float.IsFinite(value) || value is < 0f or > 1f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Bounce is a share from 0 to 1.");
            }

            _bounce = value;
        }
    }

    private protected override void BeginStep()
    {
        var plane = CollisionPlane;
        _collide = CollisionEnabled && plane is not null && !plane.SceneObject.IsDestroyed;
        if (_collide)
        {
            _planePoint = plane!.Position;
            _planeNormal = plane.Up;
        }
    }

    private protected override void PlaceParticle(ref Particle particle, float speed, GameRandom random)
    {
        // Read per spawn rather than per frame, so that an Emit right after a move starts at the new place;
        // the transform caches its world values, so this is cheap.
        var transform = Transform;
        var rotation = transform.Rotation;
        Vector3 direction;
        switch (Shape)
        {
            case EmitterShape.Hemisphere:
            {
                direction = RandomUnit(random);
                var up = Transform.Rotate(Vector3.UnitY, rotation);
                if (Vector3.Dot(direction, up) < 0f)
                {
                    direction = -direction;
                }

                break;
            }

            case EmitterShape.Cone:
            {
                var maxTilt = _coneAngle * MathF.PI / 180f;
                var cosTilt = random.Range(MathF.Cos(maxTilt), 1f);
                var sinTilt = MathF.Sqrt(MathF.Max(0f, 1f - (cosTilt * cosTilt)));
                var turn = random.Range(0f, MathF.Tau);
                var local = new Vector3(sinTilt * MathF.Cos(turn), sinTilt * MathF.Sin(turn), cosTilt);
                direction = Transform.Rotate(local, rotation);
                break;
            }

            default:
                direction = RandomUnit(random);
                break;
        }

        var offset = _shapeRadius > 0f ? direction * random.Range(0f, _shapeRadius) : Vector3.Zero;
        particle.Position = transform.Position + offset;
        particle.Velocity = direction * speed;
    }

    private protected override void MoveParticle(ref Particle particle, float dt)
    {
        var p = particle.Position + (particle.Velocity * dt);
        if (_collide)
        {
            var depth = Vector3.Dot(p - _planePoint, _planeNormal);
            if (depth < 0f)
            {
                p -= _planeNormal * depth;
                var v = particle.Velocity;
                var into = Vector3.Dot(v, _planeNormal);
                if (into < 0f)
                {
                    particle.Velocity = v - (_planeNormal * ((1f + _bounce) * into));
                }
            }
        }

        particle.Position = p;
    }

    private static Vector3 RandomUnit(GameRandom random)
    {
        var z = random.Range(-1f, 1f);
        var turn = random.Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(turn), r * MathF.Sin(turn), z);
    }
}
