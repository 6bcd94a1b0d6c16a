namespace Sortie.Engine.Audio;

/// <summary>
/// One thing for the host's sound device to do. <see cref="Volume"/> is the source's volume (times the
/// one-shot's scale) before the master volume, which the host applies along with mute.
/// </summary>
public readonly record struct AudioRequest(
    AudioRequestKind Kind,
    AudioSource Source,
    AudioClip? Clip,
    float Volume,
    float Pitch,
    bool Loop,
    bool Mute);
