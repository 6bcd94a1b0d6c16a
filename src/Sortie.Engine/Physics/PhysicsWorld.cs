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

    private readonly World _world;
    private readonly OrderedRegistry<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<int> _large = [];
    private readonly List<ContactEvent> _events = [];

    // Bit b of entry a: colliders on layers a and b never make contact.
    private readonly int[] _ignoredLayers = new int[32];
    private Proxy[] _proxies = new Proxy[64];
    private Extent[] _extents = new Extent[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private CellEntry[] _entries = new CellEntry[256];
    private CellEntry[] _sorted = new CellEntry[256];
    // Room for a batch of pairs to test: enough to fetch ahead in, and small enough to stay in the nearest cache.
    private readonly int[] _candidates = new int[512];
    private int _candidateCount;
    private int[] _buckets = [];
    private int[] _bucketEnds = [];
    private readonly ContactPairs _pairs = new();
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _cellSize = 2f;
    private float _inverseCellSize = 0.5f;
    private long _nextSerial;
    private int _spares;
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
    public int ContactCount => _pairs.Count;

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

    /// <summary>
    /// A spare collider was built ahead of play (see <see cref="World.Reserve"/>): the step makes room for it now, while
    /// the level starts, rather than in the frame a battle first grows past its size.
    /// </summary>
    internal void ExpectSpare() => MakeRoom(_colliders.End + ++_spares);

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
        _pairs.BeginStep();
        _candidateCount = 0;
        var count = BuildProxies();
        var entryCount = FillGrid(count);
        GroupByCell(entryCount);

        Span<int> groupStarts = stackalloc int[33];
        var entries = _entries;
        for (var start = 0; start < entryCount;)
        {
            var cell = entries[start].Cell;
            var end = start + 1;
            while (end < entryCount && entries[end].Cell == cell)
            {
                end++;
            }

            // A cell's layers run in order, so one whose first and last entries share a layer that keeps apart holds no
            // candidates at all: most cells of a crowd.
            var layer = CellEntry.LayerOf(entries[start].Tag);
            if (end - start > 1 && (layer != CellEntry.LayerOf(entries[end - 1].Tag) || (_ignoredLayers[layer] & (1 << layer)) == 0))
            {
                PairWithinCell(start, end, groupStarts);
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
                    Queue(big, other);
                }
            }
        }

        TestQueued();
        _pairs.EndStep();
    }

    private int BuildProxies()
    {
        // In the order they joined, as they sit in memory. Which pair is tested first changes nothing: the contacts
        // are raised in the order of the colliders' serials.
        _colliders.CompactIfSparse();
        var n = _colliders.End;
        _spares = 0;
        MakeRoom(n);

        var continuous = ContinuousContacts;
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            // Fetched ahead in two stages, as the navigation pass does: the collider, then its transform and object. A
            // transform is three cache lines long but seldom starts on one, so it is fetched as four.
            if (i + 16 < n)
            {
                Prefetch.Object(_colliders[i + 16], 2);
            }

            if (i + 8 < n && _colliders[i + 8] is { } ahead)
            {
                Prefetch.Object(ahead.TransformOrNull, 4);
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
            p.Motion = motion;
            p.Center = shape.Center;
            p.Radius = shape.Radius;
            p.IsBox = shape.IsBox;
            ref var e = ref _extents[count];
            e.Min = Vector3.Min(shape.Min, shape.Min - motion);
            e.Max = Vector3.Max(shape.Max, shape.Max - motion);
            e.IsTrigger = c.IsTrigger;
            e.IsLarge = false;
            e.IsPlaced = false;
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

    /// <summary>Room for <paramref name="colliders"/> proxies, their cell entries and about as many pairs in contact.</summary>
    private void MakeRoom(int colliders)
    {
        if (_proxies.Length >= colliders)
        {
            return;
        }

        // Room for twice as many as now: a battle that fills up grows these while it gathers, not again with each
        // burst of shots later on. Most colliders touch one other at most and span two cells.
        var size = Math.Max(2 * colliders, _proxies.Length * 2);
        _proxies = new Proxy[size];
        _extents = new Extent[size];
        _shapes = new WorldShape[size];
        _pairs.Reserve(size);

        _events.EnsureCapacity(colliders);
        if (_entries.Length < 2 * size)
        {
            _entries = new CellEntry[2 * size];
            _sorted = new CellEntry[2 * size];
            _buckets = new int[2 * size];
            _bucketEnds = new int[(int)BitOperations.RoundUpToPowerOf2((uint)(2 * size))];
        }
    }

    /// <summary>
    /// Lists each small collider once for every cell its box covers, the colliders of one layer before those of the next
    /// and in their own order within a layer, so that every cell's entries come out grouped by layer.
    /// </summary>
    private int FillGrid(int count)
    {
        _large.Clear();
        var inv = _inverseCellSize;
        Span<int> perLayer = stackalloc int[32];
        perLayer.Clear();
        var total = 0;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref _extents[i];
            p.CellX = CellOf(p.Min.X, inv);
            p.CellY = CellOf(p.Min.Y, inv);
            p.CellZ = CellOf(p.Min.Z, inv);
            var cells = (long)(CellOf(p.Max.X, inv) - p.CellX + 1) * (CellOf(p.Max.Y, inv) - p.CellY + 1) * (CellOf(p.Max.Z, inv) - p.CellZ + 1);
            if (cells > MaxCellsPerCollider)
            {
                p.IsLarge = true;
                _large.Add(i);
                continue;
            }

            perLayer[p.Layer] += (int)cells;
            total += (int)cells;
        }

        if (total > _entries.Length)
        {
            _entries = new CellEntry[Math.Max(_entries.Length * 2, 2 * total)];
            _sorted = new CellEntry[_entries.Length];
        }

        for (int layer = 0, at = 0; layer < perLayer.Length; layer++)
        {
            var n = perLayer[layer];
            perLayer[layer] = at;
            at += n;
        }

        var entries = _entries;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref _extents[i];
            if (p.IsLarge)
            {
                continue;
            }

            var (x1, y1, z1) = (CellOf(p.Max.X, inv), CellOf(p.Max.Y, inv), CellOf(p.Max.Z, inv));
            var tag = CellEntry.TagOf(i, p.Layer, p.IsTrigger);
            ref var at = ref perLayer[p.Layer];
            for (var x = p.CellX; x <= x1; x++)
            {
                for (var y = p.CellY; y <= y1; y++)
                {
                    for (var z = p.CellZ; z <= z1; z++)
                    {
                        var first = CellEntry.FirstOf(x == p.CellX, y == p.CellY, z == p.CellZ);
                        entries[at++] = new CellEntry(PackCell(x, y, z), p.Min.X, tag | first);
                    }
                }
            }
        }

        return total;
    }

    /// <summary>
    /// Brings each cell's entries together, keeping the order they came in (by layer, then collider) within a cell.
    /// Which cell comes first does not matter, so the entries are counted out into buckets by a hash of their cell in
    /// one pass, and only a bucket that two cells share is put in order of cell.
    /// </summary>
    private void GroupByCell(int entryCount)
    {
        if (entryCount == 0)
        {
            return;
        }

        var bits = Math.Max(4, 64 - BitOperations.LeadingZeroCount((ulong)(entryCount - 1)));
        var size = 1 << bits;
        var shift = 64 - bits;
        if (_bucketEnds.Length < size)
        {
            _bucketEnds = new int[size];
        }

        if (_buckets.Length < _entries.Length)
        {
            _buckets = new int[_entries.Length];
        }

        var entries = _entries;
        var sorted = _sorted;
        var buckets = _buckets;
        var ends = _bucketEnds;
        Array.Clear(ends, 0, size);
        for (var i = 0; i < entryCount; i++)
        {
            var b = BucketOf(entries[i].Cell, shift);
            buckets[i] = b;
            ends[b]++;
        }

        for (int b = 0, sum = 0; b < size; b++)
        {
            var n = ends[b];
            ends[b] = sum;
            sum += n;
        }

        for (var i = 0; i < entryCount; i++)
        {
            sorted[ends[buckets[i]]++] = entries[i];
        }

        (_entries, _sorted) = (sorted, entries);
        for (var start = 0; start < entryCount;)
        {
            var end = ends[BucketOf(sorted[start].Cell, shift)];
            var cell = sorted[start].Cell;
            var mixed = false;
            for (var i = start + 1; i < end && !mixed; i++)
            {
                mixed = sorted[i].Cell != cell;
            }

            if (mixed)
            {
                for (var i = start + 1; i < end; i++)
                {
                    var item = sorted[i];
                    var j = i - 1;
                    while (j >= start && sorted[j].Cell > item.Cell)
                    {
                        sorted[j + 1] = sorted[j];
                        j--;
                    }

                    sorted[j + 1] = item;
                }
            }

            start = end;
        }
    }

    /// <summary>
    /// Tests the candidates of one cell: only groups of layers that meet are paired, and only their members are put in
    /// order of lower x (then tag), so a crowd of one layer that keeps apart costs a pass and nothing more.
    /// </summary>
    private void PairWithinCell(int start, int end, Span<int> groupStarts)
    {
        var entries = _entries;
        var groupCount = 0;
        var triggers = 0u;
        var previousLayer = -1;
        for (var i = start; i < end; i++)
        {
            var tag = entries[i].Tag;
            var layer = CellEntry.LayerOf(tag);
            if (layer != previousLayer)
            {
                groupStarts[groupCount++] = i;
                previousLayer = layer;
            }

            triggers |= (uint)(tag & 1) << (groupCount - 1);
        }

        groupStarts[groupCount] = end;
        var inOrder = 0u;
        for (var g = 0; g < groupCount; g++)
        {
            var (g0, g1) = (groupStarts[g], groupStarts[g + 1]);
            var ignores = _ignoredLayers[CellEntry.LayerOf(entries[g0].Tag)];
            for (var h = g; h < groupCount; h++)
            {
                var (h0, h1) = (groupStarts[h], groupStarts[h + 1]);
                if ((((triggers >> g) | (triggers >> h)) & 1) == 0 || (ignores & (1 << CellEntry.LayerOf(entries[h0].Tag))) != 0
                    || (h == g && g1 - g0 < 2))
                {
                    continue;
                }

                PutInOrder(ref inOrder, g, g0, g1);
                PutInOrder(ref inOrder, h, h0, h1);
                if (h == g)
                {
                    for (var i = g0; i < g1 - 1; i++)
                    {
                        ScanAgainst(i, i + 1, g1);
                    }

                    continue;
                }

                // Two runs in order merged: each entry is tested against the other run's entries that start at or after it.
                var a = g0;
                var b = h0;
                while (a < g1 && b < h1)
                {
                    if (entries[a].Precedes(entries[b]))
                    {
                        ScanAgainst(a++, b, h1);
                    }
                    else
                    {
                        ScanAgainst(b++, a, g1);
                    }
                }
            }
        }
    }

    /// <summary>Orders one layer's run of a cell by lower x, then tag, the first time it is paired.</summary>
    private void PutInOrder(ref uint inOrder, int group, int start, int end)
    {
        if ((inOrder & (1u << group)) != 0)
        {
            return;
        }

        inOrder |= 1u << group;
        var entries = _entries;
        if (end - start > 16)
        {
            Array.Sort(entries, start, end - start);
            return;
        }

        for (var i = start + 1; i < end; i++)
        {
            var item = entries[i];
            var j = i - 1;
            while (j >= start && item.Precedes(entries[j]))
            {
                entries[j + 1] = entries[j];
                j--;
            }

            entries[j + 1] = item;
        }
    }

    /// <summary>
    /// Tests entry <paramref name="first"/> against the entries from <paramref name="from"/> to <paramref name="to"/>,
    /// which follow it in order of lower x: the first one past its upper x ends the candidates.
    /// </summary>
    private void ScanAgainst(int first, int from, int to)
    {
        // The cheap rejections read the entries themselves; most candidates end here, before the other's extent is
        // fetched. Two colliders share every cell of their common box; only the cell at its lower corner tests them,
        // which is the cell where, along each axis, one of the two has its first.
        var entries = _entries;
        var ti = entries[first].Tag;
        var pi = CellEntry.ProxyOf(ti);
        ref var ei = ref _extents[pi];
        for (var j = from; j < to; j++)
        {
            ref readonly var entry = ref entries[j];
            if (entry.MinX > ei.Max.X)
            {
                break;
            }

            var tj = entry.Tag;
            if (!CellEntry.EitherTrigger(ti, tj))
            {
                continue;
            }

            if (!CellEntry.AtCommonCorner(ti, tj))
            {
                continue;
            }

            var pj = CellEntry.ProxyOf(tj);
            ref var ej = ref _extents[pj];
            if (ei.Min.Y <= ej.Max.Y && ej.Min.Y <= ei.Max.Y
                && ei.Min.Z <= ej.Max.Z && ej.Min.Z <= ei.Max.Z)
            {
                Queue(pi, pj);
            }
        }
    }

    /// <summary>Keeps a pair whose boxes overlap (one of them a trigger) for the exact tests, made a batch at a time.</summary>
    private void Queue(int ia, int ib)
    {
        if (_candidateCount == _candidates.Length)
        {
            TestQueued();
        }

        _candidates[_candidateCount++] = ia;
        _candidates[_candidateCount++] = ib;
    }

    /// <summary>
    /// The exact tests of the pairs queued. Each one looks its pair up in the contact table, at a place no other pair
    /// predicts: in a crowd standing in one another that was a wait on memory for every pair, so the place of the pair a
    /// few ahead is fetched while this one is tested.
    /// </summary>
    private void TestQueued()
    {
        const int Ahead = 8;
        var candidates = _candidates;
        var n = _candidateCount;
        for (var k = 0; k < n; k += 2)
        {
            if (k + (2 * Ahead) < n)
            {
                var sa = _proxies[candidates[k + (2 * Ahead)]].Serial;
                var sb = _proxies[candidates[k + (2 * Ahead) + 1]].Serial;
                _pairs.Prefetch(Math.Min(sa, sb), Math.Max(sa, sb));
            }

            TestPair(candidates[k], candidates[k + 1]);
        }

        _candidateCount = 0;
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

        var (low, high) = a.Serial < b.Serial ? (a.Serial, b.Serial) : (b.Serial, a.Serial);
        bool entered;
        if (Meet(ia, ib, Vector3.Zero))
        {
            entered = _pairs.Enter(low, high);
        }
        else
        {
            var relative = a.Motion - b.Motion;
            entered = relative != Vector3.Zero && !_pairs.WasInContact(low, high) && Meet(ia, ib, relative);
        }

        if (entered)
        {
            _events.Add(a.Serial < b.Serial
                ? new ContactEvent(a.Collider, a.Serial, b.Collider, b.Serial)
                : new ContactEvent(b.Collider, b.Serial, a.Collider, a.Serial));
        }
    }

    /// <summary>
    /// Whether two proxies' shapes meet while the first moves by <paramref name="relative"/> to where it stands, as
    /// <see cref="ShapeMath.SweptOverlap"/> finds with both shapes placed. A sphere is all its proxy holds, so the
    /// spheres of a crowd are tested without reading their colliders again.
    /// </summary>
    private bool Meet(int ia, int ib, Vector3 relative)
    {
        ref var a = ref _proxies[ia];
        ref var b = ref _proxies[ib];
        if (!a.IsBox)
        {
            return b.IsBox
                ? ShapeMath.SphereBox(a.Center, relative, a.Radius, ShapeOf(ib))
                : ShapeMath.SphereSphere(a.Center, relative, a.Radius + b.Radius, b.Center);
        }

        return b.IsBox
            ? ShapeMath.SweptOverlap(ShapeOf(ia), ShapeOf(ib), relative)
            : ShapeMath.SphereBox(b.Center, -relative, b.Radius, ShapeOf(ia));
    }

    /// <summary>
    /// A box proxy's shape, placed the first time one of its pairs reaches the exact test. In a battle few colliders get this
    /// far and the proxies stay small; a crowd standing in one another tests each of its colliders many times over.
    /// Nothing has moved since the proxies were made, so the shape comes out as it would have then.
    /// </summary>
    private ref WorldShape ShapeOf(int proxy)
    {
        ref var e = ref _extents[proxy];
        if (!e.IsPlaced)
        {
            _shapes[proxy] = _proxies[proxy].Collider.ComputeWorldShape();
            e.IsPlaced = true;
        }

        return ref _shapes[proxy];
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

    private static int BucketOf(long cell, int shift) => (int)(((ulong)cell * 0x9E3779B97F4A7C15UL) >> shift);

    private static long PackCell(int x, int y, int z) =>
        ((long)(x + CellBias) << 42) | ((long)(y + CellBias) << 21) | (long)(z + CellBias);

    private struct Proxy
    {
        public Collider Collider;
        public long Serial;
        public long ObjectId;
        public Vector3 Motion;

        // A sphere's placed shape, which is all its exact tests need.
        public Vector3 Center;
        public float Radius;
        public bool IsBox;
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
        public bool IsPlaced;
    }

    /// <summary>
    /// A collider's place in one grid cell. The tag packs the proxy's index (high bits, so tags order as the indices do)
    /// with whether this is the collider's first cell along each axis, its layer and its trigger flag, which is all that
    /// most candidates are turned away on.
    /// </summary>
    private readonly struct CellEntry(long cell, float minX, int tag) : IComparable<CellEntry>
    {
        public readonly long Cell = cell;
        public readonly float MinX = minX;
        public readonly int Tag = tag;

        private const int FirstBits = 7 << 6;

        public static int TagOf(int proxy, byte layer, bool isTrigger) => (proxy << 9) | (layer << 1) | (isTrigger ? 1 : 0);

        public static int FirstOf(bool x, bool y, bool z) => ((x ? 1 : 0) | (y ? 2 : 0) | (z ? 4 : 0)) << 6;

        public static int ProxyOf(int tag) => (int)((uint)tag >> 9);

        /// <summary>
        /// Whether this cell is the lower corner of the box two colliders share: along each axis the later of their first
        /// cells, so where one of them has its first (both cover it).
        /// </summary>
        public static bool AtCommonCorner(int a, int b) => ((a | b) & FirstBits) == FirstBits;

        public static int LayerOf(int tag) => (tag >> 1) & 31;

        public static bool EitherTrigger(int a, int b) => ((a | b) & 1) != 0;

        /// <summary>Before <paramref name="other"/> of the same cell: the lower x first, then the lower tag.</summary>
        public bool Precedes(in CellEntry other) =>
            MinX != other.MinX ? MinX < other.MinX : (uint)Tag < (uint)other.Tag;

        /// <summary>The order of <see cref="Precedes"/>, for sorting the entries of one cell.</summary>
        public int CompareTo(CellEntry other)
        {
            if (MinX != other.MinX)
            {
                return MinX < other.MinX ? -1 : 1;
            }

            return ((uint)Tag).CompareTo((uint)other.Tag);
        }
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
