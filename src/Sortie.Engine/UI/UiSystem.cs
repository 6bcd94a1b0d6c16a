using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.UI;

/// <summary>
/// The canvases of one World, in draw order, and the dispatch of presses to their buttons.
/// A press goes to the topmost raycast-target graphic under it on the overlay canvases (a higher
/// sorting order first; within a canvas, later in depth-first order first, so children cover parents
/// and later siblings cover earlier ones). The nearest button or toggle on that graphic's object or
/// above it takes the press if it is interactable; otherwise the press is swallowed by the graphic.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _registered = [];
    private readonly List<Canvas> _drawOrder = new(16);
    private bool _orderDirty;

    internal UiSystem(World world) => _world = world;

    /// <summary>
    /// The enabled outermost canvases, lowest sorting order first (ties in creation order): draw them in
    /// this order, world-space ones in the scene and overlay ones over it. Index it rather than foreach.
    /// </summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureOrder();
            return _drawOrder;
        }
    }

    /// <summary>Settles every canvas's layout for the current screen; the host calls it before drawing.</summary>
    public void UpdateLayout()
    {
        // A canvas moved under another since the last call stops being a root; resorting is cheap.
        _orderDirty = true;
        EnsureOrder();
        for (var i = 0; i < _drawOrder.Count; i++)
        {
            _drawOrder[i].Layout();
        }
    }

    /// <summary>The topmost graphic under a screen point that takes presses, on the overlay canvases, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        UpdateLayout();
        for (var i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var canvas = _drawOrder[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var hit = FindTop(canvas.SceneObject, default, screenPoint);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>A screen point in canvas units from an overlay canvas's lower-left corner.</summary>
    public Vector2 ScreenToCanvas(Canvas canvas, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return canvas.ScreenToCanvas(screenPoint);
    }

    /// <summary>A point in canvas units from an overlay canvas's lower-left corner, in screen pixels.</summary>
    public Vector2 CanvasToScreen(Canvas canvas, Vector2 canvasPoint)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return canvas.CanvasToScreen(canvasPoint);
    }

    /// <summary>The screen's safe area as anchors: its corners as fractions of the screen's width and height.</summary>
    public void GetSafeAreaAnchors(out Vector2 anchorMin, out Vector2 anchorMax)
    {
        var screen = _world.Screen;
        var area = screen.SafeArea;
        anchorMin = new Vector2(area.X / screen.Width, area.Y / screen.Height);
        anchorMax = new Vector2(area.XMax / screen.Width, area.YMax / screen.Height);
    }

    /// <summary>Anchors a rectangle to the screen's safe area as it is now (its offsets are left alone).</summary>
    public void ApplySafeArea(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        GetSafeAreaAnchors(out var min, out var max);
        rect.SetAnchors(min, max);
    }

    /// <summary>Step 2 of a frame: true when the press hit a raycast target, whether or not a button took it.</summary>
    internal bool DispatchPress(Vector2 screenPoint)
    {
        var target = Raycast(screenPoint);
        if (target is null)
        {
            return false;
        }

        var handler = FindPressHandler(target);
        if (handler is not null && handler.IsInteractable())
        {
            handler.Press();
        }

        return true;
    }

    internal void Register(Canvas canvas)
    {
        if (!_registered.Contains(canvas))
        {
            _registered.Add(canvas);
            _orderDirty = true;
        }
    }

    internal void Unregister(Canvas canvas)
    {
        if (_registered.Remove(canvas))
        {
            _orderDirty = true;
        }
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    private void EnsureOrder()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;
        _drawOrder.Clear();
        for (var i = 0; i < _registered.Count; i++)
        {
            var c = _registered[i];
            if (c.IsDestroyed || !c.IsRootCanvas)
            {
                continue;
            }

            // Insertion keeps equal sorting orders in creation order without a comparer.
            var at = _drawOrder.Count;
            while (at > 0 && Before(c, _drawOrder[at - 1]))
            {
                at--;
            }

            _drawOrder.Insert(at, c);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.Order < b.Order;

    /// <summary>The topmost raycast target in a subtree: children before their parent, later siblings first.</summary>
    private static Graphic? FindTop(SceneObject obj, Rect parentRect, Vector2 point)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return null;
        }

        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false })
            {
                return null;
            }
        }

        var rt = obj.GetComponent<RectTransform>();
        var own = rt is null ? default : rt.LocalRectIn(parentRect);
        var t = obj.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = FindTop(t.GetChild(i).SceneObject, own, point);
            if (hit is not null)
            {
                return hit;
            }
        }

        if (rt is null)
        {
            return null;
        }

        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g && rt.HitsScreenPoint(point, own))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>The nearest enabled button or toggle from the hit graphic's object up to its canvas.</summary>
    private static Selectable? FindPressHandler(Graphic target)
    {
        for (var t = target.SceneObject.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            var atCanvas = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Selectable { TakesPresses: true, IsActiveAndEnabled: true } s)
                {
                    return s;
                }

                atCanvas |= comps[i] is Canvas;
            }

            if (atCanvas)
            {
                break;
            }
        }

        return null;
    }
}
