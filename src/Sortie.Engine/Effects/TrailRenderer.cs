using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Effects;

/// <summary>
/// A ribbon behind a moving object. Every frame it records the object's world position (once the object
/// has moved <see cref="MinVertexDistance"/> from the last point) with the scaled time, and drops points
/// older than <see cref="Time"/>. The host draws from the oldest point through the newest to the
/// transform's current position, narrowing from <see cref="StartWidth"/> to <see cref="EndWidth"/> with age.
/// </summary>
/// <remarks>
/// Points live in a pooled ring that grows by doubling up to <see cref="Capacity"/> entries; when that is full the
/// oldest point gives way. Recording allocates nothing. The trail is cleared whenever it is enabled again, so that a trail
/// hidden and shown elsewhere does not draw a line across the gap. In a World that records no trails
/// (<see cref="WorldOptions.RecordsTrails"/>) a trail keeps no points and costs nothing a frame.
/// </remarks>
public sealed class TrailRenderer : Renderer
{
    // Taken from the World's pool when the first point is recorded and given back when the trail leaves the scene:
    // every enemy of a battle has a trail.
    private const int DefaultCapacity = 64;
    private const float DefaultTime = 0.5f;

    private TrailPoint[] _points = [];
    private int _capacity = DefaultCapacity;
    private int _oldest;
    private int _count;
    private float _time = DefaultTime;
    private float _startWidth = 0.2f;
    private float _endWidth;
    private float _minVertexDistance = 0.05f;

    public TrailRenderer() => CastShadows = false;

    /// <summary>How long a point stays, in seconds of scaled time.</summary>
    public float Time
    {
        get => _time;
        set => _time = CheckPositive(value, nameof(Time));
    }

    public float StartWidth
    {
        get => _startWidth;
        set => _startWidth = CheckNonNegative(value, nameof(StartWidth));
    }

    public float EndWidth
    {
        get => _endWidth;
        set => _endWidth = CheckNonNegative(value, nameof(EndWidth));
    }

    /// <summary>Tint of the ribbon; it multiplies the material's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether new points are recorded; old ones still age out while this is off.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>How far the object must move from the newest point before another is recorded.</summary>
    public float MinVertexDistance
    {
        get => _minVertexDistance;
        set => _minVertexDistance = CheckNonNegative(value, nameof(MinVertexDistance));
    }

    /// <summary>Most points kept at once (at least 2). Changing it keeps the newest points.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            if (value < 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A trail keeps at least 2 points.");
            }

            if (value == _capacity)
            {
                return;
            }

            _capacity = value;
            if (_points.Length > value)
            {
                MoveTo(World.TrailBuffers.Rent(value), Math.Min(_count, value));
            }
        }
    }

    /// <summary>How many points are recorded now.</summary>
    public int PointCount => _count;

    /// <summary>The recorded point at <paramref name="index"/>: 0 is the oldest, <see cref="PointCount"/> − 1 the newest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {_count} points.");
        }

        return _points[(_oldest + index) % _points.Length];
    }

    /// <summary>Width of the ribbon at a point of this age in seconds: the start width when new, the end width at <see cref="Time"/>.</summary>
    public float GetWidthAtAge(float age) => _startWidth + ((_endWidth - _startWidth) * Math.Clamp(age / _time, 0f, 1f));

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _oldest = 0;
        _count = 0;
    }

    protected internal override bool CanBeRenewed => true;

    protected internal override void OnRenewed()
    {
        base.OnRenewed();
        CastShadows = false;
        _capacity = DefaultCapacity;
        _time = DefaultTime;
        _startWidth = 0.2f;
        _endWidth = 0f;
        _minVertexDistance = 0.05f;
        Color = Color.White;
        Emitting = true;
        Clear();
    }

    protected internal override void OnEnable() => Clear();

    protected internal override void OnDestroy()
    {
        World.TrailBuffers.Return(_points);
        _points = [];
        Clear();
    }

    // Without anything to draw them a trail's points are never read; it stays empty.
    protected internal override bool UpdatesIn(World world) => world.Options.RecordsTrails;

    protected internal override void Update()
    {
        var now = World.Time.Time;
        while (_count > 0 && now - _points[_oldest].Time > _time)
        {
            _oldest = (_oldest + 1) % _points.Length;
            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        var position = Transform.Position;
        if (_count > 0)
        {
            var newest = _points[(_oldest + _count - 1) % _points.Length];
            if (Vector3.DistanceSquared(newest.Position, position) < _minVertexDistance * _minVertexDistance)
            {
                return;
            }
        }

        if (_points.Length == 0)
        {
            _points = World.TrailBuffers.Rent(FirstSize());
        }
        else if (_count == _points.Length && _count < _capacity)
        {
            MoveTo(World.TrailBuffers.Rent(Math.Min(_capacity, _count * 2)), _count);
        }

        if (_count == _points.Length)
        {
            _oldest = (_oldest + 1) % _points.Length;
            _count--;
        }

        _points[(_oldest + _count) % _points.Length] = new TrailPoint(position, now);
        _count++;
    }

    // A trail records at most a point a frame, so at 60 frames a second it holds about Time × 60 of them: the
    // enemies' half-second trails take 32 entries rather than the full ring. A faster frame rate grows the ring.
    private int FirstSize() => FirstSize(_time, _capacity);

    private static int FirstSize(float time, int capacity)
    {
        var expected = (int)Math.Min(capacity, MathF.Ceiling(time * 60f) + 2f);
        return Math.Min(capacity, Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)expected)));
    }

    /// <summary>
    /// Lays by the first rings of this many trails of the default length, for units that will come in numbers later;
    /// nothing where trails record nothing.
    /// </summary>
    public static void ReserveBuffers(World world, int trails)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Options.RecordsTrails)
        {
            world.TrailBuffers.Reserve(FirstSize(DefaultTime, DefaultCapacity), trails);
        }
    }

    /// <summary>Moves the newest <paramref name="keep"/> points, oldest first, into <paramref name="into"/> and gives the old ring back.</summary>
    private void MoveTo(TrailPoint[] into, int keep)
    {
        for (var i = 0; i < keep; i++)
        {
            into[i] = GetPoint(_count - keep + i);
        }

        World.TrailBuffers.Return(_points);
        _points = into;
        _oldest = 0;
        _count = keep;
    }

    private static float CheckPositive(float value, string what)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            throw new ArgumentOutOfRangeException(what, value, $"A trail's {what} must be a finite number above 0.");
        }

        return value;
    }

    private static float CheckNonNegative(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(what, value, $"A trail's {what} must be a finite number of at least 0.");
        }

        return value;
    }
}
