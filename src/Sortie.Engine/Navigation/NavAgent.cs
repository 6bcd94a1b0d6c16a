using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Navigation;

/// <summary>
/// Walks its object towards a destination over open ground: straight at it, in the horizontal plane
/// (world x and z) at the object's current height, speeding up by <see cref="Acceleration"/> to
/// <see cref="Speed"/> and braking so that it comes to rest exactly <see cref="StoppingDistance"/>
/// short of the destination, without overshooting. Paths are straight lines, ready at once.
/// </summary>
/// <remarks>
/// A disabled agent (or one on an inactive object) does nothing; disabling it drops its path and its
/// velocity, so when it is enabled again it stands idle where the object is until it gets a new
/// destination. While enabled it reads the object's position afresh every step, so tweens or code may
/// move the object too.
/// </remarks>
public sealed class NavAgent : Component, IRegistered
{
    // Within this of the stopping point the agent counts as arrived.
    private const float ArriveTolerance = 1e-3f;

    private float _speed = 3.5f;
    private float _angularSpeed = 120f;
    private float _acceleration = 8f;
    private float _stoppingDistance;
    private Vector3 _destination;
    private Vector3 _velocity;
    private bool _hasPath;
    private bool _isStopped;

    // The way the agent last turned towards and the rotation that faces it: an enemy walking down its lane travels
    // the same way, to the bit, step after step, and working the same rotation out again was much of its step.
    private Vector3 _facedWay;
    private Quaternion _facing;
    private bool _hasFacing;

    /// <summary>Top speed in units per second; 3.5 by default.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NonNegative(value, nameof(Speed));
    }

    /// <summary>Turning speed in degrees per second towards the direction of travel; 120 by default.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value, nameof(AngularSpeed));
    }

    /// <summary>Rate of speeding up and braking, in units per second squared; 8 by default.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NonNegative(value, nameof(Acceleration));
    }

    /// <summary>How far short of the destination the agent comes to rest; 0 by default.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value, nameof(StoppingDistance));
    }

    /// <summary>Whether the agent turns its object to face the way it travels; true by default.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>The last destination given; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Current velocity in the horizontal plane (y is 0).</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>True from <see cref="SetDestination"/> until <see cref="ResetPath"/> or disabling; it stays true on arrival.</summary>
    public bool HasPath => _hasPath;

    /// <summary>Always false: a straight path is ready as soon as it is asked for.</summary>
    public bool PathPending => false;

    /// <summary>Horizontal distance from the object to its destination; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath)
            {
                return 0f;
            }

            var d = HorizontalDistance(Transform.Position, _destination);

            // An agent resting at its stopping point reads exactly the stopping distance, not a hair more.
            return d > _stoppingDistance && d <= _stoppingDistance + ArriveTolerance ? _stoppingDistance : d;
        }
    }

    /// <summary>A stopped agent keeps its path but does not move until <see cref="Resume"/>; a new destination does not resume it.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
            {
                _velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Place in the navigation system's list while registered, -1 otherwise.</summary>
    internal int RegistryIndex { get; set; } = -1;

    int IRegistered.RegistryIndex { get => RegistryIndex; set => RegistryIndex = value; }

    /// <summary>
    /// Heads for <paramref name="target"/> from where the object stands. Returns false, changing nothing
    /// (and warning on the log), when the agent is disabled or its object inactive.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            throw new ArgumentException($"A destination must be finite, got {target}.", nameof(target));
        }

        if (!IsActiveAndEnabled)
        {
            SceneObjectOrNull?.World.Log.Warn($"SetDestination on the agent of '{SceneObjectOrNull.Name}' was ignored: the agent is disabled or its object inactive.");
            return false;
        }

        _destination = target;
        _hasPath = true;
        return true;
    }

    /// <summary>Halts the agent where it stands, at once; its path is kept.</summary>
    public void Stop() => IsStopped = true;

    /// <summary>Lets a stopped agent move on along its path.</summary>
    public void Resume() => _isStopped = false;

    /// <summary>Drops the path; the agent halts where it stands.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _velocity = Vector3.Zero;
    }

    internal void Advance(float dt)
    {
        if (!_hasPath || _isStopped)
        {
            _velocity = Vector3.Zero;
            return;
        }

        var t = Transform;
        var position = t.Position;
        var toTarget = new Vector2(_destination.X - position.X, _destination.Z - position.Z);
        var distance = toTarget.Length();
        var left = distance - _stoppingDistance;
        if (left <= ArriveTolerance)
        {
            _velocity = Vector3.Zero;
            return;
        }

        var direction = toTarget / distance;
        var velocity = new Vector2(_velocity.X, _velocity.Z);
        var desired = direction * MathF.Min(_speed, BrakingSpeed(left, dt));
        velocity = MoveTowards(velocity, desired, _acceleration * dt);

        var step = velocity * dt;
        Vector2 moved;
        if (Vector2.Dot(step, direction) >= left - ArriveTolerance)
        {
            // This step reaches the stopping point: land on it and rest there.
            moved = direction * left;
            velocity = Vector2.Zero;
        }
        else
        {
            moved = step;
        }

        var next = new Vector3(position.X + moved.X, position.Y, position.Z + moved.Y);
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(next.X) || !float.IsFinite(next.Z))
        {
            // Speeds and accelerations at the ends of a float's range: halt rather than put the object nowhere.
            ResetPath();
            World.Log.Warn($"The agent of '{Name}' stopped: speed {_speed} and acceleration {_acceleration} took it past any finite position.");
            return;
        }

        _velocity = new Vector3(velocity.X, 0f, velocity.Y);
        if (moved == Vector2.Zero)
        {
            return;
        }

        t.Position = next;
        if (UpdateRotation && _angularSpeed > 0f)
        {
            Turn(t, new Vector3(moved.X, 0f, moved.Y), _angularSpeed * dt);
        }
    }

    protected internal override bool CanBeRenewed => true;

    protected internal override void OnRenewed()
    {
        _speed = 3.5f;
        _angularSpeed = 120f;
        _acceleration = 8f;
        _stoppingDistance = 0f;
        _destination = Vector3.Zero;
        _velocity = Vector3.Zero;
        _hasPath = false;
        _isStopped = false;
        UpdateRotation = true;
        _facedWay = Vector3.Zero;
        _facing = Quaternion.Zero;
        _hasFacing = false;
    }

    protected internal override void OnEnable() => World.Navigation.Register(this);

    protected internal override void OnDisable()
    {
        World.Navigation.Unregister(this);
        _hasPath = false;
        _isStopped = false;
        _velocity = Vector3.Zero;
    }

    /// <summary>
    /// The fastest speed from which braking by <see cref="Acceleration"/> each step of <paramref name="dt"/>
    /// still stops within <paramref name="left"/>: speeds k·a·dt, (k−1)·a·dt, … cover a·dt²·k(k+1)/2, which
    /// solved for k gives this. It tends to √(2·a·left) as the step shrinks.
    /// </summary>
    private float BrakingSpeed(float left, float dt)
    {
        var a = _acceleration;
        if (a <= 0f)
        {
            return float.PositiveInfinity;
        }

        var unit = a * dt;
        var k = MathF.Sqrt(0.25f + (2f * left / (unit * dt))) - 0.5f;
        var speed = k * unit;

        // An acceleration so small that a·dt² is no longer a float has no braking limit worth the name.
        return float.IsFinite(speed) ? speed : float.PositiveInfinity;
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var delta = target - current;
        var length = delta.Length();
        return length <= maxDelta || length == 0f ? target : current + (delta * (maxDelta / length));
    }

    private void Turn(Transform t, Vector3 direction, float maxDegrees)
    {
        // A step too short for its square to be a float would normalise to NaN: scale it up first.
        var largest = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Z));
        if (!(largest > 0f) || !float.IsFinite(largest))
        {
            return;
        }

        direction /= largest;
        if (!_hasFacing || !SameBits(direction, _facedWay))
        {
            _facing = Transform.LookRotation(direction, Vector3.UnitY);
            _facedWay = direction;
            _hasFacing = true;
        }

        var target = _facing;
        var current = t.Rotation;
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);

        // Facing the way already: the arc cosine of 1 is 0 exactly, and most steps of a straight walk are this.
        var angle = dot == 1f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
        t.Rotation = angle <= maxDegrees ? target : Quaternion.Slerp(current, target, maxDegrees / angle);
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private static float NonNegative(float value, string what)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(what, value, $"A navigation agent's {what} must be a finite number of at least 0.");
        }

        return value;
    }
}
