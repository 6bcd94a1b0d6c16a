using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.UI;

/// <summary>
/// The layout rectangle of a UI object, kept beside its <see cref="Core.Transform"/>. The parent rectangle
/// is the RectTransform of the parent object (none: a zero-size rectangle at the parent's origin).
/// <para>
/// The transform's local position is the pivot's place in the parent; <see cref="AnchoredPosition"/> is
/// the pivot's offset from the anchor reference point (the anchors' corners blended by the pivot). The
/// two are kept together by one rule: if the transform was moved since the layout last placed it (game
/// code, a tween, a reparent that kept the world position), the anchored position follows the move;
/// otherwise the transform follows the layout (the parent resized, a reparent that kept the local
/// position, anchors or pivot changed). Layout is settled whenever this API is used, when a canvas
/// updates each frame and before a press is dispatched.
/// </para>
/// <para>
/// On an overlay canvas world space is the screen: <see cref="Position"/> (and the transform's
/// position) is the pivot in screen pixels from the lower left, so setting it to a screen point puts
/// the pivot there. Sizes and anchored positions are in canvas units (pixels divided by the canvas's
/// <see cref="Canvas.ScaleFactor"/>).
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _anchoredPosition;
    private Vector2 _placedLocal;
    private bool _placed;

    /// <summary>Lower-left anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeLayout(ref _anchorMin, Finite(value, nameof(AnchorMin)));
    }

    /// <summary>Upper-right anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeLayout(ref _anchorMax, Finite(value, nameof(AnchorMax)));
    }

    /// <summary>The point the rectangle is placed, scaled and rotated by, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeLayout(ref _pivot, Finite(value, nameof(Pivot)));
    }

    /// <summary>Size minus the span between the anchors, in canvas units; with both anchors equal, the size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeLayout(ref _sizeDelta, Finite(value, nameof(SizeDelta)));
    }

    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            PlaceSelf();
            return _anchoredPosition;
        }
        set
        {
            Finite(value, nameof(AnchoredPosition));
            Transform.MarkLayoutChanged();
            var parentRect = PlaceAncestors();
            Place(parentRect);
            _anchoredPosition = value;
            Place(parentRect);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor. Setting it keeps <see cref="OffsetMax"/>.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            var ap = AnchoredPosition;
            return ap - (_sizeDelta * _pivot);
        }
        set
        {
            Finite(value, nameof(OffsetMin));
            var max = OffsetMax;
            SetSizeAndPosition(max - value, value + ((max - value) * _pivot));
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor. Setting it keeps <see cref="OffsetMin"/>.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            var ap = AnchoredPosition;
            return ap + (_sizeDelta * (Vector2.One - _pivot));
        }
        set
        {
            Finite(value, nameof(OffsetMax));
            var min = OffsetMin;
            var size = value - min;
            SetSizeAndPosition(size, min + (size * _pivot));
        }
    }

    /// <summary>The object's transform's local scale.</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>
    /// The pivot's world position: screen pixels (lower left, y up) on an overlay canvas. Setting it moves
    /// the rectangle there and updates <see cref="AnchoredPosition"/>.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            PlaceSelf();
            return Transform.Position;
        }
        set
        {
            var parentRect = PlaceAncestors();
            Place(parentRect);
            Transform.Position = value;
            Place(parentRect);
        }
    }

    /// <summary>The rectangle in the parent's space, in canvas units (its own scale and rotation left out).</summary>
    public Rect Rect
    {
        get
        {
            var local = PlaceSelf();
            var p = Transform.LocalPosition;
            return new Rect(p.X + local.X, p.Y + local.Y, local.Width, local.Height);
        }
    }

    /// <summary>The rectangle in its own space: the pivot at the origin.</summary>
    public Rect LocalRect => LocalRectIn(ParentLocalRect());

    /// <summary>The outermost canvas above (or on) this object, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = SceneObject.Transform; t is not null; t = t.Parent)
            {
                found = t.SceneObject.GetComponent<Canvas>() ?? found;
            }

            return found;
        }
    }

    /// <summary>
    /// The screen rectangle the widget covers, in pixels from the lower left, with every scale above it
    /// (the canvas's and any tween's). On a world-space canvas it is projected through the main camera.
    /// </summary>
    public Rect GetScreenRect()
    {
        var canvas = Canvas ?? throw new InvalidOperationException($"'{Name}' is on no canvas, so it has no place on the screen.");
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            var camera = World.MainCamera ?? throw new InvalidOperationException($"'{Name}' is on a world-space canvas and there is no main camera to see it through.");
            for (var i = 0; i < 4; i++)
            {
                corners[i] = camera.WorldToScreenPoint(corners[i]);
            }
        }

        var minX = corners[0].X;
        var maxX = minX;
        var minY = corners[0].Y;
        var maxY = minY;
        for (var i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, corners[i].X);
            maxX = MathF.Max(maxX, corners[i].X);
            minY = MathF.Min(minY, corners[i].Y);
            maxY = MathF.Max(maxY, corners[i].Y);
        }

        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Writes the rectangle's four corners in world space (screen pixels on an overlay canvas): lower left,
    /// upper left, upper right, lower right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException($"GetWorldCorners needs room for 4 corners, got {corners.Length}.", nameof(corners));
        }

        var r = PlaceSelf();
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>True when a screen point falls inside this rectangle on an overlay canvas.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => HitsScreenPoint(screenPoint, PlaceSelf());

    /// <summary>Sets the size along one axis in canvas units, whatever the anchors span; the pivot stays put.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        if (!float.IsFinite(size))
        {
            throw new ArgumentException($"A rectangle's size must be finite, got {size}.", nameof(size));
        }

        var parent = ParentLocalRect();
        var delta = _sizeDelta;
        if (axis == RectAxis.Horizontal)
        {
            delta.X = size - (parent.Width * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            delta.Y = size - (parent.Height * (_anchorMax.Y - _anchorMin.Y));
        }

        SizeDelta = delta;
    }

    /// <summary>Sets both anchors at once (one layout pass instead of two).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Finite(min, nameof(min));
        Finite(max, nameof(max));
        if (min == _anchorMin && max == _anchorMax)
        {
            return;
        }

        Transform.MarkLayoutChanged();
        var parentRect = PlaceAncestors();
        PlaceTree(parentRect);
        _anchorMin = min;
        _anchorMax = max;
        PlaceTree(parentRect);
    }

    /// <summary>The canvas on this object that took this rectangle as its own, once it has asked for it.</summary>
    internal Canvas? OwnCanvas { get; set; }

    /// <summary>Places this rectangle's ancestors, then it and its whole subtree.</summary>
    internal void PlaceSubtree() => PlaceTree(PlaceAncestors());

    // Its anchors, size and layout stay: a recycled object comes back to the local placement it was built with, where
    // its layout had put it.
    protected internal override bool CanBeRenewed => true;

    /// <summary>
    /// <see cref="PlaceSubtree"/> for a canvas that skips its layout while nothing changed: every transform visited
    /// is marked unchanged before it is placed, so what this pass itself moves, or leaves to settle, is marked again.
    /// </summary>
    internal void PlaceSubtreeAndSettle()
    {
        var parentRect = PlaceAncestors();
        Transform.ClearLayoutChanged();
        var own = Place(parentRect);
        SettleChildren(Transform, own);
    }

    /// <summary>The rectangle in its own space for a given parent rectangle; no placing.</summary>
    internal Rect LocalRectIn(Rect parentRect)
    {
        if (DrivingCanvas() is { } canvas)
        {
            return canvas.OverlayRect;
        }

        var size = ((_anchorMax - _anchorMin) * parentRect.Size) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The hit test of a placed rectangle whose own-space rectangle is known.</summary>
    internal bool HitsScreenPoint(Vector2 screenPoint, Rect localRect)
    {
        var t = Transform;
        var scale = t.LossyScale;
        if (MathF.Abs(scale.X) < 1e-6f || MathF.Abs(scale.Y) < 1e-6f)
        {
            // Squashed flat (a widget scaled in from zero): nothing to press yet.
            return false;
        }

        var local = t.InverseTransformPoint(new Vector3(screenPoint.X, screenPoint.Y, t.Position.Z));
        return localRect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Settles this rectangle against its parent rectangle and returns its own-space rectangle.</summary>
    internal Rect Place(Rect parentRect)
    {
        if (DrivingCanvas() is { } canvas)
        {
            canvas.PlaceOverlayRoot();
            return canvas.OverlayRect;
        }

        var t = Transform;
        var local = t.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        var reference = AnchorReference(parentRect);
        // A fresh widget keeps where its transform was put, or, if nothing moved it, starts on its anchors.
        var moved = _placed ? xy != _placedLocal : xy != Vector2.Zero;
        if (moved)
        {
            _anchoredPosition = xy - reference;
            _placedLocal = xy;
            _placed = true;

            // The next pass may still put the transform back on the sum by the last bit of a float.
            t.MarkLayoutChanged();
        }
        else
        {
            if (!_placed)
            {
                _anchoredPosition = Vector2.Zero;
                _placed = true;
            }

            var target = reference + _anchoredPosition;
            if (target != xy)
            {
                t.LocalPosition = new Vector3(target.X, target.Y, local.Z);
            }

            _placedLocal = target;
        }

        return LocalRectIn(parentRect);
    }

    private Rect PlaceSelf() => Place(PlaceAncestors());

    private Rect PlaceAncestors() => PlaceChain(Transform.Parent);

    /// <summary>Places the rectangle on <paramref name="t"/> (if any) after everything above it; returns its own-space rectangle.</summary>
    private static Rect PlaceChain(Transform? t)
    {
        if (t is null)
        {
            return default;
        }

        // Above a canvas that knows no rectangle lies over it there is nothing to place: every enemy's health bar
        // would otherwise look through the components of the enemy and of all above it, corner by corner, each frame.
        var rt = t.SceneObject.GetComponent<RectTransform>();
        var above = rt?.OwnCanvas is { NothingPlacesAbove: true } ? default : PlaceChain(t.Parent);
        return rt is null ? default : rt.Place(above);
    }

    private void PlaceTree(Rect parentRect)
    {
        var own = Place(parentRect);
        PlaceChildren(Transform, own);
    }

    private static void SettleChildren(Transform t, Rect rect)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            child.ClearLayoutChanged();
            var rt = child.SceneObject.GetComponent<RectTransform>();
            SettleChildren(child, rt is null ? default : rt.Place(rect));
        }
    }

    private static void PlaceChildren(Transform t, Rect rect)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var rt = child.SceneObject.GetComponent<RectTransform>();
            if (rt is not null)
            {
                rt.PlaceTree(rect);
            }
            else
            {
                PlaceChildren(child, default);
            }
        }
    }

    private Rect ParentLocalRect()
    {
        var parent = Transform.Parent;
        if (parent is null || OwnCanvas is { NothingPlacesAbove: true })
        {
            return default;
        }

        var rt = parent.SceneObject.GetComponent<RectTransform>();
        return rt is null ? default : rt.LocalRect;
    }

    private Vector2 AnchorReference(Rect parentRect)
    {
        var min = parentRect.Position + (_anchorMin * parentRect.Size);
        var max = parentRect.Position + (_anchorMax * parentRect.Size);
        return min + ((max - min) * _pivot);
    }

    /// <summary>The overlay canvas that owns this rectangle as its root, which it sizes to the screen.</summary>
    private Canvas? DrivingCanvas()
    {
        var canvas = SceneObjectOrNull?.GetComponent<Canvas>();
        return canvas is { RenderMode: CanvasRenderMode.ScreenSpaceOverlay } && canvas.IsRootCanvas ? canvas : null;
    }

    private void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        Transform.MarkLayoutChanged();

        // Moves made under the old layout are taken in first, so that they are kept relative to it.
        var parentRect = PlaceAncestors();
        PlaceTree(parentRect);
        field = value;
        PlaceTree(parentRect);
    }

    private void SetSizeAndPosition(Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        Transform.MarkLayoutChanged();
        var parentRect = PlaceAncestors();
        PlaceTree(parentRect);
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        PlaceTree(parentRect);
    }

    private static Vector2 Finite(Vector2 v, string what) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : throw new ArgumentException($"{what} must be finite, got {v}.", what);
}
