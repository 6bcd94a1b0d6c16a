using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sortie.Engine.Core;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// Reads the window's input often enough that no tap is lost. Raylib only compares the button state of one
/// poll with the last, so a press and its release that arrive in the same poll vanish; polling about once a
/// millisecond between frames (and a few times inside one) keeps every tap in its own poll. Each press and
/// release is kept with where it happened and handed to the engine's pointer in order (<see cref="Flush"/>)
/// between the World's steps, which may run on another thread; the World takes one press a frame.
/// A press also ends the wait for the next frame (<see cref="PollUntil"/>), so that it is stepped and drawn at
/// once rather than when the frame would have been due. When even that is not enough (the main thread held
/// up longer than a quick tap lasts), the presses the X server reports to <see cref="XRawButtons"/> fill in
/// the ones the polls missed.
/// </summary>
internal sealed class InputPump
{
    private readonly Pointer _pointer;
    private readonly List<(bool Down, Vector2 Position)> _pending = [];
    private readonly List<(Key Key, bool Shift)> _pendingKeys = [];
    private bool _held;

    // A press or key not yet handed over, which the next frame should not wait for.
    private bool _pressWaiting;

    private readonly Keyboard? _keyboard;

    // A press the X server reported is taken as lost once a poll that began this long after it missed it:
    // the server writes it to the game's connection and to the reader's at the same moment, give or take.
    private static readonly long RawMargin = Stopwatch.Frequency / 250;

    // A press raylib saw that the reader has not reported (yet) is forgotten after this long, so that presses
    // the reader never sees (sent to the window directly) cannot stand in for lost ones for ever.
    private static readonly long CreditLife = Stopwatch.Frequency / 2;

    private readonly bool _raw;
    private int _credit;
    private long _creditAt;
    private long _lastTake = Stopwatch.GetTimestamp();

    public InputPump(Pointer pointer, Keyboard? keyboard = null, bool readRawButtons = false)
    {
        _pointer = pointer;
        _keyboard = keyboard;
        _raw = readRawButtons && XRawButtons.Start();
    }

    /// <summary>F11 was pressed since the host last took it.</summary>
    public bool FullscreenPressed { get; set; }

    /// <summary>
    /// The window manager asked the window to close (its close button) at some poll so far. Raylib keeps that
    /// request only until the next poll, and the host polls many times a frame, so it is kept here.
    /// </summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Presses seen so far.</summary>
    public int PressesQueued { get; private set; }

    /// <summary>Polls the window and queues what changed.</summary>
    public void Poll()
    {
        // Once the window is gone every poll fails; the host is on its way out.
        if (XErrorTrap.WindowLost)
        {
            return;
        }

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
            var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            if (pressed)
            {
                QueuePress(point);
            }

            if (Raylib.IsMouseButtonReleased(MouseButton.Left) && _held)
            {
                _pending.Add((false, point));
                _held = false;
            }

            if (_raw)
            {
                FillInLostPresses(pressed, point);
            }
        }

        var keys = _pendingKeys.Count;
        FullscreenPressed |= KeyMap.TakePresses(_pendingKeys);
        _pressWaiting |= _pendingKeys.Count > keys;
        CloseRequested |= Raylib.WindowShouldClose();
    }

    private void QueuePress(Vector2 point)
    {
        _pending.Add((true, point));
        PressesQueued++;
        _held = true;
        _pressWaiting = true;
    }

    /// <summary>
    /// Pairs the presses raylib saw with those the X server reported, oldest first; a reported press that a
    /// poll begun after it did not see was pressed and released between two polls, and is queued here with
    /// its release where the pointer is now. Presses outside the window (it has no focus, or the pointer is
    /// elsewhere) are dropped.
    /// </summary>
    private void FillInLostPresses(bool pressed, Vector2 point)
    {
        var now = Stopwatch.GetTimestamp();
        if (pressed)
        {
            _credit++;
            _creditAt = now;
        }
        else if (_credit > 0 && now - _creditAt > CreditLife)
        {
            _credit = 0;
        }

        while (_credit > 0 && XRawButtons.TryTake())
        {
            _credit--;
        }

        while (_credit == 0 && XRawButtons.TryTakeOlderThan(_lastTake - RawMargin))
        {
            if (!Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen())
            {
                continue;
            }

            if (_held)
            {
                _pending.Add((false, point));
            }

            QueuePress(point);
            if (!Raylib.IsMouseButtonDown(MouseButton.Left))
            {
                _pending.Add((false, point));
                _held = false;
            }
        }

        _lastTake = now;
    }

    /// <summary>Queues the presses and releases seen since the last call on the pointer; only while the World is not stepping.</summary>
    public void Flush()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var (down, position) = _pending[i];
            if (down)
            {
                _pointer.QueuePress(position);
            }
            else
            {
                _pointer.QueueRelease(position);
            }
        }

        _pending.Clear();
        _pressWaiting = false;
        for (var i = 0; i < _pendingKeys.Count; i++)
        {
            _keyboard?.QueuePress(_pendingKeys[i].Key, _pendingKeys[i].Shift);
        }

        _pendingKeys.Clear();
    }

    /// <summary>Drops what was seen since the last call (a replay is playing its own input).</summary>
    public void Discard()
    {
        _pending.Clear();
        _pendingKeys.Clear();
        _pressWaiting = false;
    }

    /// <summary>
    /// Polls until the clock reaches <paramref name="due"/> seconds, sleeping about a millisecond between polls, or
    /// (with <paramref name="untilPress"/>) until a press or key is waiting, one seen earlier included; true if a
    /// press ended the wait.
    /// </summary>
    public bool PollUntil(Stopwatch clock, double due, bool untilPress)
    {
        while (true)
        {
            if (untilPress && _pressWaiting)
            {
                return true;
            }

            var left = due - clock.Elapsed.TotalSeconds;
            if (left <= 0)
            {
                return false;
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
