using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sortie.Engine.Core;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// Reads the window's input often enough that no tap is lost. Raylib only compares the button state of one
/// poll with the last, so a press and its release that arrive in the same poll vanish; polling about once a
/// millisecond between frames (and a few times inside one) keeps every tap in its own poll. Each press and
/// release is queued on the engine's pointer with where it happened; the World takes one press a frame.
/// </summary>
internal sealed class InputPump
{
    private readonly Pointer _pointer;
    private bool _held;

    public InputPump(Pointer pointer) => _pointer = pointer;

    /// <summary>Esc was pressed since the host last took it.</summary>
    public bool EscapePressed { get; set; }

    /// <summary>F11 was pressed since the host last took it.</summary>
    public bool FullscreenPressed { get; set; }

    /// <summary>Presses queued on the pointer so far.</summary>
    public int PressesQueued { get; private set; }

    /// <summary>Polls the window and queues what changed.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        TakeEvents();
    }

    /// <summary>Queues what the latest poll saw; call it after anything that polled (EndDrawing does).</summary>
    public void TakeEvents()
    {
        var mouse = Raylib.GetMousePosition();

        // Raylib counts pixels from the top left, the engine from the bottom left.
        var point = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        if (float.IsFinite(point.X) && float.IsFinite(point.Y))
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                _pointer.QueuePress(point);
                PressesQueued++;
                _held = true;
            }

            if (Raylib.IsMouseButtonReleased(MouseButton.Left) && _held)
            {
                _pointer.QueueRelease(point);
                _held = false;
            }
        }

        EscapePressed |= Raylib.IsKeyPressed(KeyboardKey.Escape);
        FullscreenPressed |= Raylib.IsKeyPressed(KeyboardKey.F11);
    }

    /// <summary>Polls until the clock reaches <paramref name="due"/> seconds, sleeping about a millisecond between polls.</summary>
    public void PollUntil(Stopwatch clock, double due)
    {
        while (true)
        {
            var left = due - clock.Elapsed.TotalSeconds;
            if (left <= 0)
            {
                return;
            }

            // A sleep overshoots by a fraction of a millisecond; the last stretch yields instead, so frames stay on time.
            if (left > 0.0015)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }

            Poll();
        }
    }
}
