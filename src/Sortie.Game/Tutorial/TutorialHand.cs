using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Tweens;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>The pointing hand of the tutorial: it stands beside the target on the screen and bobs towards it.</summary>
public sealed class TutorialHand : Component
{
    private const float BobDistance = 30f;
    private const float BobSeconds = 0.35f;
    private const float BobDelay = 0.15f;

    // Fraction of a button's height above its middle where the fingertip rests.
    private const float WidgetTipRaise = 0.3f;

    public RectTransform? rect;
    public Transform? effector;

    /// <summary>Subtracted from the computed place, in canvas units (x, y) and screen depth (z).</summary>
    public Vector3 offset;

    /// <summary>
    /// Points at <paramref name="_effector"/>: any bobbing is stopped first (not completed), then the hand is
    /// placed unless <paramref name="_manualPosition"/>, and bobs from where it stands when <paramref name="_animate"/>.
    /// </summary>
    public void PointEffector(Transform? _effector, bool _animate, bool _manualPosition)
    {
        if (rect is not { IsDestroyed: false } r)
        {
            return;
        }

        // Killed, not completed: a half-done bob would otherwise jump to its end before the hand moves on.
        World.Tweens.Kill(r.Transform);
        World.Tweens.Kill(r);
        if (_effector is null)
        {
            return;
        }

        var k = WorldPointToScreenPointHandler.PixelsPerUnit(r);
        if (!_manualPosition)
        {
            effector = _effector;
            if (WorldPointToScreenPointHandler.TryGetScreenPoint(World, _effector, out var p))
            {
                // On a button the tip goes to the upper face: the hand hangs below its tip, and from the
                // middle it would hide what the button shows under itself (the deal button's "N / 10").
                if (_effector.SceneObject.GetComponent<RectTransform>() is { } widget)
                {
                    p.Y += widget.LocalRect.Size.Y * WidgetTipRaise * WorldPointToScreenPointHandler.PixelsPerUnit(widget);
                }

                var size = r.LocalRect.Size * k;
                r.Position = new Vector3(
                    p.X - (size.X / 2f) - (offset.X * k),
                    p.Y - (size.Y / 2f) - (offset.Y * k),
                    p.Z - offset.Z);
            }
        }

        if (_animate)
        {
            World.Tweens.Move(r.Transform, new Vector3(-BobDistance * k, -BobDistance * k, 0f), BobSeconds)
                .SetRelative()
                .SetEase(Ease.InQuad)
                .SetLoops(-1, LoopType.Yoyo)
                .SetDelay(BobDelay);
        }
    }
}
