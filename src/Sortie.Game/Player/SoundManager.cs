/*
 * Start builds the pool of sources on this object, sized by the Sounds list. PlaySound looks up
 * the clip for an effect there and plays it on the first idle source, while Update keeps the
 * World's mute in step with the player's sound setting.
 */
using Sortie.Engine.Audio;

namespace Quarn;

/// <summary>Plays the game's sound effects through a fixed pool of sources, honouring the sound switch.</summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public AudioSource[] audioSources = [];
    public SoundsScriptable? Sounds;
    public float originalPitch = 1f;

    protected override void Start()
    {
        if (Sounds is null)
        {
            return;
        }

        // At least one source is made even for a maximum of 0 or less, so reading audioSources[0]
        // below cannot fail.
        audioSources = new AudioSource[Math.Max(1, Sounds.maxAudioSources)];
        for (var i = 0; i < audioSources.Length; i++)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            audioSources[i] = source;
        }

        originalPitch = audioSources[0].Pitch;
    }

    // The host's output follows the sound switch too, so no sound of any source starts while it is off.
    protected override void Update()
    {
        // Without a live Game there is no setting to read, so sound counts as on.
        var off = Singleton<Game>.Instance is { IsDestroyed: false } game && game.playerConfiguration.enableSound == 0;
        if (World.Audio.Muted != off)
        {
            World.Audio.Muted = off;
        }
    }

    public void PlaySound(SoundEffectsEnum soundEffect)
    {
        if (Singleton<Game>.Instance is { } game && game.playerConfiguration.enableSound == 0)
        {
            return;
        }

        if (Sounds is null)
        {
            return;
        }

        // The first entry with this effect wins; a later duplicate is never reached, even if the
        // first has no clip.
        SoundEffect? entry = null;
        foreach (var e in Sounds.soundEffects)
        {
            if (e.soundEffect == soundEffect)
            {
                entry = e;
                break;
            }
        }

        if (entry?.clip is null)
        {
            return;
        }

        // When all sources are busy the sound is dropped, not queued.
        GetAvailableAudioSource()?.PlayOneShot(entry.clip);
    }

    public void StopAllSounds()
    {
        foreach (var source in audioSources)
        {
            if (source.IsPlaying)
            {
                source.Stop();
            }
        }
    }

    internal AudioSource? GetAvailableAudioSource()
    {
        foreach (var source in audioSources)
        {
            if (!source.IsPlaying)
            {
                // Pitch goes back to the value read in Start, so a change made for an earlier
                // sound does not carry over.
                source.Pitch = originalPitch;
                return source;
            }
        }

        return null;
    }
}
