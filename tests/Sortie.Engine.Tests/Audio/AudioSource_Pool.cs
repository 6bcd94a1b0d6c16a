/*
 * Checks that a pool of sources on one object can be shared by asking IsPlaying, with a finished
 * source free for the next sound. Frames of 0.1 s fix when the sources become free.
 */
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Audio;

public class AudioSource_Pool
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.1f });

    /// <summary>
    /// Takes the lowest free index, or null when the whole pool is busy.
    /// </summary>
    private static AudioSource? FirstFree(AudioSource[] pool)
    {
        foreach (var s in pool)
        {
            if (!s.IsPlaying)
            {
                return s;
            }
        }

        return null;
    }

    [Fact]
    public void The_first_source_that_is_not_playing_takes_the_next_sound()
    {
        var manager = new SceneObject(_host.World, "SoundManager");
        var pool = new AudioSource[3];
        for (var i = 0; i < pool.Length; i++)
        {
            pool[i] = manager.AddComponent<AudioSource>();
        }

        var shortClip = new AudioClip("coin", 0.5f);
        var longClip = new AudioClip("win", 2f);

        FirstFree(pool)!.PlayOneShot(shortClip);
        FirstFree(pool)!.PlayOneShot(longClip);
        FirstFree(pool)!.PlayOneShot(longClip);
        Assert.Null(FirstFree(pool));

        // 5 frames end the 0.5 s coin on source 0; the 2 s clips play on.
        _host.Step(5);
        Assert.Same(pool[0], FirstFree(pool));
        FirstFree(pool)!.PlayOneShot(longClip);
        Assert.Null(FirstFree(pool));

        // At 2.0 s sources 1 and 2 finish, while source 0, restarted at 0.5 s, runs until 2.5 s.
        _host.Step(15);
        Assert.Same(pool[1], FirstFree(pool));
        Assert.False(pool[2].IsPlaying);
        Assert.True(pool[0].IsPlaying);
    }
}
