using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.UI;

/// <summary>
/// The root of a tree of widgets. An overlay canvas covers the screen: it places its own object at the
/// screen's middle with a uniform scale of <see cref="ScaleFactor"/>, so its widgets' world positions are
/// screen pixels while their sizes are in canvas units, laid out for <see cref="ReferenceResolution"/>.
/// The scale is the smaller of width / reference width and height / reference height, so the whole
/// reference area always fits and the longer side of a differently shaped window gets extra room.
/// Keep an overlay canvas's object at the scene's root.
/// <para>
/// A world-space canvas is a flat panel placed by its object's transform: its rectangle is its
/// <see cref="RectTransform.SizeDelta"/> in canvas units, and the transform's scale turns those into
/// world units. World-space canvases are drawn but take no presses.
/// </para>
/// A canvas inside another canvas's tree is simply part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The portrait layout every overlay canvas is designed for, in canvas units.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private CanvasRenderMode _renderMode;
    private int _sortingOrder;
    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private RectTransform? _rect;
    private bool _rootKnown;
    private bool _isRoot;

    // A rectangle on an object above this canvas is placed with it, and changes there do not mark this subtree.
    private bool _rectAbove;

    // The screen and scale an overlay canvas at the scene's root was last laid out for.
    private int _laidWidth = -1;
    private int _laidHeight = -1;
    private float _laidScale = float.NaN;

    // A world-space canvas's graphics, drawn or not, in draw order: counted each time its layout finds the tree
    // changed or a graphic in it wakes or goes, and listed again when either count has moved on since.
    private readonly List<Graphic> _treeGraphics = [];
    private int _treeVersion;
    private int _graphicsVersion;
    private int _listedTree = -1;
    private int _listedGraphics = -1;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown canvas render mode.");
            }

            _renderMode = value;
            SceneObjectOrNull?.Transform.MarkLayoutChanged();
            SceneObjectOrNull?.World.Ui.MarkOrderDirty();
        }
    }

    /// <summary>Canvases draw in rising order, so a higher one is on top and takes presses first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            SceneObjectOrNull?.World.Ui.MarkOrderDirty();
        }
    }

    /// <summary>The layout size, in canvas units, that an overlay canvas scales to the screen.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                throw new ArgumentException($"A reference resolution must be positive and finite, got {value}.", nameof(value));
            }

            _referenceResolution = value;
        }
    }

    /// <summary>Screen pixels per canvas unit: min(screen width / reference width, screen height / reference height); 1 in world space.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_renderMode == CanvasRenderMode.WorldSpace)
            {
                return 1f;
            }

            var screen = World.Screen;
            return MathF.Min(screen.Width / _referenceResolution.X, screen.Height / _referenceResolution.Y);
        }
    }

    /// <summary>The canvas's size in canvas units: the screen divided by the scale factor, or the world panel's rectangle.</summary>
    public Vector2 Size => _renderMode == CanvasRenderMode.ScreenSpaceOverlay && IsRootCanvas ? OverlayRect.Size : RectTransform.LocalRect.Size;

    /// <summary>The canvas object's rectangle; added on first use if the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is not { IsDestroyed: false })
            {
                _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
                _rect.OwnCanvas = this;
            }

            return _rect;
        }
    }

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            // Every enemy's health bar asks each frame; the answer only changes when the World forgets it for us.
            if (_rootKnown)
            {
                return _isRoot;
            }

            _isRoot = true;
            _rectAbove = false;
            for (var t = SceneObject.Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is not null)
                {
                    _isRoot = false;
                    break;
                }

                _rectAbove |= t.SceneObject.GetComponent<RectTransform>() is not null;
            }

            _rootKnown = true;
            return _isRoot;
        }
    }

    /// <summary>
    /// Known to be a root with no rectangle on any object above it, so that nothing above places its own rectangle:
    /// a widget's placing, which goes up to the top of the tree, can stop here.
    /// </summary>
    internal bool NothingPlacesAbove => _rootKnown && _isRoot && !_rectAbove && !IsDestroyed;

    /// <summary>A canvas or a rectangle may have come or gone above this one: ask the hierarchy again next time.</summary>
    internal void ForgetRoot()
    {
        _rootKnown = false;
        Transform.MarkLayoutChanged();
    }

    /// <summary>
    /// Settles a root canvas's layout. A world-space one with no rectangle above it depends on nothing but the local
    /// positions and the tree under it (never the screen), so while none of that changed it is left as it is: every
    /// enemy's health bar would otherwise lay itself out again each frame. An overlay one at the scene's root
    /// depends on the screen besides: it is left as it is while neither its tree nor the screen's size and scale
    /// changed and its own object still has the turn and scale it put there, which a whole headless level
    /// otherwise spends much of its time confirming, frame after frame.
    /// </summary>
    internal void Layout()
    {
        if (!IsRootCanvas)
        {
            return;
        }

        if (_renderMode == CanvasRenderMode.WorldSpace && !_rectAbove)
        {
            if (Transform.LayoutChanged)
            {
                _treeVersion++;
                RectTransform.PlaceSubtreeAndSettle();
            }

            return;
        }

        var t = Transform;
        if (_renderMode == CanvasRenderMode.ScreenSpaceOverlay && t.Parent is null)
        {
            var screen = World.Screen;
            var s = ScaleFactor;
            if (t.LayoutChanged || screen.Width != _laidWidth || screen.Height != _laidHeight || !(s == _laidScale)
                || t.LocalRotation != Quaternion.Identity || t.LocalScale != new Vector3(s, s, 1f))
            {
                _laidWidth = screen.Width;
                _laidHeight = screen.Height;
                _laidScale = s;
                _treeVersion++;
                RectTransform.PlaceSubtreeAndSettle();
            }

            return;
        }

        RectTransform.PlaceSubtree();
    }

    /// <summary>The rectangle of an overlay root in its own space: the screen in canvas units, centred on the origin.</summary>
    internal Rect OverlayRect
    {
        get
        {
            var screen = World.Screen;
            var s = ScaleFactor;
            var w = screen.Width / s;
            var h = screen.Height / s;
            return new Rect(-w / 2f, -h / 2f, w, h);
        }
    }

    /// <summary>A screen point in canvas units from this overlay canvas's lower-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        RequireOverlay(nameof(ScreenToCanvas));
        return screenPoint / ScaleFactor;
    }

    /// <summary>A point in canvas units from this overlay canvas's lower-left corner, in screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        RequireOverlay(nameof(CanvasToScreen));
        return canvasPoint * ScaleFactor;
    }

    /// <summary>
    /// Appends the graphics to draw, in draw order: depth first, a parent before its children, siblings in
    /// order, so later ones cover earlier ones. Inactive objects and disabled graphics are left out.
    /// </summary>
    public void CollectGraphics(List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);

        // Every enemy's health bar is drawn each frame from a tree that hardly ever changes: walking it, component by
        // component, cost more than drawing it. A graphic shown is one active and enabled, which its object is only
        // when every object above it is too.
        if (!KeepsGraphicsList)
        {
            Collect(SceneObject, results);
            return;
        }

        if (_listedTree != _treeVersion || _listedGraphics != _graphicsVersion)
        {
            _treeGraphics.Clear();
            List(Transform, _treeGraphics);
            _listedTree = _treeVersion;
            _listedGraphics = _graphicsVersion;
        }

        for (var i = 0; i < _treeGraphics.Count; i++)
        {
            if (_treeGraphics[i].IsActiveAndEnabled)
            {
                results.Add(_treeGraphics[i]);
            }
        }
    }

    /// <summary>
    /// A world-space root with nothing above it that places it, laid out since its tree last changed: only its own
    /// layout (counted in <see cref="_treeVersion"/>) or a graphic in its tree waking or going (counted in
    /// <see cref="_graphicsVersion"/>) changes which graphics it has.
    /// </summary>
    private bool KeepsGraphicsList =>
        _renderMode == CanvasRenderMode.WorldSpace && _rootKnown && _isRoot && !_rectAbove && !Transform.LayoutChanged;

    /// <summary>
    /// A graphic on <paramref name="t"/> woke or went: the outermost canvas above it lists its graphics again. Every
    /// other canvas keeps its list, so a new enemy's bar does not have every other bar look through its tree again;
    /// a graphic that comes or goes with its object moves the tree, which its canvas's layout counts.
    /// </summary>
    internal static void GraphicsChanged(Transform t)
    {
        Canvas? top = null;
        for (var at = t; at is not null; at = at.Parent)
        {
            top = at.SceneObject.GetComponent<Canvas>() ?? top;
        }

        if (top is not null)
        {
            top._graphicsVersion++;
        }
    }

    protected internal override void Awake()
    {
        // Canvases below this one are no longer roots; the rest of the scene is unaffected.
        World.CanvasesMoved(Transform, includeTop: false);
        _ = RectTransform;
    }

    protected internal override bool CanBeRenewed => true;

    /// <summary>
    /// Its settings and its rectangles' layout stay as they were (a recycled object is put back where it was built),
    /// only what it knows of the tree above it is asked again.
    /// </summary>
    protected internal override void OnRenewed()
    {
        _rect = null;
        _isRoot = false;
        _rectAbove = false;
        _laidWidth = -1;
        _laidHeight = -1;
        _laidScale = float.NaN;
        _treeGraphics.Clear();
        _treeVersion = 0;
        _graphicsVersion = 0;
        _listedTree = -1;
        _listedGraphics = -1;
        ForgetRoot();
    }

    protected internal override void OnEnable()
    {
        World.Ui.Register(this);
        RectTransform.PlaceSubtree();
    }

    protected internal override void OnDisable() => World.Ui.Unregister(this);

    protected internal override void Update()
    {
        // Keeps raw transform reads (a message spawned at a button's position) true to the layout after
        // reparenting or a window resize, even where nothing draws.
        Layout();
    }

    /// <summary>Puts an overlay root's object at the screen's middle with the canvas scale.</summary>
    internal void PlaceOverlayRoot()
    {
        var screen = World.Screen;
        var s = ScaleFactor;
        var t = Transform;
        var position = new Vector3(screen.Width / 2f, screen.Height / 2f, 0f);
        var parent = t.Parent;
        if (parent is null)
        {
            if (t.LocalPosition != position)
            {
                t.LocalPosition = position;
            }

            if (t.LocalRotation != Quaternion.Identity)
            {
                t.LocalRotation = Quaternion.Identity;
            }

            var scale = new Vector3(s, s, 1f);
            if (t.LocalScale != scale)
            {
                t.LocalScale = scale;
            }

            return;
        }

        if (Vector3.DistanceSquared(t.Position, position) > 1e-8f)
        {
            t.Position = position;
        }

        if (t.Rotation != Quaternion.Identity)
        {
            t.Rotation = Quaternion.Identity;
        }

        var ps = parent.LossyScale;
        var local = new Vector3(Div(s, ps.X), Div(s, ps.Y), Div(1f, ps.Z));
        if (t.LocalScale != local)
        {
            t.LocalScale = local;
        }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private void RequireOverlay(string what)
    {
        if (_renderMode != CanvasRenderMode.ScreenSpaceOverlay)
        {
            throw new InvalidOperationException($"{what} needs an overlay canvas; '{Name}' is in world space.");
        }
    }

    private static void List(Transform t, List<Graphic> results)
    {
        var comps = t.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g)
            {
                results.Add(g);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            List(t.GetChild(i), results);
        }
    }

    private static void Collect(SceneObject obj, List<Graphic> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                results.Add(g);
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).SceneObject, results);
        }
    }
}
