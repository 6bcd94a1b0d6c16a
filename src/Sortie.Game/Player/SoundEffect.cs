using Sortie.Engine.Audio;

namespace Quarn;

/// <summary>One entry of the sound list: which effect, which clip.</summary>
public sealed class SoundEffect
{
    public SoundEffectsEnum soundEffect;
    public AudioClip? clip;
}
