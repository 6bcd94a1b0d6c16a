using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sortie.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are cached
/// and recomputed only after this transform or an ancestor changed.
/// </summary>
public sealed class Transform
{
    // The children in order, held here rather than in a list of their own: marking a moving unit's subtree
    // changed is one of a battle's hottest paths, and a list was one more object to fetch for every transform.
    private Transform?[] _children = [];
    private int _childCount;

    // Children that left for destruction leave a gap, closed the next time the children are read: a holder of
    // thousands of units loses a few every frame, and looking each one up and shifting the rest was the cost.
    private int _gaps;

    // Whether a child may have been brought up to date since this transform last marked its children changed.
    // Until one has, they are all marked already and marking again need not visit them: a unit's health bar
    // keeps parts that nothing reads without a window.
    private bool _cleanChild;
    private ChildList? _childList;

    // This transform's place in its parent's children when last known; checked before it is trusted.
    private int _slot;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private bool _dirty = true;

    // The world rotation alone can be brought up to date without the matrix: an agent turning right after it
    // moved needs only that, and the matrix is worked out once, later, when something reads it.
    private bool _rotationDirty = true;

    // Layout reads only local positions and the shape of the tree. This says whether either changed anywhere in
    // this subtree since a canvas last laid it out; it is always set on the ancestors of a transform that has it,
    // so marking stops at the first ancestor already marked, and most objects stay marked for good.
    private bool _layoutChanged = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount
    {
        get
        {
            CloseGaps();
            return _childCount;
        }
    }

    public Transform GetChild(int index)
    {
        CloseGaps();
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _childCount);
        return _children[index]!;
    }

    public IReadOnlyList<Transform> Children => _childList ??= new ChildList(this);

    public int SiblingIndex => Parent?.IndexOfChild(this) ?? SceneObject.World.RootIndexOf(SceneObject);

    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            ThrowIfNotFinite(value, nameof(LocalPosition));
            _localPosition = value;
            MarkDirty();
            MarkLayoutChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // A health bar turned back to the camera every frame mostly gets the rotation it has already.
            var q = Quaternion.Normalize(value);
            if (SameBits(q, _localRotation))
            {
                return;
            }

            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            ThrowIfNotFinite(value, nameof(LocalScale));
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>World-space position.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            ThrowIfNotFinite(value, nameof(Position));
            LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World-space rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            RefreshRotation();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Multiply(Quaternion.Inverse(Parent.Rotation), value);
    }

    /// <summary>The world scale, ignoring skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Vector3 Forward => Rotate(Vector3.UnitZ, Rotation);

    public Vector3 Up => Rotate(Vector3.UnitY, Rotation);

    public Vector3 Right => Rotate(Vector3.UnitX, Rotation);

    // Compiled optimised at its first call and never inlined, as Rotate is: a point through a matrix cannot be precompiled either.
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Rotate(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Through rotation and scale separately rather than a matrix inverse, so zero scale on one axis
        // only loses that axis instead of failing.
        Refresh();
        var p = world - _localToWorld.Translation;
        p = Rotate(p, Quaternion.Inverse(_worldRotation));
        var s = LossyScale;
        return new Vector3(SafeDiv(p.X, s.X), SafeDiv(p.Y, s.Y), SafeDiv(p.Z, s.Z));
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the forward axis towards a world point, keeping world up as up where possible.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>A rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            r = Vector3.Cross(Vector3.UnitZ, f);
            if (r.LengthSquared() < 1e-10f)
            {
                r = Vector3.UnitX;
            }
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene's root).
    /// With <paramref name="keepWorldPosition"/> the world position, rotation and scale stay as they are.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null)
        {
            if (parent.SceneObject.World != SceneObject.World)
            {
                throw new InvalidOperationException("A transform cannot be parented to an object of another World.");
            }

            for (var p = parent; p is not null; p = p.Parent)
            {
                if (p == this)
                {
                    throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'.");
                }
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        if (Parent is null)
        {
            SceneObject.World.RemoveRoot(SceneObject);
        }
        else
        {
            Parent.RemoveChild(this);
            Parent.MarkLayoutChanged();
        }

        Parent = parent;
        World.CanvasesMoved(this, includeTop: true);
        if (parent is null)
        {
            SceneObject.World.AddRoot(SceneObject);
        }
        else
        {
            parent.AppendChild(this);
        }

        if (keepWorldPosition)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Multiply(Quaternion.Inverse(parent.Rotation), worldRot));
            MarkDirty();
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }

        MarkDirty();
        _layoutChanged = false;
        MarkLayoutChanged();
        SceneObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>Moves this transform to the given place among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        var parent = Parent;
        parent.RemoveChild(this);
        parent.InsertChild(Math.Clamp(index, 0, parent._childCount), this);
        parent.MarkLayoutChanged();
    }

    /// <summary>Takes a child out in constant time; the order of the others stays as it was.</summary>
    internal void DetachChildForDestroy(Transform child)
    {
        var slot = child._slot;
        if ((uint)slot >= (uint)_childCount || !ReferenceEquals(_children[slot], child))
        {
            slot = Array.IndexOf(_children, child, 0, _childCount);
            if (slot < 0)
            {
                return;
            }
        }

        _children[slot] = null;
        _gaps++;
        MarkLayoutChanged();
    }

    /// <summary>Whether <paramref name="child"/> is one of this transform's children now (not one that left for destruction).</summary>
    internal bool HasChild(Transform child)
    {
        var slot = child._slot;
        return ((uint)slot < (uint)_childCount && ReferenceEquals(_children[slot], child)) || Array.IndexOf(_children, child, 0, _childCount) >= 0;
    }

    /// <summary>A destroyed tree kept for reuse lets go of the children that were not built with it.</summary>
    internal void KeepOnlyChildrenIn(SceneObject[] members)
    {
        var kept = 0;
        for (var i = 0; i < _childCount; i++)
        {
            var c = _children[i];
            if (c is not null && Array.IndexOf(members, c.SceneObject) > 0)
            {
                c._slot = kept;
                _children[kept++] = c;
            }
        }

        Array.Clear(_children, kept, _childCount - kept);
        _childCount = kept;
        _gaps = 0;
    }

    /// <summary>The root of a destroyed tree made new lets go of the parent it was destroyed under.</summary>
    internal void ForgetParent()
    {
        Parent = null;
        MarkDirty();
    }

    /// <summary>Whether a local position or the tree changed in this subtree since a canvas last laid it out.</summary>
    internal bool LayoutChanged => _layoutChanged;

    /// <summary>Something under here that layout reads changed: a local position, a child, a rectangle.</summary>
    internal void MarkLayoutChanged()
    {
        for (var t = this; t is not null && !t._layoutChanged; t = t.Parent)
        {
            t._layoutChanged = true;
        }
    }

    /// <summary>Called by a canvas's layout pass for each transform it visits, before placing it.</summary>
    internal void ClearLayoutChanged() => _layoutChanged = false;

    private void CloseGaps()
    {
        if (_gaps == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _childCount; i++)
        {
            var c = _children[i];
            if (c is not null)
            {
                c._slot = kept;
                _children[kept++] = c;
            }
        }

        Array.Clear(_children, kept, _childCount - kept);
        _childCount = kept;
        _gaps = 0;
    }

    private int IndexOfChild(Transform child)
    {
        CloseGaps();
        return Array.IndexOf(_children, child, 0, _childCount);
    }

    private void RemoveChild(Transform child)
    {
        var i = IndexOfChild(child);
        if (i < 0)
        {
            return;
        }

        _childCount--;
        Array.Copy(_children, i + 1, _children, i, _childCount - i);
        _children[_childCount] = null;
    }

    private void InsertChild(int index, Transform child)
    {
        CloseGaps();
        if (_childCount == _children.Length)
        {
            Array.Resize(ref _children, Math.Max(4, _children.Length * 2));
        }

        Array.Copy(_children, index, _children, index + 1, _childCount - index);
        _children[index] = child;
        _childCount++;
        child._slot = index;

        // A child arriving may be up to date already.
        _cleanChild = true;
    }

    /// <summary>
    /// Puts a child after the others, leaving the gaps where they are: closing them on every arrival went through
    /// all of a holder's children, and a battle's holders take thousands while a few leave and come every frame.
    /// </summary>
    private void AppendChild(Transform child)
    {
        if (_childCount == _children.Length)
        {
            CloseGaps();
            if (_childCount == _children.Length)
            {
                Array.Resize(ref _children, Math.Max(4, _children.Length * 2));
            }
        }

        _children[_childCount] = child;
        child._slot = _childCount;
        _childCount++;

        // A child arriving may be up to date already.
        _cleanChild = true;
    }

    private void MarkDirty()
    {
        // A transform is only ever clean when its ancestors are, so a dirty one has a dirty subtree already.
        if (_dirty && _rotationDirty)
        {
            return;
        }

        _dirty = true;
        _rotationDirty = true;
        if (!_cleanChild)
        {
            return;
        }

        _cleanChild = false;
        for (var i = 0; i < _childCount; i++)
        {
            _children[i]?.MarkDirty();
        }
    }

    /// <summary>
    /// <paramref name="v"/> turned by <paramref name="q"/>. Rotating by a quaternion cannot be precompiled (its
    /// multiply-adds fuse or not by the processor), so it is done here alone, compiled optimised at its first call,
    /// and never inlined: the methods that rotate stay precompiled and call it, rather than each being compiled
    /// at its first call with its own copy (a headless level's first frames spent much of their time on that),
    /// or run unoptimised for the first second or so.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    internal static Vector3 Rotate(Vector3 v, Quaternion q) => Vector3.Transform(v, q);

    /// <summary><paramref name="a"/> * <paramref name="b"/>, compiled as <see cref="Rotate"/> is and for the same reason.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    internal static Quaternion Multiply(Quaternion a, Quaternion b) => a * b;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            if (_rotationDirty)
            {
                _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
            }

            _lossyScale = Parent._lossyScale * _localScale;
            Parent._cleanChild = true;
        }

        _dirty = false;
        _rotationDirty = false;
    }

    private void RefreshRotation()
    {
        if (!_rotationDirty)
        {
            return;
        }

        if (Parent is null)
        {
            _worldRotation = _localRotation;
        }
        else
        {
            _worldRotation = Quaternion.Normalize(Multiply(Parent.Rotation, _localRotation));
            Parent._cleanChild = true;
        }

        _rotationDirty = false;
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        System.Runtime.Intrinsics.Vector128.EqualsAll(Unsafe.BitCast<Quaternion, System.Runtime.Intrinsics.Vector128<int>>(a), Unsafe.BitCast<Quaternion, System.Runtime.Intrinsics.Vector128<int>>(b));

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static void ThrowIfNotFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
        {
            throw new ArgumentException($"{what} must be finite, got {v}.");
        }
    }

    /// <summary>The children as a read-only list, read live.</summary>
    private sealed class ChildList(Transform owner) : IReadOnlyList<Transform>
    {
        public int Count => owner.ChildCount;

        public Transform this[int index] => owner.GetChild(index);

        public IEnumerator<Transform> GetEnumerator()
        {
            for (var i = 0; i < owner.ChildCount; i++)
            {
                yield return owner.GetChild(i);
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
