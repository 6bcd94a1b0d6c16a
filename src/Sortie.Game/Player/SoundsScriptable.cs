namespace Quarn;

/// <summary>The sound list and the size of the pool that plays it.</summary>
public sealed class SoundsScriptable
{
    public int maxAudioSources = 20;
    public SoundEffect[] soundEffects = [];
}
