using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>Lays a rectangle of an overlay canvas exactly on the screen point of a target, such as the tap catcher over a tray.</summary>
public sealed class WorldPointToScreenPointHandler : Component
{
    public Transform? effector;
    public RectTransform? rect;

    /// <summary>Moves onto <paramref name="_effector"/>; an empty target leaves the rectangle and the old target as they are.</summary>
    public void SetEffector(Transform? _effector)
    {
        if (_effector is null)
        {
            return;
        }

        effector = _effector;
        if (rect is { IsDestroyed: false } r && TryGetScreenPoint(World, _effector, out var point))
        {
            r.Position = point;
        }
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
    /// Screen pixels per canvas unit for a rectangle: the pointers' sizes, offsets and moves are authored
    /// for the 1080 x 1920 layout and shrink with the canvas on a smaller window.
    /// </summary>
    internal static float PixelsPerUnit(RectTransform rect) =>
        rect.Canvas is { RenderMode: CanvasRenderMode.ScreenSpaceOverlay } canvas ? canvas.ScaleFactor : 1f;
}
