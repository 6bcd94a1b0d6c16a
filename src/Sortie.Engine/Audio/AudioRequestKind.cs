namespace Sortie.Engine.Audio;

/// <summary>What the host is asked to do with a source.</summary>
public enum AudioRequestKind
{
    /// <summary>Play the request's clip as the source's own voice, from the start, replacing what it played.</summary>
    Play = 0,

    /// <summary>Play the clip once on top of whatever the source plays.</summary>
    PlayOneShot = 1,

    /// <summary>Silence the source: its voice and its one-shots.</summary>
    Stop = 2,

    /// <summary>Volume, pitch, mute or loop of a playing source changed; the request carries the new values.</summary>
    Change = 3,
}
