using Sortie.Engine.Core;

namespace Sortie.Engine.Audio;

/// <summary>
/// Plays clips at this object: its own voice (<see cref="Play"/>, one clip at a time, optionally looping)
/// and any number of one-shots on top (<see cref="PlayOneShot"/>). The host's device does the playing,
/// through the requests the source queues on <see cref="AudioSystem"/>.
/// </summary>
/// <remarks>
/// Playing time is counted here on unscaled time, so a source is playing for its clip's length divided
/// by its pitch whatever the time scale, with or without a sound device. A looping voice plays until
/// stopped. Disabling the source or deactivating its object stops it.
/// </remarks>
public sealed class AudioSource : Component
{
    // Clip ends land on frame boundaries; without this allowance float rounding of the frame step
    // could keep a source busy for one extra frame.
    private const double EndAllowance = 1e-6;

    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private AudioClip? _voiceClip;
    private bool _voiceOn;
    private double _voicePosition;
    private double _voiceStamp;
    private double _oneShotsEnd = double.NegativeInfinity;
    private AudioSystem? _system;

    /// <summary>The clip <see cref="Play"/> plays. Changing it does not change what is playing now.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness from 0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An audio source's volume must be a number from 0 to 1.");
            }

            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped != _volume)
            {
                _volume = clamped;
                NotifyChange();
            }
        }
    }

    /// <summary>Playback speed and pitch: 2 plays an octave up in half the time. Above 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An audio source's pitch must be a finite number above 0.");
            }

            if (value == _pitch)
            {
                return;
            }

            // What is left to play stretches or shrinks with the new speed.
            var now = Now;
            RebaseVoice(now);
            if (_oneShotsEnd > now)
            {
                _oneShotsEnd = now + ((_oneShotsEnd - now) * _pitch / value);
            }

            _pitch = value;
            NotifyChange();
        }
    }

    /// <summary>Whether the source's own voice starts over at its end; one-shots never loop.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop)
            {
                return;
            }

            RebaseVoice(Now);
            _loop = value;
            NotifyChange();
        }
    }

    /// <summary>Silences the source while it goes on playing (its time still runs).</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (value != _mute)
            {
                _mute = value;
                NotifyChange();
            }
        }
    }

    /// <summary>Plays <see cref="Clip"/> whenever the source is enabled on an active object, if it has one.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Its own voice or a one-shot is still playing.</summary>
    public bool IsPlaying => VoicePlaying(Now) || Now < _oneShotsEnd - EndAllowance;

    /// <summary>Seconds into the clip of the source's own voice, or 0 when it is not playing.</summary>
    public float Time
    {
        get
        {
            var now = Now;
            if (!VoicePlaying(now))
            {
                return 0f;
            }

            var position = _voicePosition + ((now - _voiceStamp) * _pitch);
            return (float)(_loop ? position % _voiceClip!.Length : position);
        }
    }

    private AudioSystem System => _system ??= World.Audio;

    private double Now => SceneObjectOrNull?.World.Time.UnscaledTime ?? 0;

    /// <summary>Plays <see cref="Clip"/> from its start as the source's voice, replacing what the voice played.</summary>
    public void Play()
    {
        var clip = Clip ?? throw new InvalidOperationException($"The audio source on '{SceneObjectOrNull?.Name}' has no clip to play.");
        if (!CanPlay(clip))
        {
            return;
        }

        _voiceClip = clip;
        _voiceOn = true;
        _voicePosition = 0;
        _voiceStamp = Now;
        System.Enqueue(new AudioRequest(AudioRequestKind.Play, this, clip, _volume, _pitch, _loop, _mute));
    }

    /// <summary>Plays a clip once over whatever is playing, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(volumeScale) || volumeScale < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, "A one-shot's volume scale must be a finite number of at least 0.");
        }

        if (!CanPlay(clip))
        {
            return;
        }

        _oneShotsEnd = Math.Max(_oneShotsEnd, Now + (clip.Length / (double)_pitch));
        System.Enqueue(new AudioRequest(AudioRequestKind.PlayOneShot, this, clip, _volume * volumeScale, _pitch, false, _mute));
    }

    /// <summary>Stops the voice and every one-shot.</summary>
    public void Stop()
    {
        if (!IsPlaying)
        {
            _voiceOn = false;
            return;
        }

        _voiceOn = false;
        _oneShotsEnd = double.NegativeInfinity;
        System.Enqueue(new AudioRequest(AudioRequestKind.Stop, this, null, _volume, _pitch, _loop, _mute));
    }

    protected internal override void Awake() => System.Register(this);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => System.Unregister(this);

    private bool VoicePlaying(double now)
    {
        if (!_voiceOn)
        {
            return false;
        }

        if (_loop)
        {
            return true;
        }

        var end = _voiceStamp + ((_voiceClip!.Length - _voicePosition) / _pitch);
        return now < end - EndAllowance;
    }

    /// <summary>Moves the voice's reference point to now, before a change of pitch or loop.</summary>
    private void RebaseVoice(double now)
    {
        if (!VoicePlaying(now))
        {
            _voiceOn = false;
            return;
        }

        var position = _voicePosition + ((now - _voiceStamp) * _pitch);
        _voicePosition = _loop ? position % _voiceClip!.Length : position;
        _voiceStamp = now;
    }

    private bool CanPlay(AudioClip clip)
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        World.Log.Warn($"Audio source on '{SceneObjectOrNull?.Name}' is disabled or inactive; '{clip.Name}' was not played.");
        return false;
    }

    private void NotifyChange()
    {
        if (SceneObjectOrNull is not null && IsPlaying)
        {
            System.Enqueue(new AudioRequest(AudioRequestKind.Change, this, _voiceOn ? _voiceClip : null, _volume, _pitch, _loop, _mute));
        }
    }
}
