using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>
/// Colliders, rigid bodies, ray casts and trigger contacts of one World. Each frame's physics step moves
/// the bodies, then finds the pairs of colliders that began to overlap (at least one of them a trigger)
/// and calls <see cref="Component.OnTriggerEnter"/> on both objects.
/// </summary>
/// <remarks>
/// Contacts are found through a uniform grid, so the cost follows the number of nearby pairs. A pair is
/// in contact while its shapes overlap at the end of a step; it raises once when it comes into contact
/// and again only after it has been apart at the end of a step. With <see cref="ContinuousContacts"/>
/// a collider is also swept along the straight line its centre moved since the last step, so a fast
/// bullet or a long frame does not carry one collider through another unseen; such a pass-through
/// raises once too.
/// </remarks>
public sealed class PhysicsWorld
{
    // A collider spanning more cells than this is paired with every other one instead of being gridded,
    // so a ground plane or a wide wall does not fill thousands of cells.
    private const int MaxCellsPerCollider = 64;
    private const int CellBias = 1 << 20;
    private const long CellMask = (1L << 21) - 1;
    private const int RadixBits = 11;
    private const int RadixMask = (1 << RadixBits) - 1;

    private readonly World _world;
    private readonly OrderedRegistry<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<int> _large = [];
    private readonly List<ContactEvent> _events = [];

    // Bit b of entry a: colliders on layers a and b never make contact.
    private readonly int[] _ignoredLayers = new int[32];
    private Proxy[] _proxies = new Proxy[64];
    private Extent[] _extents = new Extent[64];
    private CellEntry[] _entries = new CellEntry[256];
    private CellEntry[] _sorted = new CellEntry[256];
    private ulong[] _radixKeys = [];
    private ulong[] _radixSpare = [];
    private readonly int[] _radixCounts = new int[1 << RadixBits];

    // The cells the grid's entries cover this step, the box their radix sort ranks them in.
    private int _minCellX;
    private int _maxCellX;
    private int _minCellY;
    private int _maxCellY;
    private int _minCellZ;
    private int _maxCellZ;
    private HashSet<PairKey> _contacts = [];
    private HashSet<PairKey> _nextContacts = [];
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _cellSize = 2f;
    private float _inverseCellSize = 0.5f;
    private long _nextSerial;
    private bool _raising;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Acceleration of every body that uses gravity; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentException($"Gravity must be finite, got {value}.", nameof(value));
            }

            _gravity = value;
        }
    }

    /// <summary>Edge of a contact grid cell in world units; about the size of a typical collider works best.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The contact grid's cell size must be a finite number greater than 0.");
            }

            _cellSize = value;
            _inverseCellSize = 1f / value;
        }
    }

    /// <summary>
    /// Stops (or, with <paramref name="ignore"/> false, restarts) trigger contacts between colliders on two layers,
    /// the same layer twice for colliders of one layer among themselves. Ray casts and overlap queries still
    /// see both layers. A pair in contact when it is ignored raises again if the layers are paired once more.
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(layerA is < 0 or > 31 ? nameof(layerA) : nameof(layerB), "A layer is a number from 0 to 31.");
        }

        if (ignore)
        {
            _ignoredLayers[layerA] |= 1 << layerB;
            _ignoredLayers[layerB] |= 1 << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1 << layerB);
            _ignoredLayers[layerB] &= ~(1 << layerA);
        }
    }

    /// <summary>True when colliders on the two layers make no contacts.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and <= 31 && layerB is >= 0 and <= 31 && (_ignoredLayers[layerA] & (1 << layerB)) != 0;

    /// <summary>Sweep colliders along their motion between steps so that none passes through another unseen; on by default.</summary>
    public bool ContinuousContacts { get; set; } = true;

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies taking part now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Pairs in contact at the end of the last physics step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>
    /// The nearest collider that a ray enters within <paramref name="maxDistance"/>, among the colliders
    /// taking part whose object's layer is in <paramref name="layerMask"/>. Triggers count unless
    /// <paramref name="includeTriggers"/> is false. A collider whose shape holds the ray's origin is not
    /// hit, and neither is one whose object is being destroyed.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.AllLayers, bool includeTriggers = true)
    {
        ValidateRay(ray, maxDistance);
        Collider? best = null;
        var bestDistance = maxDistance;
        var bestNormal = Vector3.Zero;
        var origin = ray.Origin;
        var direction = ray.Direction;
        for (var i = 0; i < _colliders.End; i++)
        {
            var c = _colliders[i];
            if (c is null || !Admits(c, layerMask, includeTriggers))
            {
                continue;
            }

            var shape = c.ComputeWorldShape();
            if (ShapeMath.Raycast(shape, origin, direction, bestDistance, out var distance, out var normal)
                && (best is null || distance < bestDistance))
            {
                best = c;
                bestDistance = distance;
                bestNormal = normal;
            }
        }

        if (best is null)
        {
            hit = default;
            return false;
        }

        hit = new RaycastHit(best, ray.GetPoint(bestDistance), bestNormal, bestDistance);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders taking part that overlap the
    /// sphere, on the layers of <paramref name="layerMask"/>, and returns how many there are.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.AllLayers, bool includeTriggers = true)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z))
        {
            throw new ArgumentException($"The sphere's centre must be finite, got {center}.", nameof(center));
        }

        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The sphere's radius must be finite and not negative.");
        }

        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var probe = WorldShape.Sphere(center, radius);
        for (var i = 0; i < _colliders.End; i++)
        {
            var c = _colliders[i];
            if (c is not null && Admits(c, layerMask, includeTriggers) && ShapeMath.Overlap(probe, c.ComputeWorldShape()))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    internal static void ValidateRay(Ray ray, float maxDistance)
    {
        if (ray.Direction == Vector3.Zero)
        {
            throw new ArgumentException("The ray has no direction; make it with the Ray constructor.", nameof(ray));
        }

        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "A ray's length must be a number of at least 0.");
        }
    }

    internal void Register(Collider collider)
    {
        if (_colliders.Add(collider))
        {
            collider.Serial = ++_nextSerial;
            collider.SweepFrom = collider.ComputeWorldShape().Center;
        }
    }

    // The serial dies with the registration, so this collider's contacts fall out of the set at the
    // next step and a re-enabled collider raises its contacts afresh.
    internal void Unregister(Collider collider) => _colliders.Remove(collider);

    internal void Register(Rigidbody body) => Registry.Add(_bodies, body);

    internal void Unregister(Rigidbody body) => Registry.Remove(_bodies, body);

    internal void Step(float deltaTime)
    {
        if (_raising)
        {
            throw new InvalidOperationException("The physics step cannot run from inside a trigger contact.");
        }

        if (deltaTime > 0f)
        {
            var g = _gravity;
            for (var i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].Integrate(deltaTime, g);
            }
        }

        FindContacts();
        RaiseContacts();
    }

    private static bool Admits(Collider c, int layerMask, bool includeTriggers)
    {
        var obj = c.SceneObject;
        return (layerMask & (1 << obj.Layer)) != 0 && (includeTriggers || !c.IsTrigger) && !obj.IsDestroying;
    }

    private void FindContacts()
    {
        var count = BuildProxies();
        var entryCount = FillGrid(count);
        SortEntries(entryCount);

        for (var start = 0; start < entryCount;)
        {
            var cell = _entries[start].Cell;
            var end = start + 1;
            while (end < entryCount && _entries[end].Cell == cell)
            {
                end++;
            }

            var cx = (int)((cell >> 42) & CellMask) - CellBias;
            var cy = (int)((cell >> 21) & CellMask) - CellBias;
            var cz = (int)(cell & CellMask) - CellBias;
            for (var i = start; i < end - 1; i++)
            {
                var ti = _entries[i].Tag;
                var pi = CellEntry.ProxyOf(ti);
                ref var ei = ref _extents[pi];
                for (var j = i + 1; j < end; j++)
                {
                    // The cheap rejections stay in the loop and read the entries themselves; most candidates end here,
                    // before the other's extent is fetched. Within a cell the entries run in order of their lower x,
                    // so the first one past this box's upper x ends the candidates. Two colliders share every cell
                    // of their common box; only the cell at its lower corner tests them.
                    ref readonly var entry = ref _entries[j];
                    if (entry.MinX > ei.Max.X)
                    {
                        break;
                    }

                    var tj = entry.Tag;
                    if (!CellEntry.EitherTrigger(ti, tj) || (ei.Ignores & (1 << CellEntry.LayerOf(tj))) != 0)
                    {
                        continue;
                    }

                    var pj = CellEntry.ProxyOf(tj);
                    ref var ej = ref _extents[pj];
                    if (Math.Max(ei.CellX, ej.CellX) == cx && Math.Max(ei.CellY, ej.CellY) == cy && Math.Max(ei.CellZ, ej.CellZ) == cz
                        && ei.Min.Y <= ej.Max.Y && ej.Min.Y <= ei.Max.Y
                        && ei.Min.Z <= ej.Max.Z && ej.Min.Z <= ei.Max.Z)
                    {
                        TestPair(pi, pj);
                    }
                }
            }

            start = end;
        }

        for (var k = 0; k < _large.Count; k++)
        {
            var big = _large[k];
            for (var other = 0; other < count; other++)
            {
                // Two large ones meet once, from the lower index.
                if (other == big || (_extents[other].IsLarge && other < big))
                {
                    continue;
                }

                ref var ea = ref _extents[big];
                ref var eb = ref _extents[other];
                if ((ea.IsTrigger || eb.IsTrigger)
                    && (ea.Ignores & (1 << eb.Layer)) == 0
                    && ea.Min.X <= eb.Max.X && eb.Min.X <= ea.Max.X
                    && ea.Min.Y <= eb.Max.Y && eb.Min.Y <= ea.Max.Y
                    && ea.Min.Z <= eb.Max.Z && eb.Min.Z <= ea.Max.Z)
                {
                    TestPair(big, other);
                }
            }
        }

        (_contacts, _nextContacts) = (_nextContacts, _contacts);
        _nextContacts.Clear();
    }

    private int BuildProxies()
    {
        // In the order they joined, as they sit in memory. Which pair is tested first changes nothing: the contacts
        // are raised in the order of the colliders' serials.
        _colliders.CompactIfSparse();
        var n = _colliders.End;
        if (_proxies.Length < n)
        {
            // Room for twice as many as now: a battle that fills up grows these while it gathers, not again with each
            // burst of shots later on. The contact sets are sized with them, as most colliders touch one other at most.
            var size = Math.Max(2 * n, _proxies.Length * 2);
            _proxies = new Proxy[size];
            _extents = new Extent[size];
            _contacts.EnsureCapacity(size);
            _nextContacts.EnsureCapacity(size);
        }

        var continuous = ContinuousContacts;
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            // Fetched ahead in two stages, as the navigation pass does: the collider, then its transform and object.
            if (i + 8 < n)
            {
                Prefetch.Object(_colliders[i + 8], 2);
            }

            if (i + 4 < n && _colliders[i + 4] is { } ahead)
            {
                Prefetch.Object(ahead.TransformOrNull, 3);
                Prefetch.Object(ahead.SceneObjectOrNull);
            }

            if (_colliders[i] is not { } c)
            {
                continue;
            }

            var obj = c.SceneObject;
            var shape = c.ComputeWorldShape();
            var motion = continuous ? shape.Center - c.SweepFrom : Vector3.Zero;
            c.SweepFrom = shape.Center;
            if (obj.IsDestroying)
            {
                continue;
            }

            ref var p = ref _proxies[count];
            p.Collider = c;
            p.Serial = c.Serial;
            p.ObjectId = obj.Id;
            p.Shape = shape;
            p.Motion = motion;
            ref var e = ref _extents[count];
            e.Min = Vector3.Min(shape.Min, shape.Min - motion);
            e.Max = Vector3.Max(shape.Max, shape.Max - motion);
            e.IsTrigger = c.IsTrigger;
            e.IsLarge = false;
            e.Layer = (byte)obj.Layer;
            e.Ignores = _ignoredLayers[obj.Layer];
            count++;
        }

        // Stale references would keep destroyed objects alive.
        for (var i = count; i < _proxies.Length && _proxies[i].Collider is not null; i++)
        {
            _proxies[i].Collider = null!;
        }

        return count;
    }

    private int FillGrid(int count)
    {
        _large.Clear();
        var inv = _inverseCellSize;
        var entryCount = 0;
        (_minCellX, _minCellY, _minCellZ) = (int.MaxValue, int.MaxValue, int.MaxValue);
        (_maxCellX, _maxCellY, _maxCellZ) = (int.MinValue, int.MinValue, int.MinValue);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref _extents[i];
            var x0 = CellOf(p.Min.X, inv);
            var y0 = CellOf(p.Min.Y, inv);
            var z0 = CellOf(p.Min.Z, inv);
            var x1 = CellOf(p.Max.X, inv);
            var y1 = CellOf(p.Max.Y, inv);
            var z1 = CellOf(p.Max.Z, inv);
            p.CellX = x0;
            p.CellY = y0;
            p.CellZ = z0;
            var cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerCollider)
            {
                p.IsLarge = true;
                _large.Add(i);
                continue;
            }

            if (entryCount + cells > _entries.Length)
            {
                Array.Resize(ref _entries, Math.Max(_entries.Length * 2, 2 * (entryCount + (int)cells)));
                _sorted = new CellEntry[_entries.Length];
            }

            _minCellX = Math.Min(_minCellX, x0);
            _maxCellX = Math.Max(_maxCellX, x1);
            _minCellY = Math.Min(_minCellY, y0);
            _maxCellY = Math.Max(_maxCellY, y1);
            _minCellZ = Math.Min(_minCellZ, z0);
            _maxCellZ = Math.Max(_maxCellZ, z1);

            for (var x = x0; x <= x1; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    for (var z = z0; z <= z1; z++)
                    {
                        var cell = PackCell(x, y, z);
                        _entries[entryCount++] = new CellEntry(cell, p.Min.X, CellEntry.TagOf(i, p.Layer, p.IsTrigger));
                    }
                }
            }
        }

        return entryCount;
    }

    /// <summary>Orders the entries by cell, then by lower x within a cell; the runs within a cell are short.</summary>
    private void SortEntries(int entryCount)
    {
        if (entryCount > 0)
        {
            SortByCell(entryCount);
        }

        for (var start = 0; start < entryCount;)
        {
            var cell = _entries[start].Cell;
            var end = start + 1;
            while (end < entryCount && _entries[end].Cell == cell)
            {
                end++;
            }

            if (end - start > 16)
            {
                Array.Sort(_entries, start, end - start);
            }
            else
            {
                for (var i = start + 1; i < end; i++)
                {
                    var item = _entries[i];
                    var j = i - 1;
                    while (j >= start && _entries[j].CompareTo(item) > 0)
                    {
                        _entries[j + 1] = _entries[j];
                        j--;
                    }

                    _entries[j + 1] = item;
                }
            }

            start = end;
        }
    }

    /// <summary>
    /// Orders the entries by cell, keeping the order they came in within a cell: a radix sort of each cell's place in
    /// the box of cells in use this step (x, then y, then z, as the packed keys order them), 11 bits a pass. A
    /// battlefield takes two passes or three, however far off its waiting waves stand.
    /// </summary>
    private void SortByCell(int entryCount)
    {
        var spanY = (ulong)((long)_maxCellY - _minCellY + 1);
        var spanZ = (ulong)((long)_maxCellZ - _minCellZ + 1);
        var last = ((((ulong)((long)_maxCellX - _minCellX) * spanY) + (spanY - 1)) * spanZ) + (spanZ - 1);
        if (_radixKeys.Length < _entries.Length)
        {
            _radixKeys = new ulong[_entries.Length];
            _radixSpare = new ulong[_entries.Length];
        }

        var keys = _radixKeys;
        var entries = _entries;
        for (var i = 0; i < entryCount; i++)
        {
            var cell = entries[i].Cell;
            var x = (ulong)(((cell >> 42) & CellMask) - CellBias - _minCellX);
            var y = (ulong)(((cell >> 21) & CellMask) - CellBias - _minCellY);
            var z = (ulong)((cell & CellMask) - CellBias - _minCellZ);
            keys[i] = (((x * spanY) + y) * spanZ) + z;
        }

        var bits = 64 - BitOperations.LeadingZeroCount(last);
        var counts = _radixCounts;
        var spareKeys = _radixSpare;
        var spareEntries = _sorted;
        for (var shift = 0; shift < bits; shift += RadixBits)
        {
            Array.Clear(counts);
            for (var i = 0; i < entryCount; i++)
            {
                counts[(int)(keys[i] >> shift) & RadixMask]++;
            }

            var sum = 0;
            for (var d = 0; d < counts.Length; d++)
            {
                var c = counts[d];
                counts[d] = sum;
                sum += c;
            }

            for (var i = 0; i < entryCount; i++)
            {
                var at = counts[(int)(keys[i] >> shift) & RadixMask]++;
                spareKeys[at] = keys[i];
                spareEntries[at] = entries[i];
            }

            (keys, spareKeys) = (spareKeys, keys);
            (entries, spareEntries) = (spareEntries, entries);
        }

        (_radixKeys, _radixSpare) = (keys, spareKeys);
        (_entries, _sorted) = (entries, spareEntries);
    }

    /// <summary>The exact test of two candidates whose boxes overlap and of which one is a trigger.</summary>
    private void TestPair(int ia, int ib)
    {
        ref var a = ref _proxies[ia];
        ref var b = ref _proxies[ib];
        if (a.ObjectId == b.ObjectId)
        {
            return;
        }

        var key = a.Serial < b.Serial ? new PairKey(a.Serial, b.Serial) : new PairKey(b.Serial, a.Serial);
        bool entered;
        if (ShapeMath.Overlap(a.Shape, b.Shape))
        {
            entered = _nextContacts.Add(key) && !_contacts.Contains(key);
        }
        else
        {
            var relative = a.Motion - b.Motion;
            entered = relative != Vector3.Zero && !_contacts.Contains(key) && ShapeMath.SweptOverlap(a.Shape, b.Shape, relative);
        }

        if (entered)
        {
            _events.Add(a.Serial < b.Serial
                ? new ContactEvent(a.Collider, a.Serial, b.Collider, b.Serial)
                : new ContactEvent(b.Collider, b.Serial, a.Collider, a.Serial));
        }
    }

    private void RaiseContacts()
    {
        if (_events.Count == 0)
        {
            return;
        }

        // Registration order, so that runs repeat exactly whatever the grid's order.
        _events.Sort();
        _raising = true;
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (!IsLive(e.First, e.FirstSerial) || !IsLive(e.Second, e.SecondSerial)
                    || e.First.SceneObject.IsDestroying || e.Second.SceneObject.IsDestroying)
                {
                    continue;
                }

                Deliver(e.First.SceneObject, e.Second);
                if (IsLive(e.Second, e.SecondSerial))
                {
                    Deliver(e.Second.SceneObject, e.First);
                }
            }
        }
        finally
        {
            _raising = false;
            _events.Clear();
        }
    }

    private void Deliver(SceneObject target, Collider other)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                c.OnTriggerEnter(other);
            }
            catch (Exception ex) when (!_world.Options.ThrowOnComponentError && ex is not OutOfMemoryException)
            {
                _world.Log.Error($"Error in {c.GetType().Name}.OnTriggerEnter on '{target.Name}': {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private static bool IsLive(Collider c, long serial) => c.RegistryIndex >= 0 && c.Serial == serial;

    private static int CellOf(float coordinate, float inverseCellSize)
    {
        // Far-off coordinates share the edge cells: more candidates there, never a missed pair.
        var f = MathF.Floor(coordinate * inverseCellSize);
        return f <= -CellBias ? -CellBias : f >= CellBias - 1 ? CellBias - 1 : (int)f;
    }

    private static long PackCell(int x, int y, int z) =>
        ((long)(x + CellBias) << 42) | ((long)(y + CellBias) << 21) | (long)(z + CellBias);

    private struct Proxy
    {
        public Collider Collider;
        public long Serial;
        public long ObjectId;
        public WorldShape Shape;
        public Vector3 Motion;
    }

    /// <summary>What the grid and the first rejections need of a proxy, kept apart so that it packs tightly.</summary>
    private struct Extent
    {
        public Vector3 Min;
        public Vector3 Max;
        public int CellX;
        public int CellY;
        public int CellZ;
        public int Ignores;
        public byte Layer;
        public bool IsTrigger;
        public bool IsLarge;
    }

    /// <summary>
    /// A collider's place in one grid cell. The tag packs the proxy's index (high bits, so tags order as the indices do)
    /// with its layer and trigger flag, which is all that most candidates are turned away on.
    /// </summary>
    private readonly struct CellEntry(long cell, float minX, int tag) : IComparable<CellEntry>
    {
        public readonly long Cell = cell;
        public readonly float MinX = minX;
        public readonly int Tag = tag;

        public static int TagOf(int proxy, byte layer, bool isTrigger) => (proxy << 6) | (layer << 1) | (isTrigger ? 1 : 0);

        public static int ProxyOf(int tag) => (int)((uint)tag >> 6);

        public static int LayerOf(int tag) => (tag >> 1) & 31;

        public static bool EitherTrigger(int a, int b) => ((a | b) & 1) != 0;

        public int CompareTo(CellEntry other)
        {
            if (Cell != other.Cell)
            {
                return Cell < other.Cell ? -1 : 1;
            }

            if (MinX != other.MinX)
            {
                return MinX < other.MinX ? -1 : 1;
            }

            return ((uint)Tag).CompareTo((uint)other.Tag);
        }
    }

    private readonly struct PairKey(long low, long high) : IEquatable<PairKey>
    {
        private readonly long _low = low;
        private readonly long _high = high;

        public bool Equals(PairKey other) => _low == other._low && _high == other._high;

        public override bool Equals(object? obj) => obj is PairKey other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(_low, _high);
    }

    private readonly struct ContactEvent(Collider first, long firstSerial, Collider second, long secondSerial) : IComparable<ContactEvent>
    {
        public readonly Collider First = first;
        public readonly long FirstSerial = firstSerial;
        public readonly Collider Second = second;
        public readonly long SecondSerial = secondSerial;

        public int CompareTo(ContactEvent other)
        {
            var c = FirstSerial.CompareTo(other.FirstSerial);
            return c != 0 ? c : SecondSerial.CompareTo(other.SecondSerial);
        }
    }
}
