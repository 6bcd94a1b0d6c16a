using System.Numerics;

namespace Sortie.Engine.Core;

/// <summary>
/// The one finger. Hosts queue presses and releases as they happen; each frame takes at most one
/// queued press, in order, so a burst of quick taps between two frames is never lost.
/// </summary>
public sealed class Pointer
{
    private readonly Queue<(bool Down, Vector2 Position)> _queue = new();

    /// <summary>Where the pointer is, in screen pixels from the lower left.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool WentDown { get; private set; }

    /// <summary>The pointer came up in this frame.</summary>
    public bool WentUp { get; private set; }

    public bool IsHeld { get; private set; }

    /// <summary>The UI took this frame's press: it landed on a raycast target of an overlay canvas (a button, a blocker).</summary>
    public bool PressWasOnUi { get; internal set; }

    /// <summary>Presses and releases not yet taken by a frame.</summary>
    public int Pending => _queue.Count;

    internal IInputSink? Sink { get; set; }

    public void QueuePress(Vector2 screenPosition) => Queue(true, screenPosition);

    public void QueueRelease(Vector2 screenPosition) => Queue(false, screenPosition);

    /// <summary>Moves the pointer without a press (hover).</summary>
    public void MoveTo(Vector2 screenPosition) => Position = Checked(screenPosition);

    /// <summary>Step 2 of the frame: takes queued events up to and including the next press.</summary>
    internal void Sample()
    {
        WentDown = false;
        WentUp = false;
        PressWasOnUi = false;
        while (_queue.Count > 0)
        {
            var (down, pos) = _queue.Peek();
            if (down && WentDown)
            {
                // One press a frame; the next one waits for the next frame.
                break;
            }

            _queue.Dequeue();
            Position = pos;
            if (down)
            {
                WentDown = true;
                IsHeld = true;
                continue;
            }

            WentUp |= IsHeld;
            IsHeld = false;
            if (WentDown)
            {
                break;
            }
        }
    }

    private void Queue(bool down, Vector2 screenPosition)
    {
        var p = Checked(screenPosition);
        _queue.Enqueue((down, p));
        Sink?.PointerQueued(down, p);
    }

    private static Vector2 Checked(Vector2 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) ? p : throw new ArgumentException($"Pointer position {p} is not a finite point.");
}
