using Sortie.Engine.Core;

namespace Sortie.Engine.Audio;

/// <summary>
/// The audio sources of one World and what the host must play: sources queue small requests here, and
/// the desktop host drains them each frame into its sound device, applying <see cref="Volume"/> and
/// <see cref="Muted"/> on top.
/// </summary>
/// <remarks>
/// The queue is a fixed ring of <see cref="RequestCapacity"/> requests. Headless nothing drains it, so when
/// it is full the oldest request gives way to the newest and <see cref="DroppedRequestCount"/> goes up;
/// the queue never grows and queuing allocates nothing.
/// </remarks>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = [];
    private AudioRequest[] _requests = new AudioRequest[256];
    private int _first;
    private int _count;
    private float _volume = 1f;

    internal AudioSystem(World world) => _world = world;

    public World World => _world;

    /// <summary>Master volume from 0 to 1, applied by the host to every source; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The master volume must be a number from 0 to 1.");
            }

            _volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Silences everything at the host; sources still count as playing.</summary>
    public bool Muted { get; set; }

    /// <summary>The sources that are awake in the World, in the order they woke.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Requests waiting for the host.</summary>
    public int PendingRequestCount => _count;

    /// <summary>Requests pushed out of a full queue before the host took them.</summary>
    public long DroppedRequestCount { get; private set; }

    /// <summary>How many requests wait at most (at least 1). Changing it keeps the newest.</summary>
    public int RequestCapacity
    {
        get => _requests.Length;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The audio request queue holds at least 1 request.");
            }

            if (value == _requests.Length)
            {
                return;
            }

            var kept = new AudioRequest[value];
            var keep = Math.Min(_count, value);
            var skip = _count - keep;
            for (var i = 0; i < keep; i++)
            {
                kept[i] = _requests[(_first + skip + i) % _requests.Length];
            }

            DroppedRequestCount += skip;
            _requests = kept;
            _first = 0;
            _count = keep;
        }
    }

    /// <summary>Moves every waiting request, oldest first, to the end of <paramref name="into"/>.</summary>
    public void DrainRequests(List<AudioRequest> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (var i = 0; i < _count; i++)
        {
            ref var slot = ref _requests[(_first + i) % _requests.Length];
            into.Add(slot);
            slot = default;
        }

        _first = 0;
        _count = 0;
    }

    /// <summary>Stops every source that is playing.</summary>
    public void StopAll()
    {
        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].Stop();
        }
    }

    internal void Enqueue(in AudioRequest request)
    {
        if (_count == _requests.Length)
        {
            // Cleared as it goes, so that a dropped request does not keep its source alive.
            _requests[_first] = default;
            _first = (_first + 1) % _requests.Length;
            _count--;
            DroppedRequestCount++;
        }

        _requests[(_first + _count) % _requests.Length] = request;
        _count++;
    }

    internal void Register(AudioSource source) => _sources.Add(source);

    internal void Unregister(AudioSource source) => _sources.Remove(source);
}
