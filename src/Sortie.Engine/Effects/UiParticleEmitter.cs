using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Effects;

/// <summary>
/// A particle effect drawn on the overlay canvas (coins, confetti, lives): positions, sizes and speeds are
/// screen pixels from the lower-left corner, y up. Particles start at the followed transform (by default
/// this object's own, whose position is taken as screen pixels) and can be drawn to an attractor, so that
/// coins fly into a counter; each one that gets there raises <see cref="ParticleArrived"/>.
/// </summary>
/// <remarks>Runs on real time by default (<see cref="ParticleEmitterBase.UseRealTime"/>), as UI plays on while the game is paused.</remarks>
public sealed class UiParticleEmitter : ParticleEmitterBase
{
    private float _spreadAngle = 360f;
    private float _shapeRadius;
    private float _attractionStart = 0.4f;
    private Vector2 _direction = Vector2.UnitY;
    private bool _attracting;
    private Vector2 _target;
    private int _arrived;

    public UiParticleEmitter()
        : base(50)
    {
        UseRealTime = true;
        StartSize = 48f;
        StartSpeed = 600f;
    }

    /// <summary>Raised once for every particle that reaches the attractor (at the end of its life).</summary>
    public event Action? ParticleArrived;

    /// <summary>Where particles start; null uses this object's transform.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Projects the followed transform through the main camera (a transform in the 3D scene) instead of reading its position as pixels.</summary>
    public bool FollowThroughCamera { get; set; }

    /// <summary>Added to the start point, in pixels.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The start point used for the latest particles, in pixels.</summary>
    public Vector2 EmissionPoint { get; private set; }

    /// <summary>The middle of the directions particles fly out in; need not be normalised.</summary>
    public Vector2 Direction
    {
        get => _direction;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.LengthSquared() < 1e-12f)
            {
                throw new ArgumentException($"A UI emitter's direction must be a finite, non-zero vector, got {value}.", nameof(value));
            }

            _direction = Vector2.Normalize(value);
        }
    }

    /// <summary>Width of the fan of directions in degrees, 0 (all along <see cref="Direction"/>) to 360 (all round).</summary>
    public float SpreadAngle
    {
        get => _spreadAngle;
        set
        {
            if (!float.IsFinite(value) || value is < 0f or > 360f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A spread angle is from 0 to 360 degrees.");
            }

            _spreadAngle = value;
        }
    }

    /// <summary>Radius in pixels of the disc particles start in.</summary>
    public float ShapeRadius
    {
        get => _shapeRadius;
        set => _shapeRadius = CheckNonNegative(value, nameof(ShapeRadius));
    }

    /// <summary>A transform particles are drawn to; its position is read as pixels each frame. Takes precedence over <see cref="AttractorPosition"/>.</summary>
    public Transform? Attractor { get; set; }

    /// <summary>A screen point particles are drawn to, when no <see cref="Attractor"/> transform is set.</summary>
    public Vector2? AttractorPosition { get; set; }

    /// <summary>Share of its life after which a particle turns and homes on the attractor, from 0 to below 1.</summary>
    public float AttractionStart
    {
        get => _attractionStart;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value >= 1f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Attraction starts at a share of the lifetime from 0 to below 1.");
            }

            _attractionStart = value;
        }
    }

    private protected override void BeginStep()
    {
        var attractor = Attractor;
        if (attractor is not null && !attractor.SceneObject.IsDestroyed)
        {
            var p = attractor.Position;
            _target = new Vector2(p.X, p.Y);
            _attracting = true;
        }
        else
        {
            _attracting = AttractorPosition.HasValue;
            _target = AttractorPosition.GetValueOrDefault();
        }
    }

    private protected override void PlaceParticle(ref Particle particle, float speed, GameRandom random)
    {
        var origin = ReadOrigin();
        EmissionPoint = origin;
        var half = _spreadAngle * (MathF.PI / 360f);
        var turn = half > 0f ? random.Range(-half, half) : 0f;
        var (sin, cos) = MathF.SinCos(turn);
        var direction = new Vector2((_direction.X * cos) - (_direction.Y * sin), (_direction.X * sin) + (_direction.Y * cos));
        var start = origin;
        if (_shapeRadius > 0f)
        {
            // The square root spreads starts evenly over the disc rather than bunching them at its centre.
            var (ps, pc) = MathF.SinCos(random.Range(0f, MathF.Tau));
            start += new Vector2(pc, ps) * (_shapeRadius * MathF.Sqrt(random.Value));
        }

        particle.Position = new Vector3(start, 0f);
        particle.Velocity = new Vector3(direction * speed, 0f);
    }

    private protected override void MoveParticle(ref Particle particle, float dt)
    {
        var position = particle.Position;
        if (_attracting && particle.Age >= _attractionStart * particle.Lifetime)
        {
            // Cover this frame's share of the time left, so that the particle lands on the target exactly at
            // the end of its life even while the target moves.
            var left = particle.Lifetime - (particle.Age - dt);
            var share = left > dt ? dt / left : 1f;
            var step = (new Vector3(_target, 0f) - position) * share;
            particle.Velocity = step / dt;
            particle.Position = position + step;
            return;
        }

        particle.Position = position + (particle.Velocity * dt);
    }

    private protected override void OnParticleExpired(in Particle particle)
    {
        if (_attracting)
        {
            _arrived++;
        }
    }

    private protected override void EndStep()
    {
        // Raised after the particle pass, so that a handler may Emit or Clear without upsetting it.
        while (_arrived > 0)
        {
            _arrived--;
            RaiseGuarded(ParticleArrived, nameof(ParticleArrived));
        }
    }

    private Vector2 ReadOrigin()
    {
        var follow = Follow;
        if (follow is null || follow.SceneObject.IsDestroyed)
        {
            follow = Transform;
        }
        else if (FollowThroughCamera)
        {
            var camera = World.MainCamera;
            if (camera is not null)
            {
                var s = camera.WorldToScreenPoint(follow.Position);
                return new Vector2(s.X, s.Y) + Offset;
            }
        }

        var p = follow.Position;
        return new Vector2(p.X, p.Y) + Offset;
    }
}
