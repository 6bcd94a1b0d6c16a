/*
 * Checks the queue through which sources tell a host what to play. Calls on a source add requests
 * to the world's Audio, and DrainRequests moves them to the host's list in order and empties the
 * queue. Undrained requests are capped by RequestCapacity, with the oldest dropped first. The last
 * test covers the list of sources and the clamping of volumes.
 */
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Engine.Tests.Audio;

public class AudioSystem_Requests
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDelta = 0.1f });

    private AudioSource MakeSource()
    {
        var source = new SceneObject(_host.World, "speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    [Fact]
    public void The_host_drains_what_sources_asked_for_in_order()
    {
        var source = MakeSource();
        var music = new AudioClip("music", 10f);
        var coin = new AudioClip("coin", 0.5f);
        // Settings made before Play queue nothing; the Play request carries them.
        source.Clip = music;
        source.Volume = 0.8f;
        source.Loop = true;

        source.Play();
        // The one-shot's volume is the source's times its scale, 0.8 x 0.5 = 0.4, and it doesn't
        // inherit Loop.
        source.PlayOneShot(coin, 0.5f);
        // A pitch change during play is queued as a Change with the source's current settings.
        source.Pitch = 1.5f;
        source.Stop();
        // The second Stop finds nothing playing and adds no request, so five calls give four
        // requests.
        source.Stop();

        var drained = new List<AudioRequest>();
        _host.World.Audio.DrainRequests(drained);
        Assert.Equal(
            [
                new AudioRequest(AudioRequestKind.Play, source, music, 0.8f, 1f, true, false),
                new AudioRequest(AudioRequestKind.PlayOneShot, source, coin, 0.4f, 1f, false, false),
                new AudioRequest(AudioRequestKind.Change, source, music, 0.8f, 1.5f, true, false),
                new AudioRequest(AudioRequestKind.Stop, source, null, 0.8f, 1.5f, true, false),
            ],
            drained);
        Assert.Equal(0, _host.World.Audio.PendingRequestCount);
    }

    [Fact]
    public void Without_a_host_the_queue_keeps_only_the_newest_requests()
    {
        var audio = _host.World.Audio;
        // 100 one-shots against room for 8 drop the first 92 and keep clips 92 to 99.
        audio.RequestCapacity = 8;
        var source = MakeSource();
        var clips = Enumerable.Range(0, 100).Select(i => new AudioClip($"clip{i}", 1f)).ToArray();
        foreach (var clip in clips)
        {
            source.PlayOneShot(clip);
            _host.Step();
        }

        Assert.Equal(8, audio.PendingRequestCount);
        Assert.Equal(92, audio.DroppedRequestCount);
        var drained = new List<AudioRequest>();
        audio.DrainRequests(drained);
        Assert.Equal(clips[92..], drained.Select(r => r.Clip));
    }

    [Fact]
    public void Sources_are_listed_while_they_exist_and_master_volume_is_clamped()
    {
        var audio = _host.World.Audio;
        var source = MakeSource();
        Assert.Contains(source, audio.Sources);

        audio.Volume = 4f;
        Assert.Equal(1f, audio.Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);

        // The list is checked after a step, once the destruction has been carried out.
        _host.World.Destroy(source.SceneObject);
        _host.Step();
        Assert.DoesNotContain(source, audio.Sources);
    }
}
