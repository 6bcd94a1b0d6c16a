namespace Sortie.Engine.Core;

/// <summary>
/// Key presses, queued by the host as they happen and taken one a frame, in order, like the pointer's
/// presses: a burst of keys between two frames is played out over the next frames, never dropped.
/// </summary>
public sealed class Keyboard
{
    private readonly Queue<(Key Key, bool Shift)> _queue = new();

    /// <summary>The key pressed in this frame, or <see cref="Key.None"/>.</summary>
    public Key Pressed { get; private set; }

    /// <summary>Shift was held with this frame's key.</summary>
    public bool Shift { get; private set; }

    /// <summary>Presses not yet taken by a frame.</summary>
    public int Pending => _queue.Count;

    internal IInputSink? Sink { get; set; }

    public void QueuePress(Key key, bool shift = false)
    {
        if (key == Key.None || !Enum.IsDefined(key))
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Only a real key can be pressed.");
        }

        _queue.Enqueue((key, shift));
        Sink?.KeyQueued(key, shift);
    }

    /// <summary>Step 2 of the frame, after the pointer: takes the next queued key, if any.</summary>
    internal void Sample()
    {
        if (_queue.TryDequeue(out var next))
        {
            (Pressed, Shift) = next;
        }
        else
        {
            Pressed = Key.None;
            Shift = false;
        }
    }
}
