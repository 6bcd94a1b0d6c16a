using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Quarn;

/// <summary>
/// A tutorial step's speech bubble: its text, and a tail whose place and direction pick which of the tail
/// objects under <see cref="holder"/> are shown. It is placed above its target on the screen, or clear
/// below the board for a target on the board.
/// </summary>
public sealed partial class SpeechBubble : Component
{
    // Canvas units between a bubble and the board it keeps clear of.
    private const float BoardGap = 24f;

    private bool _tailShown = true;

    public string speech = string.Empty;
    public Transform? effector;
    public Anchor anchor;
    public Directon direction;
    public bool closeDirection;
    public bool manualPosition;
    public RectTransform? rect;

    /// <summary>y and z are added to the computed place (y in canvas units); x is not used.</summary>
    public Vector3 offset;

    public Text? speech_text;
    public Transform? holder;
    public List<SceneObject> directionLeft = [];
    public List<SceneObject> directonRight = [];
    public List<SceneObject> anchorLeft = [];
    public List<SceneObject> anchorCenter = [];
    public List<SceneObject> anchorRight = [];

    /// <summary>Shows the tail variant that <see cref="anchor"/>, <see cref="direction"/> and <see cref="closeDirection"/> select.</summary>
    public void SetAnchor()
    {
        _tailShown = true;
        DisableAll();
        if (closeDirection)
        {
            return;
        }

        var shown = anchor switch
        {
            Anchor.left => anchorLeft,
            Anchor.center => anchorCenter,
            Anchor.right => anchorRight,
            _ => null,
        };
        SetAll(shown, true);
        if (direction == Directon.left)
        {
            SetAll(directonRight, false);
        }
        else if (direction == Directon.right)
        {
            SetAll(directionLeft, false);
        }
    }

    /// <summary>
    /// Places the bubble above <paramref name="_effector"/>, shifted sideways so that its tail sits over the
    /// target. A bubble with <see cref="manualPosition"/> stays where it is and keeps its old target.
    /// </summary>
    public void SetPosition(Transform? _effector)
    {
        if (manualPosition)
        {
            return;
        }

        effector = _effector;
        if (_effector is null || rect is not { IsDestroyed: false } r
            || !WorldPointToScreenPointHandler.TryGetScreenPoint(World, _effector, out var p))
        {
            return;
        }

        var k = WorldPointToScreenPointHandler.PixelsPerUnit(r);
        var size = r.LocalRect.Size * k;
        if (offset.Y < 0f && PlaceClearOfBoard(r, _effector, p, size, k))
        {
            return;
        }

        var halfWidth = size.X / 2f;
        var left = direction == Directon.left;
        var dx = anchor switch
        {
            Anchor.left => left ? halfWidth - (50f * k) : halfWidth - (200f * k),
            Anchor.center => left ? 75f * k : -75f * k,
            Anchor.right => left ? -halfWidth + (200f * k) : -halfWidth + (50f * k),
            _ => 0f,
        };
        var authored = new Vector3(p.X + dx, p.Y + size.Y + (offset.Y * k), p.Z + offset.Z);
        if (MoveOffBoard(_effector, p, authored, size, k) is { } moved)
        {
            r.Position = moved;
            ShowTail(false);
            return;
        }

        r.Position = authored;
        ShowTail(true);
    }

    /// <summary>
    /// A bubble above a widget under the board (the attack and deal buttons) would cover the trays it talks
    /// about once the framing makes them big: it moves beside the widget, on its outer side, or else above
    /// the wall, over the lane. Null when the authored place is clear of the trays.
    /// </summary>
    private Vector3? MoveOffBoard(Transform target, Vector3 p, Vector3 authored, Vector2 size, float k)
    {
        if (target.SceneObject.GetComponent<RectTransform>() is not { } widget
            || !WorldPointToScreenPointHandler.TryGetBoardScreenRect(World, out var board))
        {
            return null;
        }

        var half = size / 2f;
        if (!Overlaps(authored.X, authored.Y, half, board))
        {
            return null;
        }

        var safe = World.Screen.SafeArea;
        var gap = BoardGap * k;
        var widgetHalf = widget.LocalRect.Size.X * k / 2f;
        var outward = p.X < (safe.X + safe.XMax) / 2f ? -1f : 1f;
        var besideX = p.X + (outward * (widgetHalf + gap + half.X));
        if (besideX - half.X >= safe.X && besideX + half.X <= safe.XMax && !Overlaps(besideX, p.Y, half, board))
        {
            return new Vector3(besideX, p.Y, authored.Z);
        }

        if (WorldPointToScreenPointHandler.TryGetBoardScreenRect(World, out var walled, withWall: true))
        {
            board = walled;
        }

        var x = Math.Clamp(board.Center.X, safe.X + half.X, MathF.Max(safe.X + half.X, safe.XMax - half.X));
        var y = Math.Clamp(board.YMax + gap + half.Y, safe.Y + half.Y, MathF.Max(safe.Y + half.Y, safe.YMax - half.Y));
        return new Vector3(x, y, authored.Z);
    }

    private static bool Overlaps(float x, float y, Vector2 half, Rect board) =>
        x + half.X > board.X && x - half.X < board.XMax && y + half.Y > board.Y && y - half.Y < board.YMax;

    // Moved off its target, a tail would point at the wrong thing; back in place it shows again.
    private void ShowTail(bool show)
    {
        if (show == _tailShown)
        {
            return;
        }

        if (show)
        {
            SetAnchor();
        }
        else
        {
            _tailShown = false;
            DisableAll();
        }
    }

    /// <summary>
    /// A bubble meant to go below a target on the board goes below the whole board as the camera frames it,
    /// or, when the window has no room there, beside it: a fixed distance from the target would cover the
    /// trays once the framing makes them bigger. Pointing at a widget, the authored distance holds.
    /// </summary>
    private bool PlaceClearOfBoard(RectTransform r, Transform target, Vector3 p, Vector2 size, float k)
    {
        if (target.SceneObject.GetComponent<RectTransform>() is not null
            || !WorldPointToScreenPointHandler.TryGetBoardScreenRect(World, out var board))
        {
            return false;
        }

        var safe = World.Screen.SafeArea;
        var gap = BoardGap * k;
        var half = size / 2f;
        Vector2 centre;
        if (board.Y - gap - size.Y >= safe.Y + gap)
        {
            centre = new Vector2(p.X, board.Y - gap - half.Y);
        }
        else
        {
            var leftRoom = board.X - safe.X;
            var rightRoom = safe.XMax - board.XMax;
            if (MathF.Max(leftRoom, rightRoom) < size.X + (2f * gap))
            {
                centre = new Vector2(p.X, safe.Y + gap + half.Y);
            }
            else
            {
                centre = new Vector2(leftRoom >= rightRoom ? (safe.X + board.X) / 2f : (board.XMax + safe.XMax) / 2f, board.Center.Y);
            }
        }

        // Whole inside the safe area, however narrow the window.
        centre.X = Math.Clamp(centre.X, safe.X + half.X, MathF.Max(safe.X + half.X, safe.XMax - half.X));
        centre.Y = Math.Clamp(centre.Y, safe.Y + half.Y, MathF.Max(safe.Y + half.Y, safe.YMax - half.Y));
        r.Position = new Vector3(centre.X, centre.Y, p.Z + offset.Z);
        return true;
    }

    /// <summary>Hides every direct child of <see cref="holder"/>.</summary>
    public void DisableAll()
    {
        if (holder is null || holder.SceneObject.IsDestroyed)
        {
            return;
        }

        for (var i = 0; i < holder.ChildCount; i++)
        {
            holder.GetChild(i).SceneObject.SetActive(false);
        }
    }

    /// <summary>Writes <see cref="speech"/> into the label, as the bubble's author sees it.</summary>
    internal void RefreshSpeech()
    {
        if (speech_text is not null)
        {
            speech_text.Value = speech;
        }
    }

    private static void SetAll(List<SceneObject>? objects, bool active)
    {
        if (objects is null)
        {
            return;
        }

        foreach (var obj in objects)
        {
            if (obj is { IsDestroyed: false })
            {
                obj.SetActive(active);
            }
        }
    }
}
