using Raylib_cs;
using Sortie.Engine.Audio;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// Plays what the World's audio sources ask for on the sound device. A clip is found by its name as a path in
/// the content folder ("Sounds/win.wav"), or as a bare name in its Sounds folder (.wav, .ogg or .mp3); a
/// clip with no file, or a machine with no sound device, plays silently and the game goes on.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];

    private readonly AudioSystem _audio;
    private readonly string _contentDirectory;
    private readonly string _soundsDirectory;
    private readonly List<AudioRequest> _requests = [];
    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Sound> _voices = [];
    private readonly bool _ready;

    public AudioOutput(AudioSystem audio, string contentDirectory)
    {
        _audio = audio;
        _contentDirectory = Path.GetFullPath(contentDirectory);
        _soundsDirectory = Path.Combine(_contentDirectory, "Sounds");

        // A machine without a sound device (a build server, a virtual screen) is not a reason to stop; on Linux
        // one without sound cards is not even asked, as the sound library would fill the console with complaints.
        if (OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd"))
        {
            return;
        }

        try
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (DllNotFoundException)
        {
            _ready = false;
        }
    }

    public bool IsReady => _ready;

    /// <summary>Carries out the requests queued since the last frame.</summary>
    public void Update()
    {
        _requests.Clear();
        _audio.DrainRequests(_requests);
        if (!_ready)
        {
            return;
        }

        var master = _audio.Muted ? 0f : _audio.Volume;
        for (var i = 0; i < _requests.Count; i++)
        {
            var request = _requests[i];
            switch (request.Kind)
            {
                case AudioRequestKind.Play:
                case AudioRequestKind.PlayOneShot:
                    // With sound switched off nothing new starts; what already plays runs out.
                    if (!_audio.Muted && request.Clip is not null && Find(request.Clip.Name) is { } sound)
                    {
                        Raylib.SetSoundVolume(sound, request.Mute ? 0f : request.Volume * master);
                        Raylib.SetSoundPitch(sound, request.Pitch);
                        Raylib.PlaySound(sound);
                        if (request.Kind == AudioRequestKind.Play)
                        {
                            _voices[request.Source] = sound;
                        }
                    }

                    break;
                case AudioRequestKind.Stop:
                    if (_voices.Remove(request.Source, out var playing))
                    {
                        Raylib.StopSound(playing);
                    }

                    break;
                case AudioRequestKind.Change:
                    if (_voices.TryGetValue(request.Source, out var voice))
                    {
                        Raylib.SetSoundVolume(voice, request.Mute ? 0f : request.Volume * master);
                        Raylib.SetSoundPitch(voice, request.Pitch);
                    }

                    break;
            }
        }

        // Requests hold their sources; the list must not keep destroyed ones alive until the next frame.
        _requests.Clear();
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        foreach (var sound in _sounds.Values)
        {
            if (sound is { } s)
            {
                Raylib.UnloadSound(s);
            }
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound? Find(string name)
    {
        if (_sounds.TryGetValue(name, out var known))
        {
            return known;
        }

        Sound? found = null;
        var path = Locate(name);
        if (path is not null)
        {
            var sound = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(sound))
            {
                found = sound;
            }
        }

        // Misses are remembered too, so a clip with no file is looked for once, not every time it plays.
        _sounds[name] = found;
        return found;
    }

    /// <summary>The file of a clip, only ever inside the content folder; null when there is none.</summary>
    private string? Locate(string name)
    {
        var direct = Path.GetFullPath(Path.Combine(_contentDirectory, name));
        if (direct.StartsWith(_contentDirectory + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(direct))
        {
            return direct;
        }

        if (Quarn.ContentNames.IsValidName(name))
        {
            foreach (var extension in Extensions)
            {
                var candidate = Path.Combine(_soundsDirectory, name + extension);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
