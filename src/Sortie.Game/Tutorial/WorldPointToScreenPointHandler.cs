using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>Lays a rectangle of an overlay canvas exactly on the screen point of a target, such as the tap catcher over a tray.</summary>
public sealed class WorldPointToScreenPointHandler : Component
{
    // Canvas units left around a fitted target, so its rims show whole inside the rectangle.
    private const float FitMargin = 24f;

    public Transform? effector;
    public RectTransform? rect;

    /// <summary>
    /// Grows the rectangle, never below its authored size, to cover the whole of a target on the board as
    /// the camera frames it (the dimmed frame's hole around a tray), centred on it.
    /// </summary>
    public bool fitTarget;

    private Vector2? _authoredSize;

    /// <summary>Moves onto <paramref name="_effector"/>; an empty target leaves the rectangle and the old target as they are.</summary>
    public void SetEffector(Transform? _effector)
    {
        if (_effector is null)
        {
            return;
        }

        effector = _effector;
        if (rect is not { IsDestroyed: false } r || !TryGetScreenPoint(World, _effector, out var point))
        {
            return;
        }

        if (fitTarget && TryGetTargetScreenRect(World, _effector, out var covered))
        {
            var k = PixelsPerUnit(r);
            _authoredSize ??= r.SizeDelta;
            r.SizeDelta = Vector2.Max(_authoredSize.Value, (covered.Size / k) + new Vector2(2f * FitMargin));
            point = new Vector3(covered.Center, point.Z);
        }

        r.Position = point;
    }

    /// <summary>The screen rectangle a board object's collider covers through the main camera; false for a widget.</summary>
    private static bool TryGetTargetScreenRect(World world, Transform target, out Rect rect)
    {
        rect = default;
        if (target.SceneObject.GetComponent<RectTransform>() is not null || target.SceneObject.GetComponent<Collider>() is not { } collider
            || world.MainCamera is not { IsDestroyed: false } camera)
        {
            return false;
        }

        rect = camera.WorldToScreenRect(collider.Bounds);
        return true;
    }

    /// <summary>
    /// The target's place on the screen in pixels, z its distance in front of the camera. A widget of an
    /// overlay canvas already stands in screen pixels; anything else is seen through the main camera.
    /// False when neither applies (no camera), so the caller leaves its rectangle where it is.
    /// </summary>
    internal static bool TryGetScreenPoint(World world, Transform target, out Vector3 point)
    {
        if (target.SceneObject.GetComponent<RectTransform>() is { } widget && widget.Canvas is { RenderMode: CanvasRenderMode.ScreenSpaceOverlay })
        {
            point = widget.Position;
            return true;
        }

        if (world.MainCamera is { IsDestroyed: false } camera)
        {
            point = camera.WorldToScreenPoint(target.Position);
            return true;
        }

        point = default;
        return false;
    }

    /// <summary>
    /// The screen rectangle (pixels, lower left, y up) that the trays of the level in play cover through the
    /// main camera, so a pointer can keep clear of the whole board wherever the framing has put it; with
    /// <paramref name="withWall"/> the wall the trays defend is inside it too. False while there is no camera or no tray.
    /// </summary>
    internal static bool TryGetBoardScreenRect(World world, out Rect rect, bool withWall = false)
    {
        rect = default;
        if (world.MainCamera is not { IsDestroyed: false } camera || Level.current is not { IsDestroyed: false } level)
        {
            return false;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var trays = level.trays;
        for (var i = 0; i < trays.Count; i++)
        {
            if (trays[i] is not { IsDestroyed: false } tray || !tray.SceneObject.ActiveInHierarchy || tray.GetComponent<Collider>() is not { } collider)
            {
                continue;
            }

            camera.EncloseOnScreen(collider.Bounds, ref min, ref max);
        }

        if (withWall && min.X <= max.X && level.mechanics is { IsDestroyed: false } mechanics
            && mechanics.finalWall?.SceneObject.GetComponent<Collider>() is { } wall)
        {
            camera.EncloseOnScreen(wall.Bounds, ref min, ref max);
        }

        if (min.X > max.X)
        {
            return false;
        }

        rect = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return true;
    }

    /// <summary>
    /// Screen pixels per canvas unit for a rectangle: the pointers' sizes, offsets and moves are authored
    /// for the 1080 x 1920 layout and shrink with the canvas on a smaller window.
    /// </summary>
    internal static float PixelsPerUnit(RectTransform rect) =>
        rect.Canvas is { RenderMode: CanvasRenderMode.ScreenSpaceOverlay } canvas ? canvas.ScaleFactor : 1f;
}
